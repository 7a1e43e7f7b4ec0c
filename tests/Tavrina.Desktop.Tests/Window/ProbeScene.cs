using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>
/// A scene made to be looked at by the window tests: solid colours at known places, so a picture of it
/// shows whether the world, sprites, pictures, widgets and masks come out the right way up and round.
/// Built for a 640×360 window, where a canvas unit is a pixel.
/// </summary>
internal static class ProbeScene
{
    public const string Name = "Probe";
    public const int Width = 640;
    public const int Height = 360;

    /// <summary>The frame at which the scene locks the screen to portrait.</summary>
    public const int TurnFrame = 20;

    public static readonly Rgba Background = new(20, 30, 60);
    public static readonly Rgba Near = new(40, 80, 255);
    public static readonly Rgba Far = new(40, 255, 80);
    public static readonly Rgba Left = new(255, 40, 40);
    public static readonly Rgba TopBar = new(255, 0, 128);
    public static readonly Rgba Flood = new(255, 255, 0);
    public static readonly Rgba TargetClear = new(0, 255, 255);
    public static readonly Rgba Bottom = new(255, 0, 0);
    public static readonly Rgba Top = Rgba.White;
    public static readonly Rgba Sunny = new(255, 200, 40);
    public static readonly Rgba Plum = new(220, 0, 220);

    /// <summary>What the repainted picture holds until <see cref="ProbeRun.LandscapeFrame"/>, and half-clear red from then on.</summary>
    public static readonly Rgba Stale = new(0, 0, 255);
    public static readonly Rgba Repainted = new(255, 0, 0, 128);

    public static readonly Vector3 NearCubeAt = Vector3.Zero;
    public static readonly Vector3 LeftCubeAt = new(-6, 0, 0);
    public static readonly Vector3 SpriteAt = new(6, 0, 0);

    /// <summary>Two cubes of the same colour side by side high in the view, the one at <see cref="GlowingCubeAt"/> glowing.</summary>
    public static readonly Vector3 GlowingCubeAt = new(3, 3.5f, 0);
    public static readonly Vector3 LitCubeAt = new(-3, 3.5f, 0);

    /// <summary>A closed cube placed mirrored left to right, which turns its faces' winding.</summary>
    public static readonly Vector3 MirroredCubeAt = new(-4.5f, 2, 0);

    public static SceneCatalogue Catalogue() => new SceneCatalogue().Add(Name, Build);

    private static void Build(Engine engine)
    {
        var cameraObject = engine.Create("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().BackgroundColour = Background;

        Cube(engine, "Near", NearCubeAt, 2, Near);
        Cube(engine, "Far", new Vector3(0, 0, 4), 4, Far);
        Cube(engine, "Left", LeftCubeAt, 1.5f, Left);
        Cube(engine, "Lit", LitCubeAt, 1, Sunny);
        Cube(engine, "Glowing", GlowingCubeAt, 1, Sunny).Material!.Emission = 1;
        var mirrored = Cube(engine, "Mirrored", MirroredCubeAt, 1, Plum);
        mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);
        mirrored.GetComponent<MeshFilter>()!.Mesh!.Closed = true;

        var sprite = engine.Create("Sprite");
        sprite.Transform.LocalPosition = SpriteAt;
        sprite.AddComponent<SpriteRenderer>().Sprite = new Sprite(TwoRows(Bottom, Top), pixelsPerUnit: 1);

        // A camera far above everything, drawing into a texture shown by a widget.
        var target = new RenderTexture(32, 32, "probe target");
        var targetCamera = engine.Create("Target Camera");
        targetCamera.Transform.LocalPosition = new Vector3(0, 1000, 0);
        var camera = targetCamera.AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.BackgroundColour = TargetClear;
        camera.Depth = -1;

        var canvasObject = engine.Create("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceWidth = Width;
        canvas.ReferenceHeight = Height;

        var bar = Widget(canvasObject, "TopBar", r => r.Stretch(new Vector2(0, 1), Vector2.One, new Vector2(0, -30), Vector2.Zero));
        bar.AddComponent<FlatImage>().Colour = TopBar;
        var label = Widget(bar, "TopLabel", r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(6, 0), Vector2.Zero)).AddComponent<Label>();
        label.Text = "TOP";
        label.FontSize = 26;
        label.Colour = Rgba.Black;
        label.Alignment = TextAlignment.UpperLeft;

        Widget(canvasObject, "Picture", r => r.Place(Vector2.Zero, new Vector2(60, 60), new Vector2(40, 40)))
            .AddComponent<RawImage>().Texture = TwoRows(Bottom, Top);
        Widget(canvasObject, "Monitor", r => r.Place(Vector2.UnitX, new Vector2(60, 60), new Vector2(-40, 40)))
            .AddComponent<RawImage>().Texture = target;

        var window = Widget(canvasObject, "Window", r => r.Place(new Vector2(0.5f, 0), new Vector2(100, 40), new Vector2(0, 50)));
        window.AddComponent<RectMask>();
        Widget(window, "Flood", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero))
            .AddComponent<FlatImage>().Colour = Flood;

