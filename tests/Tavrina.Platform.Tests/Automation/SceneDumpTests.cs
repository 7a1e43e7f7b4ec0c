/*
 * Checks the JSON text that SceneDump makes from a running engine. BuildCarousel sets up one small
 * scene, and each test loads it as "Home" in a TestWorld, steps at least one frame, then builds
 * the dump and parses it back. Most tests go through Dump and Objects, then pick an object by its
 * path with Find. The expected values are those BuildCarousel and CarouselState set, so a change
 * to either has to be matched in the assertions.
 */
using System.Numerics;
using System.Text.Json;
using Tavrina.Platform.Automation;
using Tavrina.Platform.Tests.Core;

namespace Tavrina.Platform.Tests.Automation;

public class SceneDumpTests
{
    /// <summary>
    /// The expected list is depth-first: a parent comes before its children, and a whole branch
    /// before the next sibling, so "Hidden" precedes "Canvas/Hint". Assert.Equal compares order and
    /// length too, so an object added to BuildCarousel needs its entry at the matching place.
    /// </summary>
    [Fact]
    public void Every_object_is_listed_in_hierarchy_order_with_its_path_state_and_transform()
    {
        var objects = Objects(Dump(BuildCarousel));

        Assert.Equal(
            new[] { "Canvas", "Canvas/Pages", "Canvas/Pages/Stories", "Canvas/Pages/Shopping", "Canvas/Pages/Shopping/Hidden", "Canvas/Hint", "Keeper" },
            objects.Select(o => o.GetProperty("path").GetString()));
        var hidden = Find(objects, "Canvas/Pages/Shopping/Hidden");
        Assert.False(hidden.GetProperty("activeSelf").GetBoolean());
        Assert.False(hidden.GetProperty("activeInHierarchy").GetBoolean());
        var stories = Find(objects, "Canvas/Pages/Stories");
        // The scale was set to zero, and has to be written as three zeros rather than left out or
        // replaced by the default of one, which "Shopping" shows below.
        Assert.Equal(new[] { 0f, 0f, 0f }, Floats(stories.GetProperty("localScale")));
        Assert.Equal(new[] { 1.5f, -2f, 0.25f }, Floats(stories.GetProperty("localPosition")));
        Assert.Equal(new[] { 1f, 1f, 1f }, Floats(Find(objects, "Canvas/Pages/Shopping").GetProperty("localScale")));
    }

    [Fact]
    public void The_texts_of_an_objects_labels_and_the_images_it_shows_are_listed()
    {
        var objects = Objects(Dump(BuildCarousel));

        var hint = Find(objects, "Canvas/Hint");
        Assert.Equal(new[] { "swipe" }, hint.GetProperty("labels").EnumerateArray().Select(l => l.GetString()));
        var images = Find(objects, "Canvas/Pages/Shopping").GetProperty("images").EnumerateArray().ToList();
        // Both images sit on the same object and are listed in the order they were added.
        Assert.Equal(2, images.Count);
        Assert.Equal("FlatImage", images[0].GetProperty("kind").GetString());
        // A FlatImage has no texture set here, so its shape's name is what identifies it.
        Assert.Equal("RoundedRectangle", images[0].GetProperty("image").GetString());
        // Red, green, blue, then alpha, two hex digits each: 255, 128, 192 give FF, 80, C0, and
        // the alpha that BuildCarousel leaves out comes out as FF.
        Assert.Equal("#FF80C0FF", images[0].GetProperty("colour").GetString());
        Assert.Equal("RawImage", images[1].GetProperty("kind").GetString());
        // The texture has both a name, "bag", and a SourcePath; the path is the one reported.
        Assert.Equal("art/bag.png", images[1].GetProperty("image").GetString());
    }

    [Fact]
    public void App_components_show_their_public_state_and_engine_components_only_their_type()
    {
        var objects = Objects(Dump(BuildCarousel));

        var components = Find(objects, "Canvas").GetProperty("components").EnumerateArray().ToList();
        Assert.Equal(new[] { "Canvas", "CarouselState" }, components.Select(c => c.GetProperty("type").GetString()));
        // For an engine component the "fields" property is absent altogether, not present and
        // empty.
        Assert.False(components[0].TryGetProperty("fields", out _));
        var fields = components[1].GetProperty("fields");
        Assert.Equal(4, fields.GetProperty("pageNum").GetInt32());
        Assert.Equal("Shopping", fields.GetProperty("pageName").GetString());
        Assert.True(fields.GetProperty("wrapped").GetBoolean());
        Assert.Equal(new[] { 3f, 4f }, Floats(fields.GetProperty("swipeDelta")));
        Assert.Equal("Backward", fields.GetProperty("direction").GetString());
        // JSON has no number for NaN, and Utf8JsonWriter throws when asked to write one, so the
        // value has to arrive as a string.
        Assert.Equal("NaN", fields.GetProperty("speed").GetString());
        // PageCount is a property with only a getter, so the dump covers public properties as well
        // as fields.
        Assert.Equal(5, fields.GetProperty("PageCount").GetInt32());
        // References to other objects and getters that fail are left out rather than breaking the dump.
        Assert.False(fields.TryGetProperty("hint", out _));
        Assert.False(fields.TryGetProperty("Broken", out _));
    }

