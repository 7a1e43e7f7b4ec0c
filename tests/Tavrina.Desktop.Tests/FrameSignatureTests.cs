/*
 * Builds a small world with one or more of each drawn kind of object and compares frame signatures
 * taken before and after something happens to it. One theory finds the settable properties by
 * reflection and changes them one at a time, so a newly added property is tested without being
 * listed. Others make named changes, press a button, shake the view or add an unknown widget. The
 * standing-still test guards the other side, that time passing alone changes nothing. Signature
 * rebuilds the draw list at each call, and the engine must be stepped first where a change depends
 * on input or on an update.
 */
using System.Numerics;
using System.Reflection;
using Tavrina.Platform;
using Tavrina.Platform.Text;
using Tavrina.Testing;

namespace Tavrina.Desktop.Tests;

/// <summary>
/// A frame is shown again instead of drawn only when its signature is the same as the last one's, so whatever
/// changes what is drawn must change the signature, and a world that stands still must keep it.
/// </summary>
public sealed class FrameSignatureTests
{
    /// <summary>
    /// Settable properties that change nothing drawn: what catches the pointer, names, and whether a mesh's
    /// filter is enabled (its mesh is drawn either way).
    /// </summary>
    private static readonly HashSet<string> NotDrawn =
        ["FlatImage.CatchesPointer", "RawImage.CatchesPointer", "Label.CatchesPointer", "Sprite.Name", "Material.Name", "MeshFilter.Enabled"];

    /// <summary>
    /// The types whose properties are tested. A type added here also needs exactly one object in
    /// DrawnObjects, and Changed must know how to alter the types of its properties.
    /// </summary>
    private static readonly Type[] DrawnTypes =
        [typeof(FlatImage), typeof(RawImage), typeof(Label), typeof(SpriteRenderer), typeof(Platform.Camera), typeof(MeshRenderer), typeof(MeshFilter), typeof(Material), typeof(Sprite)];

    /// <summary>
    /// Kept so that a test can feed pointer presses to the engine that was built with it.
    /// </summary>
    private readonly InputCollector input = new();
    private readonly Engine engine;
    private readonly Platform.Camera camera;
    private readonly MeshRenderer meshRenderer;
    private readonly Mesh mesh = Mesh.Cube();
    private readonly Material material = new();
    private readonly SpriteRenderer spriteRenderer;
    private readonly Sprite sprite = new(new Platform.Texture2D(8, 8, "sprite"));
    private readonly FlatImage panel;
    private readonly FlatImage picture;
    private readonly RawImage raw;
    private readonly Label label;
    private readonly Button button;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts from this world and may
    /// alter it freely.
    /// </summary>
    public FrameSignatureTests()
    {
        engine = new Engine(new TestServices { Input = input });
        camera = engine.Create("camera").AddComponent<Platform.Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var cube = engine.Create("cube");
        cube.AddComponent<MeshFilter>().Mesh = mesh;
        meshRenderer = cube.AddComponent<MeshRenderer>();
        meshRenderer.Material = material;
        spriteRenderer = engine.Create("sprite").AddComponent<SpriteRenderer>();
        spriteRenderer.Sprite = sprite;

        var canvas = engine.Create("canvas").AddComponent<Canvas>();
        panel = Widget<FlatImage>(canvas, new Vector2(200, 200));
        picture = Widget<FlatImage>(canvas, new Vector2(500, 200));
        picture.Sprite = new Sprite(new Platform.Texture2D(16, 8, "picture"));
        raw = Widget<RawImage>(canvas, new Vector2(800, 200));
        raw.Texture = new Platform.Texture2D(4, 4, "raw");
        label = Widget<Label>(canvas, new Vector2(640, 500));
        label.Text = "Tavrina";
        // The button sits on the panel and tints it, so a press shows up as a change of the
        // panel's colour.
        button = panel.Owner.AddComponent<Button>();
        button.TargetGraphic = panel;
        // One step is taken before any signature, so that a test's first signature is of a world
        // that has already run a frame.
        engine.Step(1f / 60);
    }