        var round = Widget(canvasObject, "Round", r => r.Place(new Vector2(0.25f, 0), new Vector2(80, 50), new Vector2(0, 50))).AddComponent<FlatImage>();
        round.Shape = ImageShape.RoundedRectangle;
        round.CornerRadius = 16;
        round.BorderWidth = 4;
        round.Colour = Near;
        // A picture that changes every frame, as a camera's does, half clear over the camera's background.
        var repainted = new Texture2D(4, 4, "repainted") { MipChain = false };
        Widget(canvasObject, "Repainted", r => r.Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(40, 0)))
            .AddComponent<RawImage>().Texture = repainted;
        engine.Create("Repainter").AddComponent<Repainter>().Picture = repainted;

        var dot = Widget(canvasObject, "Dot", r => r.Place(new Vector2(0.75f, 0), new Vector2(50, 50), new Vector2(0, 50))).AddComponent<FlatImage>();
        dot.Shape = ImageShape.Ellipse;
        dot.Colour = Far;

        engine.Create("Turner").AddComponent<PortraitLock>();
    }

    private static SceneObject Widget(SceneObject parent, string name, Action<UiRect> layout)
    {
        var obj = parent.CreateChild(name);
        layout(obj.AddComponent<UiRect>());
        return obj;
    }

    private static MeshRenderer Cube(Engine engine, string name, Vector3 at, float size, Rgba colour)
    {
        var cube = engine.Create(name);
        cube.Transform.LocalPosition = at;
        cube.Transform.LocalScale = new Vector3(size);
        cube.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.Material = new Material { Colour = colour };
        return renderer;
    }

    /// <summary>A 2×2 picture: its bottom row (row 0) in one colour and its top row in another.</summary>
    private static Texture2D TwoRows(Rgba bottom, Rgba top)
    {
        var texture = new Texture2D(2, 2, "two rows");
        texture.SetPixel(0, 0, bottom);
        texture.SetPixel(1, 0, bottom);
        texture.SetPixel(0, 1, top);
        texture.SetPixel(1, 1, top);
        texture.Apply();
        return texture;
    }

    /// <summary>Fills its picture anew every frame.</summary>
    private sealed class Repainter : Component
    {
        public Texture2D? Picture { get; set; }

        protected override void OnFrame()
        {
            Picture?.Fill(Engine.Time.FrameCount < ProbeRun.LandscapeFrame ? Stale : Repainted);
            Picture?.Apply();
        }
    }

    /// <summary>Locks the screen to portrait at <see cref="TurnFrame"/>, as a portrait-only screen of the app does.</summary>
    private sealed class PortraitLock : Component
    {
        protected override void OnFrame()
        {
            if (Engine.Time.FrameCount == TurnFrame)
            {
                Engine.Screen.SetOrientation(ScreenOrientation.Portrait);
            }
        }
    }
}
