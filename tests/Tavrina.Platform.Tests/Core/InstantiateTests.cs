/*
 * Checks how Engine.Instantiate copies a template, an object tree made with new and so outside any
 * engine. The constructor builds one card template whose Card refers to its own parts, to itself
 * and to a live object outside; the tests copy it and compare copy with template. Card writes its
 * callbacks to a journal, which shows when a copy wakes and starts and that the template itself
 * stays silent. The test framework makes a new instance for each test, so changes to the template
 * don't carry over.
 */
using System.Numerics;

namespace Tavrina.Platform.Tests.Core;

public sealed class InstantiateTests
{
    private readonly TestWorld world = new();
    private readonly SceneObject template;
    private readonly Card card;
    private readonly SceneObject outside;

    /// <summary>A card template: a root with a Card that points at its own parts and at an object outside.</summary>
    public InstantiateTests()
    {
        // Created through the engine, so it is a live object, unlike the template below.
        outside = world.Engine.Create("outside");
        template = new SceneObject("card");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        template.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        var title = template.CreateChild("title");
        title.Transform.LocalPosition = new Vector3(0, 1, 0);
        var picture = template.CreateChild("picture");
        picture.SetActive(false);

        card = template.AddComponent<Card>();
        // The journal is no part of the tree, so copies keep this same one and their entries land
        // in world.Journal.
        card.Journal = world.Journal;
        card.Title = title.AddComponent<Part>();
        card.PictureObject = picture;
        // The first entry is the same Part as Title, so a copy has to map both references to one
        // copied Part.
        card.Parts = [card.Title, picture.AddComponent<Part>()];
        card.Names = ["title", "picture"];
        // A List behind a read-only interface: the objects in it must be replaced by their copies
        // as well.
        card.Rows = new List<SceneObject> { title, picture };
        card.Summary = (2, card.Title);
        card.Outside = outside;
        // A reference back to the card being copied, which must lead to the copy and not into an
        // endless walk.
        card.Self = card;
    }

