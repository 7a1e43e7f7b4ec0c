/*
 * Checks the dress-up choices by giving a Change component ten child objects, three eyes, three
 * hairstyles and four dresses, and reading back which of them are active. Choose turns a group
 * name and number into a call on the component, and Shown lists the result. xUnit builds a new
 * instance for each data row, so every case starts from the constructor's selection and no choice
 * leaks into the next.
 */
using Tavrina.App.Social;
using Tavrina.Platform;

namespace Tavrina.App.Tests.Social;

/// <summary>The dress-up buttons show one variant of a group and hide the others; a choice outside the group changes nothing.</summary>
public sealed class ChangeTests
{
    private readonly Engine engine = new(new TestServices());
    private readonly Change change;

    public ChangeTests()
    {
        change = engine.Create("Tavrina").AddComponent<Change>();
        // Parents the variant to the component's own object, which is what lets Shown find it
        // among the owner's children.
        SceneObject Variant(string name, bool shown)
        {
            var variant = engine.Create(name, change.Transform);
            variant.SetActive(shown);
            return variant;
        }
        // The scene's own selection: one of each group.
        change.eyeGreen = Variant("eyeGreen", false);
        change.eyeBlue = Variant("eyeBlue", false);
        change.eyeBrown = Variant("eyeBrown", true);
        change.hairBlack = Variant("hairBlack", false);
        change.hairBlonde = Variant("hairBlonde", true);
        change.hairBrown = Variant("hairBrown", false);
        change.dress1 = Variant("dress1", false);
        change.dress2 = Variant("dress2", false);
        change.dress3 = Variant("dress3", true);
        change.dress4 = Variant("dress4", false);
        // The frame runs after all ten fields are set, so nothing the engine calls in it meets a
        // missing variant.
        engine.Step(1f / 60);
    }

    /// <summary>
    /// Reads each child's own flag, in child order.
    /// </summary>
    private string[] Shown() =>
        change.Owner.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToArray();

    /// <summary>
    /// A group name other than eyes or hair falls through to the dresses, so a misspelt name in the
    /// data would test the wrong group.
    /// </summary>
    private void Choose(string group, int choice)
    {
        switch (group)
        {
            case "eyes":
                change.ChangeEyes(choice);
                break;
            case "hair":
                change.ChangeHair(choice);
                break;
            default:
                change.Dresses(choice);
                break;
        }
    }

    /// <summary>
    /// Eye numbers do not follow the field order: 0 is blue, 1 brown and 2 green. Dress n shows the
    /// variant numbered n + 1, so 3 gives dress4. Rows with several choices check that an earlier
    /// one is hidden again: eyes 2 then 1 goes from brown to green and back to brown.
    /// </summary>
    [Theory]
    [InlineData("eyes", new[] { 0 }, new[] { "eyeBlue", "hairBlonde", "dress3" })]
    [InlineData("eyes", new[] { 1 }, new[] { "eyeBrown", "hairBlonde", "dress3" })]
    [InlineData("eyes", new[] { 2 }, new[] { "eyeGreen", "hairBlonde", "dress3" })]
    [InlineData("eyes", new[] { 2, 1 }, new[] { "eyeBrown", "hairBlonde", "dress3" })]
    [InlineData("eyes", new[] { 2, 0, 2 }, new[] { "eyeGreen", "hairBlonde", "dress3" })]
    [InlineData("hair", new[] { 0 }, new[] { "eyeBrown", "hairBlack", "dress3" })]
    [InlineData("hair", new[] { 1 }, new[] { "eyeBrown", "hairBrown", "dress3" })]
    [InlineData("hair", new[] { 2, 0 }, new[] { "eyeBrown", "hairBlack", "dress3" })]
    [InlineData("dress", new[] { 0 }, new[] { "eyeBrown", "hairBlonde", "dress1" })]
    [InlineData("dress", new[] { 1 }, new[] { "eyeBrown", "hairBlonde", "dress2" })]
    [InlineData("dress", new[] { 3 }, new[] { "eyeBrown", "hairBlonde", "dress4" })]
    [InlineData("dress", new[] { 3, 2 }, new[] { "eyeBrown", "hairBlonde", "dress3" })]
    public void A_choice_shows_its_variant_alone_in_its_group_and_leaves_the_other_groups(string group, int[] choices, string[] shown)
    {
        foreach (var choice in choices)
        {
            Choose(group, choice);
        }

        // Both sides are sorted, so the order of the children does not matter.
        Assert.Equal(shown.Order(), Shown().Order());
    }

    /// <summary>
    /// The rows sit just past either end of a group, such as 3 for the three eyes or 4 for the four
    /// dresses. With int.MaxValue, adding one to get a dress number would wrap to a negative value.
    /// </summary>
    [Theory]
    [InlineData("eyes", 3)]
    [InlineData("eyes", -1)]
    [InlineData("hair", 3)]
    [InlineData("dress", 4)]
    [InlineData("dress", -1)]
    [InlineData("dress", int.MaxValue)]
    public void A_choice_outside_the_group_changes_nothing(string group, int choice)
    {
        // Moves dress and eyes away from the starting selection, to dress2 and eyeGreen, so a bad
        // choice that fell back to the starting one would be noticed.
        change.Dresses(1);
        change.ChangeEyes(2);
        var before = Shown();

        Choose(group, choice);

        Assert.Equal(before, Shown());
    }
}