    [Fact]
    public void The_dump_names_the_scene_frame_time_and_screen()
    {
        var world = new TestWorld(new SceneCatalogue().Add("Home", BuildCarousel), width: 720, height: 1280);
        world.Engine.LoadScene("Home");
        world.Frame(3);

        var root = JsonDocument.Parse(SceneDump.Build(world.Engine)).RootElement;

        Assert.Equal("Home", root.GetProperty("scene").GetString());
        Assert.Equal(3, root.GetProperty("frame").GetInt64());
        // Three frames span two intervals, because the first one starts at time zero. The
        // comparison is rounded to 5 decimals.
        Assert.Equal(2 * TestWorld.FrameSeconds, root.GetProperty("time").GetDouble(), 5);
        var screen = root.GetProperty("screen");
        Assert.Equal(720, screen.GetProperty("width").GetInt32());
        Assert.Equal(1280, screen.GetProperty("height").GetInt32());
        Assert.Equal("Portrait", screen.GetProperty("orientation").GetString());
    }

    [Fact]
    public void Saving_makes_the_folder_and_writes_the_same_dump()
    {
        var world = new TestWorld(new SceneCatalogue().Add("Home", BuildCarousel));
        world.Engine.LoadScene("Home");
        world.Frame();
        // A fresh GUID keeps runs apart. Neither this folder nor "nested" exists yet, so Save has
        // to create two levels.
        var folder = Path.Combine(Path.GetTempPath(), $"dump-{Guid.NewGuid():N}");
        var path = Path.Combine(folder, "nested", "home.json");
        try
        {
            SceneDump.Save(world.Engine, path);

            // No frame may run between Save and this second Build, since the dump holds the frame
            // number and time and would differ.
            Assert.Equal(SceneDump.Build(world.Engine), File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Dump(Action<Engine> build)
    {
        var world = new TestWorld(new SceneCatalogue().Add("Home", build));
        world.Engine.LoadScene("Home");
        world.Frame();
        return SceneDump.Build(world.Engine);
    }

    /// <summary>
    /// The document is not disposed here because the returned elements read from it; after a
    /// Dispose each later GetProperty would throw ObjectDisposedException.
    /// </summary>
    private static List<JsonElement> Objects(string dump) =>
        JsonDocument.Parse(dump).RootElement.GetProperty("objects").EnumerateArray().ToList();

    /// <summary>
    /// Single throws when the path is absent or listed twice, so each lookup also checks that the
    /// path is unique.
    /// </summary>
    private static JsonElement Find(List<JsonElement> objects, string path) =>
        objects.Single(o => o.GetProperty("path").GetString() == path);

    private static float[] Floats(JsonElement array) => array.EnumerateArray().Select(e => e.GetSingle()).ToArray();

    /// <summary>
    /// Builds two roots, "Canvas" and "Keeper", with the inactive, scaled and drawn objects under
    /// the first.
    /// </summary>
    private static void BuildCarousel(Engine engine)
    {
        var canvas = engine.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var state = canvas.AddComponent<CarouselState>();
        var pages = canvas.CreateChild("Pages");
        var stories = pages.CreateChild("Stories");
        stories.Transform.LocalScale = Vector3.Zero;
        stories.Transform.LocalPosition = new Vector3(1.5f, -2f, 0.25f);
        var shopping = pages.CreateChild("Shopping");
        var panel = shopping.AddComponent<FlatImage>();
        panel.Shape = ImageShape.RoundedRectangle;
        panel.Colour = new Rgba(255, 128, 192);
        shopping.AddComponent<RawImage>().Texture = new Texture2D(2, 2, "bag") { SourcePath = "art/bag.png" };
        shopping.CreateChild("Hidden").SetActive(false);
        var hint = canvas.CreateChild("Hint");
        hint.AddComponent<Label>().Text = "swipe";
        // Set to a real object so that the absence of "hint" from the dump shows that references
        // are skipped, not just that nulls are.
        state.hint = hint;
        engine.Create("Keeper");
    }

    /// <summary>An app component keeping its state in public fields, as the app's components do.</summary>
    private sealed class CarouselState : Component
    {
        public int pageNum = 4;
        public string pageName = "Shopping";
        public bool wrapped = true;
        public Vector2 swipeDelta = new(3, 4);
        /// <summary>
        /// Backward has the value 1, so a dump writing the number instead of the name would be
        /// noticed.
        /// </summary>
        public Direction direction = Direction.Backward;
        public float speed = float.NaN;
        public SceneObject? hint;

        public enum Direction
        {
            Forward,
            Backward,
        }

        public int PageCount => 5;

        /// <summary>
        /// Throws on each read. As the tests here all build this component, an exception escaping
        /// from the dump would fail every one of them.
        /// </summary>
        public int Broken => throw new InvalidOperationException("not in this state");
    }
}