    [Fact]
    public void A_template_never_runs_however_many_frames_pass()
    {
        world.Frame(3);

        Assert.Empty(world.Journal.Entries);
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
        Assert.DoesNotContain(template, world.Engine.Objects.Roots);
        Assert.Null(world.Engine.Find("card"));
        // A template belongs to no engine, so asking its component for one throws.
        Assert.Throws<InvalidOperationException>(() => card.Engine);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_the_templates_local_position_rotation_and_scale()
    {
        var parent = world.Engine.Create("list");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        var copy = world.Engine.Instantiate(template, parent.Transform);

        Assert.Same(parent, copy.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        // The parent is neither turned nor scaled, so the world position is the plain sum: 10 + 1
        // = 11 on x.
        Assert.Equal(new Vector3(11, 2, 3), copy.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        // The dot product of two unit quaternions is 1 when they are the same, so this allows for
        // rounding.
        Assert.True(Quaternion.Dot(Rotations.Euler(0, 90, 0), copy.Transform.LocalRotation) > 0.9999f);
        Assert.Equal(["title", "picture"], copy.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(0, 1, 0), copy.Find("title")!.Transform.LocalPosition);
        // Find reaches the inactive child too, and the copy keeps it inactive.
        Assert.False(copy.Find("picture")!.ActiveSelf);
        Assert.Equal("list/card/title", copy.Find("title")!.Path);
    }

    [Fact]
    public void References_inside_the_template_point_at_the_copies_and_those_outside_stay()
    {
        var copy = world.Engine.Instantiate(template);
        var copied = copy.GetComponent<Card>()!;

        Assert.NotSame(card, copied);
        Assert.Same(copy.Find("title")!.GetComponent<Part>(), copied.Title);
        Assert.Same(copy.Find("picture"), copied.PictureObject);
        Assert.Same(copied, copied.Self);
        Assert.Same(outside, copied.Outside);
        Assert.Equal([copy.Find("title")!.GetComponent<Part>(), copy.Find("picture")!.GetComponent<Part>()], copied.Parts);
        Assert.Equal([copy.Find("title")!, copy.Find("picture")!], copied.Rows);
        // From here the template is checked: copying must not have redirected its own references
        // to the copy.
        Assert.Same(card.Title, card.Parts[0]);
        Assert.Same(template.Find("title"), card.Title!.Owner);
        Assert.Equal([template.Find("title")!, template.Find("picture")!], card.Rows);
        // A value is copied as it is: a reference inside one is the template's own, as before.
        Assert.Equal((2, card.Title), copied.Summary);
    }

    [Fact]
    public void Lists_and_arrays_are_not_shared_with_the_template()
    {
        var copied = world.Engine.Instantiate(template).GetComponent<Card>()!;

        // One change to a list and one to an array; if either were shared, the template would show
        // it.
        copied.Names.Add("extra");
        copied.Parts[0] = null;

        Assert.Equal(["title", "picture"], card.Names);
        Assert.NotNull(card.Parts[0]);
    }

    [Fact]
    public void The_copy_wakes_before_Instantiate_returns_with_its_whole_tree_in_place_and_starts_in_the_next_frame()
    {
        var copy = world.Engine.Instantiate(template);

        // Frame 0, because no frame has run yet. "title:found" proves the children were in place
        // before OnWake was called.
        Assert.Equal(["Wake@0 title:found"], world.Journal.Entries);
        world.Frame();
        Assert.Equal(["Wake@0 title:found", "Start@1", "Frame@1"], world.Journal.Entries);
        Assert.True(copy.ActiveInHierarchy);
        // Seen belongs to one card, while the journal is shared, so this shows that the template's
        // own callbacks did not write.
        Assert.Empty(template.GetComponent<Card>()!.Seen);
    }

    [Fact]
    public void A_copy_under_an_inactive_parent_wakes_only_when_the_parent_is_activated()
    {
        var shelf = world.Engine.Create("shelf");
        shelf.SetActive(false);

        world.Engine.Instantiate(template, shelf.Transform);
        world.Frame();
        // A frame has passed, but under the inactive shelf the copy has neither woken nor started.
        Assert.Empty(world.Journal.Entries);

        shelf.SetActive(true);
        // SetActive wakes the copy at once, without another frame. The number is 1 because one
        // frame has already run.
        Assert.Equal(["Wake@1 title:found"], world.Journal.Entries);
    }

    [Fact]
    public void A_copy_made_by_a_scene_builder_wakes_after_the_builder_has_set_its_fields()
    {
        var scenes = new SceneCatalogue().Add("List", e =>
        {
            var list = e.Create("list");
            for (var i = 0; i < 3; i++)
            {
                // Names is set after Instantiate returns. A copy that woke inside the call, as it
                // does outside a builder, would record the template's "title,picture" instead.
                e.Instantiate(template, list.Transform).GetComponent<Card>()!.Names = [$"card {i}"];
            }
        });
        var building = new TestWorld(scenes);
        // Set before the scene loads, so the copies take this journal with them. The template is
        // tied to no engine, so a second world can copy it.
        card.Journal = building.Journal;

        building.Engine.LoadScene("List");
        building.Frame();

        // NamesAtWake was stored during OnWake, so it tells what the fields held then, not what
        // they hold now.
        Assert.Equal(["card 0", "card 1", "card 2"], building.Engine.FindObjectsOfType<Card>().Select(c => c.NamesAtWake));
    }

    [Fact]
    public void Each_copy_is_its_own_and_the_template_can_be_copied_again()
    {
        var list = world.Engine.Create("list");

        var first = world.Engine.Instantiate(template, list.Transform);
        var second = world.Engine.Instantiate(template, list.Transform);
        // Renaming one copy must touch neither its sibling nor the template.
        first.Name = "first";

        Assert.Equal(["first", "card"], list.Children.Select(c => c.Name));
        Assert.NotSame(first.GetComponent<Card>()!.Title, second.GetComponent<Card>()!.Title);
        Assert.Equal("card", template.Name);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copys_matching_component()
    {
        var part = template.Find("title")!.GetComponent<Part>()!;
        var titleTemplate = template.Find("title")!;
        // The title already has a Part, so the Card becomes its second component. It needs a
        // journal because both copies below include this Card, which writes when it wakes.
        titleTemplate.AddComponent<Card>().Journal = world.Journal;

        var copiedCard = world.Engine.Instantiate(titleTemplate.GetComponent<Card>()!);
        var copiedPart = world.Engine.Instantiate(part);

        // Index 1 is the Card's place on the template's object and index 0 the Part's: the
        // returned component is the one in the same place on the copy.
        Assert.Same(copiedCard.Owner.Components[1], copiedCard);
        Assert.Same(copiedPart.Owner.Components[0], copiedPart);
        Assert.NotSame(part, copiedPart);
    }

    [Fact]
    public void A_template_cannot_be_put_under_a_live_object()
    {
        var live = world.Engine.Create("live");

        Assert.Throws<InvalidOperationException>(() => template.Transform.SetParent(live.Transform));
        // The refused move leaves the template without a parent, not half attached.
        Assert.Null(template.Parent);
    }

    private sealed class Part : Component
    {
    }

    private sealed class Card : Component
    {
        public Journal Journal { get; set; } = null!;

        public Part? Title { get; set; }

        public SceneObject? PictureObject { get; set; }

        public Part?[] Parts { get; set; } = [];

        public List<string> Names { get; set; } = [];

        public IReadOnlyList<SceneObject> Rows { get; set; } = [];

        public (int Count, Part? First) Summary { get; set; }

        public SceneObject? Outside { get; set; }

        public Card? Self { get; set; }

        public List<string> Seen { get; } = [];

        public string NamesAtWake { get; private set; } = "";

        protected internal override void OnWake()
        {
            // Joined into a string at once, so later changes to the list can't alter what was
            // recorded.
            NamesAtWake = string.Join(",", Names);
            Write($"Wake@{Engine.Time.FrameCount} title:{(Owner.Find("title") is null ? "missing" : "found")}");
        }

        protected internal override void OnStart() => Write($"Start@{Engine.Time.FrameCount}");

        protected internal override void OnFrame()
        {
            // Logs the first frame alone, so tests that run more frames don't gain an entry for
            // each.
            if (Engine.Time.FrameCount == 1)
            {
                Write($"Frame@{Engine.Time.FrameCount}");
            }
        }

        private void Write(string entry)
        {
            Seen.Add(entry);
            Journal.Write(entry);
        }
    }
}
