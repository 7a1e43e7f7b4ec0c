using System.Numerics;
using Tavrina.App.Ar;
using Tavrina.Platform;
using Tavrina.Tracking.Scene;

namespace Tavrina.App.Tests.Ar;

/// <summary>The app-wide colouring mode shared by every colouring model, so its tests take turns.</summary>
[CollectionDefinition(Name)]
public sealed class ColoringModeCollection
{
    public const string Name = "Live colouring mode";
}

/// <summary>
/// Colouring models on two pages over a fixed camera: the corners and the picture their material gets
/// while live, what Done freezes, and which material is driven when pages come and go.
/// </summary>
[Collection(ColoringModeCollection.Name)]
public sealed class LiveColoringTests
{
    private const string Scene = "Colouring";
    private readonly AppHarness app = new(scene: null, scenes: new SceneCatalogue().Add(Scene, Build));

    public LiveColoringTests()
    {
        Coloring3D.SetDynamicPic();
        Coloring3D.material = null;
        Coloring3D.renderTexture = null;
        app.Engine.LoadScene(Scene);
        app.Frame();
    }

    private ColoringPageTarget Target(int page) => app.Engine.Find("Target" + page)!.GetComponent<ColoringPageTarget>()!;

    private SceneObject Model(int page) => Target(page).Transform.GetChild(0).Owner;

    private Material MaterialOf(int page) => Model(page).GetComponent<MeshRenderer>()!.Material!;

    private ColoringController Controller => app.Engine.Find("Controls")!.GetComponent<ColoringController>()!;

    private static Vector4 Corner(Material material, int corner) => material.GetVector(Coloring3D.CornerParameters[corner - 1]);

    /// <summary>Two page targets, each with a model that starts hidden, and the controller with its two buttons.</summary>
    private static void Build(Engine engine)
    {
        var camera = engine.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraPictureRenderer>();
        for (var page = 1; page <= 2; page++)
        {
            var target = engine.Create("Target" + page);
            var pageTarget = target.AddComponent<ColoringPageTarget>();
            pageTarget.Width = 0.2f;
            pageTarget.Height = 0.3f;
            target.Transform.Position = new Vector3(page * 0.1f, 0, 0.5f);
            var model = target.CreateChild("Model");
            model.AddComponent<MeshRenderer>().Material = new Material(Coloring3D.ShaderName);
            var coloring = model.AddComponent<Coloring3D>();
            coloring.Camera = camera.GetComponent<Camera>();
            coloring.ImageTarget = pageTarget;
            model.SetActive(false);
        }
        var controls = engine.Create("Controls");
        controls.AddComponent<ColoringController>();
        controls.CreateChild("Done");
        controls.CreateChild("Coloring");
    }

    private void Show(int page, bool shown)
    {
        Model(page).SetActive(shown);
        app.Frame();
    }

    [Fact]
    public void A_live_model_gets_the_page_corners_in_the_world_and_the_camera_picture()
    {
        Target(1).Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        Target(1).Transform.LocalScale = new Vector3(2, 2, 2);
        Show(1, true);

        var material = MaterialOf(1);
        var target = Target(1).Transform;
        Assert.Equal(new Vector4(target.TransformPoint(new Vector3(-0.1f, 0.15f, 0)), 1), Corner(material, 1));
        Assert.Equal(new Vector4(target.TransformPoint(new Vector3(-0.1f, -0.15f, 0)), 1), Corner(material, 2));
        Assert.Equal(new Vector4(target.TransformPoint(new Vector3(0.1f, 0.15f, 0)), 1), Corner(material, 3));
        Assert.Equal(new Vector4(target.TransformPoint(new Vector3(0.1f, -0.15f, 0)), 1), Corner(material, 4));
        var picture = app.Engine.Find("Main Camera")!.GetComponent<CameraPictureRenderer>()!.TargetTexture;
        Assert.Same(picture, material.MainTexture);
        Assert.Same(picture, Coloring3D.renderTexture);
    }

    [Fact]
    public void Done_freezes_an_opaque_copy_of_the_picture_and_the_corners_while_the_page_moves_on()
    {
        Show(1, true);
        var corner = Corner(MaterialOf(1), 1);

        Controller.Done();
        Target(1).Transform.Position += new Vector3(0.05f, 0.02f, 0);
        app.Frame(3);

        var frozen = Assert.IsType<Texture2D>(MaterialOf(1).MainTexture);
        Assert.Same(Coloring3D.staticTexture, frozen);
        Assert.NotSame(Coloring3D.renderTexture, frozen);
        Assert.Equal((Coloring3D.renderTexture!.Width, Coloring3D.renderTexture.Height), (frozen.Width, frozen.Height));
        Assert.All(frozen.GetPixels().ToArray(), p => Assert.Equal(255, p.A));
        Assert.Equal(corner, Corner(MaterialOf(1), 1));

        Controller.Done();
        Assert.NotSame(frozen, MaterialOf(1).MainTexture);
        Assert.Equal(corner, Corner(MaterialOf(1), 1));

        Controller.Coloring();
        app.Frame();
        Assert.False(Coloring3D.useStaticTex);
        Assert.Null(Coloring3D.staticTexture);
        Assert.NotEqual(corner, Corner(MaterialOf(1), 1));
        Assert.Same(Coloring3D.renderTexture, MaterialOf(1).MainTexture);
    }

    [Fact]
    public void The_model_that_started_last_is_driven_by_every_live_model()
    {
        Show(1, true);
        Show(1, false);
        Show(2, true);
        Show(2, false);
        var pageOneCorner = Corner(MaterialOf(1), 1);

        Show(1, true);

        Assert.Same(MaterialOf(2), Coloring3D.material);
        Assert.Equal(new Vector4(Target(1).Transform.TransformPoint(new Vector3(-0.1f, 0.15f, 0)), 1), Corner(MaterialOf(2), 1));
        Assert.Equal(pageOneCorner, Corner(MaterialOf(1), 1));
        Controller.Done();
        Assert.Same(Coloring3D.staticTexture, MaterialOf(2).MainTexture);
        Assert.NotSame(Coloring3D.staticTexture, MaterialOf(1).MainTexture);
    }

    [Fact]
    public void Nothing_freezes_before_a_page_was_seen_nor_from_a_controller_without_children()
    {
        Controller.Done();
        Assert.False(Coloring3D.useStaticTex);

        Show(1, true);
        foreach (var child in Controller.Transform.Children.ToList())
        {
            app.Engine.Destroy(child.Owner);
        }
        app.Frame();
        Controller.Done();
        Assert.False(Coloring3D.useStaticTex);

        Controller.Coloring();
        Assert.Null(Coloring3D.staticTexture);
    }
}