    /// <summary>
    /// Static because xUnit reads it before there is an instance; it therefore gives names such as
    /// Label.Text, and the test finds the object and property again from the two halves.
    /// </summary>
    public static TheoryData<string> DrawnProperties()
    {
        var data = new TheoryData<string>();
        foreach (var type in DrawnTypes)
        {
            foreach (var property in SettableProperties(type))
            {
                if (!NotDrawn.Contains(type.Name + "." + property.Name))
                {
                    data.Add(type.Name + "." + property.Name);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DrawnProperties))]
    public void Changing_a_property_that_is_drawn_changes_the_signature(string name)
    {
        var (typeName, propertyName) = (name.Split('.')[0], name.Split('.')[1]);
        // Single fails both when a type has no object and when it has two, so a missing sample
        // cannot pass unnoticed.
        var target = DrawnObjects().Single(o => o.GetType().Name == typeName);
        var property = target.GetType().GetProperty(propertyName)!;
        var before = Signature();

        // The sorting layer gets a fixed name, because Changed would only append a letter to the
        // present one. No step follows, so the new value has to be picked up by Signature itself.
        property.SetValue(target, property.Name == nameof(SpriteRenderer.SortingLayerName) ? "Foreground" : Changed(property.GetValue(target), property.PropertyType));

        Assert.False(Signature().SameAs(before), $"{name} changed and the signature did not");
    }

    /// <summary>
    /// A renamed or removed property would leave behind an entry that excludes nothing; this makes
    /// such an entry fail.
    /// </summary>
    [Fact]
    public void Properties_said_not_to_be_drawn_still_exist()
    {
        var all = DrawnTypes
            .SelectMany(type => SettableProperties(type).Select(p => type.Name + "." + p.Name))
            .ToHashSet();

        Assert.Subset(all, NotDrawn);
    }

    public static TheoryData<string> Changes() =>
    [
        "a picture's pixels marked changed",
        "a picture given new pixels",
        "a mesh marked changed",
        "a mesh's material vector set",
        "a mesh's material texture set",
        "a sprite moved",
        "a widget moved",
        "a widget made inactive",
        "a widget added",
        "the window resized",
        "the camera turned",
        "the label's highlight moved",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_in_the_world_or_the_widgets_changes_the_signature(string change)
    {
        var before = Signature();

        // The labels must match those in Changes to the letter. One without a case would change
        // nothing, and the test would then fail on equal signatures.
        switch (change)
        {
            case "a picture's pixels marked changed":
                ((Platform.Texture2D)raw.Texture!).Apply();
                break;
            // 64 pixels for 8 by 8, the size the sprite's texture already has, so only the
            // contents are replaced and no change of size can account for the new signature.
            case "a picture given new pixels":
                ((Platform.Texture2D)sprite.Texture).ExchangePixels(new Rgba[64], 8, 8);
                break;
            case "a mesh marked changed":
                mesh.MarkChanged();
                break;
            case "a mesh's material vector set":
                material.SetVector(PageProjection.CornerParameters[0], Vector4.One);
                break;
            // The material held no texture under this name before, so the signature has to take in
            // textures newly added as well as those replaced.
            case "a mesh's material texture set":
                material.SetTexture("_Other", new Platform.Texture2D(2, 2));
                break;
            case "a sprite moved":
                spriteRenderer.Transform.Position = new Vector3(0.5f, 0, 0);
                break;
            case "a widget moved":
                panel.Transform.LocalPosition += new Vector3(1, 0, 0);
                break;
            case "a widget made inactive":
                picture.Owner.SetActive(false);
                break;
            case "a widget added":
                // The new widget joins the canvas the panel is on, found by going up from the
                // panel.
                Widget<FlatImage>(panel.Owner.GetComponentInParent<Canvas>()!, new Vector2(10, 10));
                break;
            case "the window resized":
                engine.Screen.SetSize(720, 1280);
                break;
            case "the camera turned":
                camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
                break;
            case "the label's highlight moved":
                label.Highlight = (1, 2);
                break;
        }
        // Unlike the property test, this runs a frame before comparing. The standing-still test
        // shows that the step alone does not alter the signature, so a difference comes from the
        // change.
        engine.Step(1f / 60);

        Assert.False(Signature().SameAs(before), change);
    }

    [Fact]
    public void Frames_of_a_world_that_stands_still_have_the_same_signature()
    {
        var first = Signature();
        // Two steps, so that the clock and frame count move on and the signature is seen not to
        // depend on them.
        engine.Step(1f / 60);
        engine.Step(1f / 60);

        Assert.True(Signature().SameAs(first));
    }

    [Fact]
    public void The_shake_of_a_vibration_changes_the_signature()
    {
        // Both signatures are of the same unstepped world, so the shake is the only thing that
        // differs; leaving it out means no shake.
        Assert.False(Signature(new Vector2(3, -1)).SameAs(Signature()));
    }

    [Fact]
    public void A_pressed_button_changes_the_signature_while_it_is_held_and_not_after()
    {
        var resting = Signature();
        // The press is aimed at the laid-out box on the screen, so it lands on the button wherever
        // the layout has put it.
        var centre = UiLayout.BoxOf(panel.Owner).ScreenRect.Centre;

        input.PressButton(0, centre);
        // Input is taken up during a step, so the press needs one before its signature is
        // recorded, and so does the release.
        engine.Step(1f / 60);
        var pressed = Signature();
        input.ReleaseButton(0, centre);
        engine.Step(1f / 60);

        // With a white pressed tint the press might not be visible at all; this shows that the
        // comparison after it has something to find.
        Assert.True(button.PressedTint != Rgba.White);
        Assert.False(pressed.SameAs(resting));
        Assert.True(Signature().SameAs(resting));
    }

    [Fact]
    public void A_kind_of_widget_the_renderer_does_not_know_is_never_taken_for_the_same_frame()
    {
        panel.Owner.AddComponent<Sketch>();
        engine.Step(1f / 60);

        // Two signatures of one unchanged world must still count as different: what an unknown
        // widget draws cannot be compared, so the frame has to be drawn again.
        Assert.False(Signature().SameAs(Signature()));
    }

    /// <summary>
    /// Properties with no setter or a non-public one are left out, since the theory could not set
    /// them as outside code does.
    /// </summary>
    private static IEnumerable<PropertyInfo> SettableProperties(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.SetMethod is { IsPublic: true });

    /// <summary>
    /// One object of each type. The picture is left out because it is a FlatImage like the panel,
    /// and a second one would make Single throw.
    /// </summary>
    private object[] DrawnObjects() =>
        [panel, raw, label, spriteRenderer, camera, meshRenderer, meshRenderer.GetComponent<MeshFilter>()!, material, sprite];

    /// <summary>A value of the property's type unlike <paramref name="value"/>.</summary>
    private static object? Changed(object? value, Type type) => value switch
    {
        bool b => !b,
        int i => i + 1,
        float f => f + 1.5f,
        string s => s + "a",
        Rgba c => new Rgba((byte)(c.R ^ 0x55), c.G, c.B, c.A),
        Rect r => new Rect(r.X + 1, r.Y, r.Width, r.Height),
        ValueTuple<int, int> range => (range.Item1 + 1, range.Item2 + 2),
        Enum e => NextOf(e),
        Sprite or null when type == typeof(Sprite) => new Sprite(new Platform.Texture2D(8, 8)),
        Platform.Texture2D or null when type == typeof(ITexture) => new Platform.Texture2D(4, 4),
        RenderTexture or null when type == typeof(RenderTexture) => new RenderTexture(32, 32),
        FontFace face => face == Fonts.Bold ? Fonts.Regular : Fonts.Bold,
        null when type == typeof(FontFace) => Fonts.Bold,
        Material => new Material { Colour = new Rgba(1, 2, 3) },
        Mesh => Mesh.Quad(),
        _ => throw new InvalidOperationException($"no changed value for a {type.Name} ({value})"),
    };

    /// <summary>
    /// The next value in the enum, going round at the end: the last of three, at index 2, gives (2
    /// + 1) % 3 = 0, the first.
    /// </summary>
    private static object NextOf(Enum value)
    {
        var values = Enum.GetValues(value.GetType());
        return values.GetValue((Array.IndexOf(values, value) + 1) % values.Length)!;
    }

    /// <summary>
    /// Each widget is 200 by 100. The centres used in the constructor lie far enough apart that the
    /// boxes do not overlap, so a press at the panel's centre meets no other widget.
    /// </summary>
    private T Widget<T>(Canvas canvas, Vector2 centre)
        where T : Graphic, new()
    {
        var obj = engine.Create(typeof(T).Name, canvas.Transform);
        obj.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(200, 100), centre);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Each call records into a new FrameSignature, so an earlier one kept by a test stays as it
    /// was and can be compared later.
    /// </summary>
    private FrameSignature Signature(Vector2 shake = default)
    {
        var signature = new FrameSignature();
        signature.Record(engine, shake, UiDrawList.Build(engine));
        return signature;
    }

    /// <summary>
    /// A graphic of a type private to this class, so the renderer cannot have a case for it.
    /// </summary>
    private sealed class Sketch : Graphic;
}
