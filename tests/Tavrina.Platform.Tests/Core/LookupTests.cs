/*
 * Checks how objects and components are looked up by name, path, type and tag, and in what order
 * they come back. The constructor builds one small tree whose markers are numbered in hierarchy
 * order, so a list of numbers shows both which objects were visited and in what order. Markers 4
 * and 5 sit under an inactive object and turn up when a search includes inactive ones.
 */
namespace Tavrina.Platform.Tests.Core;

public sealed class LookupTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so a test may activate, reorder or extend the
    /// tree without touching the others.
    /// </summary>
    private readonly TestWorld world = new();

    /// <summary>
    /// menu              (Marker 1)
    ///   page            (Marker 2)
    ///     button        (Marker 3)
    ///   hidden [off]    (Marker 4)
    ///     deep          (Marker 5)
    /// overlay           (Marker 6, Marker 7)
    ///   button          (Marker 8)
    /// </summary>
    public LookupTests()
    {
        var menu = Marked(world.Engine.Create("menu"), 1);
        var page = Marked(menu.CreateChild("page"), 2);
        Marked(page.CreateChild("button"), 3);
        var hidden = Marked(menu.CreateChild("hidden"), 4);
        Marked(hidden.CreateChild("deep"), 5);
        // Switches off "hidden" alone. "deep" is inactive through its parent, which is why both
        // are missing from the searches.
        hidden.SetActive(false);
        // Two markers on one object show that components of the same object come in the order they
        // were added.
        var overlay = Marked(Marked(world.Engine.Create("overlay"), 6), 7);
        Marked(overlay.CreateChild("button"), 8);
    }

    /// <summary>
    /// A bare name matches at any depth, going down each branch before the next: "button" gives the
    /// one under menu/page, although overlay's is nearer the top. A path must begin at a top-level
    /// object and name each step, so "page/button" and "menu/button" find nothing.
    /// </summary>
    [Theory]
    [InlineData("menu", "menu")]
    [InlineData("button", "menu/page/button")]
    [InlineData("menu/page/button", "menu/page/button")]
    [InlineData("overlay/button", "overlay/button")]
    [InlineData("page", "menu/page")]
    [InlineData("hidden", null)]
    [InlineData("deep", null)]
    [InlineData("menu/hidden/deep", null)]
    [InlineData("menu/button", null)]
    [InlineData("page/button", null)]
    [InlineData("nothing", null)]
    public void Find_looks_among_active_objects_by_name_or_by_path_from_the_top(string query, string? expectedPath)
    {
        Assert.Equal(expectedPath, world.Engine.Find(query)?.Path);
    }

    [Fact]
    public void Find_by_path_tries_every_top_level_object_of_that_name()
    {
        // The first "menu" has no child "extra", so the search has to go on to the second
        // top-level object of that name.
        world.Engine.Create("menu").CreateChild("extra");

        Assert.Equal("menu/extra", world.Engine.Find("menu/extra")?.Path);
    }

    [Fact]
    public void An_object_found_again_after_it_is_activated()
    {
        // The engine's Find passes over inactive objects, so "hidden" is reached through its
        // parent, whose own Find does return it.
        world.Engine.Objects.Roots[0].Find("hidden")!.SetActive(true);

        Assert.Equal("menu/hidden/deep", world.Engine.Find("deep")?.Path);
    }

    [Fact]
    public void Components_by_type_come_in_hierarchy_order_from_active_objects_only()
    {
        Assert.Equal([1, 2, 3, 6, 7, 8], world.Engine.FindObjectsOfType<Marker>().Select(m => m.Number));
        Assert.Equal(1, world.Engine.FindObjectOfType<Marker>()?.Number);
        Assert.Null(world.Engine.FindObjectOfType<Camera>());
    }

    [Fact]
    public void Components_by_type_follow_a_changed_sibling_order()
    {
        var menu = world.Engine.Find("menu")!;
        var last = Marked(menu.CreateChild("last"), 9);
        // Marker 9 moves ahead of the page but stays behind 1, since an object's own components
        // come before those of its children.
        last.Transform.SetSiblingIndex(0);

        Assert.Equal([1, 9, 2, 3, 6, 7, 8], world.Engine.FindObjectsOfType<Marker>().Select(m => m.Number));
        Assert.Equal(0, last.Transform.SiblingIndex);
    }

    [Fact]
    public void Top_level_objects_can_be_reordered_too()
    {
        var overlay = world.Engine.Find("overlay")!;

        overlay.Transform.SetSiblingIndex(0);
        Assert.Equal(0, overlay.Transform.SiblingIndex);
        Assert.Equal([6, 7, 8, 1, 2, 3], world.Engine.FindObjectsOfType<Marker>().Select(m => m.Number));

        overlay.Transform.SetAsLastSibling();
        Assert.Equal(["menu", "overlay"], world.Engine.Objects.Roots.Select(r => r.Name));
    }

    [Theory]
    [InlineData(false, new[] { 1, 2, 3 })]
    [InlineData(true, new[] { 1, 2, 3, 4, 5 })]
    public void Components_in_children_are_depth_first_and_skip_inactive_objects_unless_asked(bool includeInactive, int[] expected)
    {
        var menu = world.Engine.Find("menu")!;

        Assert.Equal(expected, menu.GetComponentsInChildren<Marker>(includeInactive).Select(m => m.Number));
        Assert.Equal(1, menu.GetComponentInChildren<Marker>(includeInactive)?.Number);
        // The search starts at the object itself, so the page gives its own marker 2 and not the
        // button's 3.
        Assert.Equal(2, menu.Find("page")!.GetComponentInChildren<Marker>()?.Number);
    }

    [Fact]
    public void The_component_in_children_of_an_inactive_object_is_found_only_when_inactive_ones_are_asked_for()
    {
        var hidden = world.Engine.Find("menu")!.Find("hidden")!;

        // The starting object gets no exception: it is inactive, so even its own marker is passed
        // over.
        Assert.Null(hidden.GetComponentInChildren<Marker>());
        Assert.Equal(4, hidden.GetComponentInChildren<Marker>(includeInactive: true)?.Number);
    }

    [Fact]
    public void The_component_in_parent_starts_at_the_object_itself()
    {
        var button = world.Engine.Find("overlay/button")!;
        // The label has no marker, so the search from it climbs one level and finds the button's
        // 8.
        var label = button.CreateChild("label");

        Assert.Equal(8, button.GetComponentInParent<Marker>()?.Number);
        Assert.Equal(8, label.GetComponentInParent<Marker>()?.Number);
        Assert.Null(label.GetComponentInParent<Unused>());
    }

    [Fact]
    public void Objects_with_a_tag_are_found_while_active()
    {
        world.Engine.Find("menu/page")!.Tag = "Page";
        // Has the same tag but is inactive, so it must not appear in the result.
        world.Engine.Find("menu")!.Find("hidden")!.Tag = "Page";

        Assert.Equal(["menu/page"], world.Engine.FindWithTag("Page").Select(o => o.Path));
    }

    /// <summary>
    /// Returns the object it was given, so that calls can be nested or chained on the line that
    /// creates it.
    /// </summary>
    private static SceneObject Marked(SceneObject obj, int number)
    {
        obj.AddComponent(new Marker { Number = number });
        return obj;
    }

    private sealed class Marker : Component
    {
        public int Number { get; init; }
    }

    /// <summary>
    /// Is put on no object, so a search for it climbs to the top and ends with null.
    /// </summary>
    private sealed class Unused : Component
    {
    }
}
