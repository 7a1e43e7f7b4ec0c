/*
 * Checks that Reinstate brings a used copy of a template back to the state of a new copy without
 * replacing its objects. The constructor builds the template and a list to hold the copies. One
 * group of cases changes a card, reinstates it and compares it with an untouched copy. The other
 * makes card and template unfit for each other and expects a refusal that leaves the card alone.
 * The remaining tests cover a card being destroyed and a card with a running routine.
 */
using System.Collections;
using System.Numerics;

namespace Tavrina.Platform.Tests.Core;

/// <summary>
/// A live copy of a widget card given its template's state back, as a list does with the cards of its last
/// build: it must then show and do exactly what a new copy would, and stay the same objects.
/// </summary>
public sealed class ReinstateTests
{
    private static readonly Texture2D Photo = new(4, 4, "photo");

    private readonly TestWorld world = new();
    private readonly SceneObject template;
    private readonly SceneObject list;

    /// <summary>A card: a title, a placeholder, a picture and a button bound to the card's own operation with the title as argument.</summary>
    public ReinstateTests()
    {
        list = world.Engine.Create("list");
        list.AddComponent<Canvas>();
        // Made directly and not through the engine, so it serves as the pattern for Instantiate
        // and Reinstate, while the copies go under the list.
        template = new SceneObject("card");
        template.AddComponent<UiRect>().Place(new Vector2(0.5f, 1), new Vector2(300, 200), Vector2.Zero);
        template.AddComponent<FlatImage>().Colour = new Rgba(200, 220, 255);
        var title = template.CreateChild("title").AddComponent<Label>();
        title.Text = "…";
        title.FontSize = 30;
        template.CreateChild("placeholder").AddComponent<FlatImage>().Shape = ImageShape.RoundedRectangle;
        var marker = template.CreateChild("marker");
        marker.AddComponent<FlatImage>();
        // Starts at scale zero, so the case that grows the marker to one has a value to be brought
        // back from.
        marker.Transform.LocalScale = Vector3.Zero;
        template.CreateChild("picture").AddComponent<RawImage>();
        var button = template.CreateChild("button").AddComponent<Button>();
        // The graphic, the bound target and the argument all point to parts of the template. In a
        // copy they must point to that copy's own parts, which the tests check by identity.
        button.TargetGraphic = template.GetComponent<FlatImage>();
        button.Bind(template.AddComponent<Taps>(), nameof(Taps.Tap), title);
    }

    /// <summary>What a build or a child may have done to a card after it was made.</summary>
    public static TheoryData<string, Action<SceneObject>> Changes => new()
    {
        { "title written", card => Title(card).Text = "T-7" },
        { "title restyled", card => { Title(card).FontSize = 12; Title(card).Colour = Rgba.White; Title(card).ShapeArabic = true; } },
        { "placeholder hidden", card => card.Find("placeholder")!.SetActive(false) },
        { "marker grown", card => card.Find("marker")!.Transform.LocalScale = Vector3.One },
        { "picture shown", card => card.Find("picture")!.GetComponent<RawImage>()!.Texture = Photo },
        { "card renamed and placed", card => { card.Name = "card at (1,1)"; card.GetComponent<UiRect>()!.OffsetMin = new Vector2(-40, 90); } },
        { "image switched off", card => card.GetComponent<FlatImage>()!.Enabled = false },
        { "button bound again", card => Button(card).Bind(card.GetComponent<Taps>()!, nameof(Taps.Tap), Title(card)) },
        { "button made unpressable", card => { Button(card).Interactable = false; Button(card).Clicked += () => { }; } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_reinstated_card_shows_and_does_what_a_new_copy_does_and_stays_the_same_objects(string change, Action<SceneObject> apply)
    {
        // Stays untouched as the measure of what a new copy looks like. It shares the card's
        // parent, so even the paths in Look can be compared.
        var fresh = world.Engine.Instantiate(template, list.Transform);
        var card = world.Engine.Instantiate(template, list.Transform);
        // Taken before the change, to show afterwards that the same objects are there in the same
        // order and none was replaced.
        var objects = card.SelfAndDescendants().ToList();
        apply(card);

        Assert.True(world.Engine.Reinstate(template, card), change);

        Assert.Equal(Look(fresh), Look(card));
        Assert.Equal(objects, card.SelfAndDescendants());
        // Binding the button again leaves the card with an extra binding. A restore that added to
        // the list and did not replace it would fail here.
        var binding = Assert.Single(Button(card).Bindings);
        Assert.Same(card.GetComponent<Taps>(), binding.Target);
        Assert.Same(Title(card), binding.Argument);
        Assert.Same(card.GetComponent<FlatImage>(), Button(card).TargetGraphic);

        // A real click shows that the button can be pressed again and calls the card's own Taps
        // once, with the card's own title.
        Button(card).Click();
        Assert.Equal([Title(card)], card.GetComponent<Taps>()!.Tapped);
    }

    /// <summary>Ways a card can stop matching its template, or a template a card cannot be given back.</summary>
    public static TheoryData<string, Action<SceneObject, SceneObject>> Mismatches => new()
    {
        { "a child added to the card", (_, card) => card.CreateChild("sticker") },
        { "a child gone from the card", (_, card) => card.Transform.GetChild(1).SetParent(null) },
        { "a component added to the card", (_, card) => card.Find("title")!.AddComponent<Taps>() },
        { "a kind that cannot be given its state", (original, card) => { original.AddComponent<Kept>(); card.AddComponent<Kept>(); } },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_card_that_no_longer_matches_its_template_is_left_as_it_was(string why, Action<SceneObject, SceneObject> apply)
    {
        var card = world.Engine.Instantiate(template, list.Transform);
        // Written before the mismatch is made. If Reinstate restored the title and refused
        // afterwards, the text would be back to the template's.
        Title(card).Text = "T-7";
        // Gets the template too, because the last case adds Kept to both sides: the structure
        // still matches and the kind alone is the reason to refuse. The template is made anew for
        // each case, so the change does not spread.
        apply(template, card);

        Assert.False(world.Engine.Reinstate(template, card), why);

        Assert.Equal("T-7", Title(card).Text);
    }

    [Fact]
    public void A_card_on_its_way_out_is_not_given_back()
    {
        var card = world.Engine.Instantiate(template, list.Transform);
        // No frame follows, so the card is marked but its objects are still there. Reinstate has
        // to refuse it for the mark alone.
        card.Destroy();

        Assert.False(world.Engine.Reinstate(template, card));
    }

    [Fact]
    public void The_routines_of_a_reinstated_card_stop_as_those_of_a_destroyed_one()
    {
        var card = world.Engine.Instantiate(template, list.Transform);
        var taps = card.GetComponent<Taps>()!;
        taps.StartRoutine(taps.Count());
        world.Frame(3);
        // Taken after three frames of counting. Three more frames after the reinstatement must add
        // nothing to it.
        var counted = taps.Counted;

        world.Engine.Reinstate(template, card);
        world.Frame(3);

        Assert.Equal(counted, taps.Counted);
        // Guards against an empty pass: a routine that never ran would also leave the count
        // unchanged.
        Assert.True(counted > 0);
    }

    /// <summary>
    /// Needs the "title" child in place. The case that removes a child takes index 1, the
    /// placeholder, so this still works there.
    /// </summary>
    private static Label Title(SceneObject card) => card.Find("title")!.GetComponent<Label>()!;

    private static Button Button(SceneObject card) => card.Find("button")!.GetComponent<Button>()!;

    // Everything of the card and its parts a child could see or a tap could reach, by path.
    private static List<string> Look(SceneObject card) =>
        card.SelfAndDescendants().Select(node => string.Join(" | ", new object?[]
        {
            node.Path, node.ActiveSelf, node.Transform.LocalPosition, node.Transform.LocalScale,
            node.GetComponent<UiRect>() is { } r ? (r.AnchorMin, r.AnchorMax, r.OffsetMin, r.OffsetMax, r.Pivot) : null,
            node.GetComponent<Label>() is { } l ? (l.Text, l.FontSize, l.Colour, l.ShapeArabic, l.Enabled) : null,
            node.GetComponent<FlatImage>() is { } f ? (f.Colour, f.Shape, f.Enabled) : null,
            node.GetComponent<RawImage>()?.Texture,
            node.GetComponent<Button>() is { } b ? (b.Interactable, b.IsPressed, b.Bindings.Count) : null,
        }.Select(part => part?.ToString()))).ToList();

    private sealed class Taps : Component
    {
        public List<Label> Tapped { get; private set; } = [];

        /// <summary>
        /// Is not reset by RestoreFrom, so the count before and after a reinstatement can be
        /// compared.
        /// </summary>
        public int Counted { get; private set; }

        public void Tap(Label title) => Tapped.Add(title);

        public IEnumerator Count()
        {
            // Has no end of its own, so the counting stops only when the routine is stopped from
            // outside.
            while (true)
            {
                Counted++;
                yield return null;
            }
        }

        /// <summary>
        /// Gives the card an empty list of its own, as a new copy has. Having this override is what
        /// sets Taps apart from Kept, whose presence makes Reinstate refuse.
        /// </summary>
        protected internal override void RestoreFrom(Component original, Func<object, object> map) => Tapped = [];
    }

    /// <summary>A kind without a restore of its own.</summary>
    private sealed class Kept : Component
    {
    }
}
