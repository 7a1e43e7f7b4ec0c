/*
 * Runs Coloring3D models on three page targets and checks which picture and corners each material
 * holds. Build makes the scene, and Show, Hide and Move stand in for the page tracker by switching
 * models on and off and shifting targets. While live, a material follows the camera picture and
 * its target's corners; Done freezes both, and Coloring lets go of them. The frozen flag and
 * picture are static on Coloring3D and outlast a scene, so the collection keeps these tests from
 * overlapping. xUnit makes a new instance, and so a new app, for each test.
 */
using System.Numerics;
using Tavrina.App.Ar;
using Tavrina.Platform;
using Tavrina.Tracking.Scene;

namespace Tavrina.App.Tests.Ar;

/// <summary>The app-wide colouring mode shared by every colouring model, so its tests take turns.</summary>
[CollectionDefinition(Name)]
public sealed class ColoringModeCollection
{
    /// <summary>
    /// xUnit joins the definition and the test class by this string, so both use the constant.
    /// </summary>
    public const string Name = "Live colouring mode";
}

/// <summary>
/// Colouring models on three pages over a fixed camera: the corners and the picture each model's own
/// material gets while live, what Done freezes and for whom, and what a model shows when the scene is
/// entered again while frozen.
/// </summary>
[Collection(ColoringModeCollection.Name)]
public sealed class LiveColoringTests
{
    private const string Scene = "Colouring";
    private const string Elsewhere = "Elsewhere";
    private const int Pages = 3;
    private static readonly Rgba Crayon = new(230, 40, 60, 255);
    /// <summary>
    /// No scene is loaded until Enter; Elsewhere is empty and gives Leave a scene without colouring
    /// objects.
    /// </summary>
    private readonly AppHarness app = new(scene: null, scenes: new SceneCatalogue().Add(Scene, Build).Add(Elsewhere, _ => { }));

    public LiveColoringTests() => Enter();

    /// <summary>
    /// Looked up anew on each call, because entering the scene again builds new objects and a kept
    /// reference would point at the old ones.
    /// </summary>
    private ColoringPageTarget Target(int page) => app.Engine.Find("Target" + page)!.GetComponent<ColoringPageTarget>()!;

    /// <summary>
    /// Reached through the parent, as Engine.Find answers active objects only and the model starts
    /// hidden.
    /// </summary>
    private SceneObject Model(int page) => Target(page).Transform.GetChild(0).Owner;

    private Material MaterialOf(int page) => Model(page).GetComponent<MeshRenderer>()!.Material!;

    private ColoringController Controller => app.Engine.Find("Controls")!.GetComponent<ColoringController>()!;

    private Texture2D LivePicture => app.Engine.Find("Main Camera")!.GetComponent<CameraPictureRenderer>()!.TargetTexture;

    /// <summary>
    /// Corners count from 1 and the parameter list from 0: corner 1 reads CornerParameters[0].
    /// </summary>
    private static Vector4 Corner(Material material, int corner) => material.GetVector(Coloring3D.CornerParameters[corner - 1]);

    private static Vector4[] Corners(Material material) => [.. Enumerable.Range(1, 4).Select(c => Corner(material, c))];

    /// <summary>The corners of the page where its target now lies: top-left, bottom-left, top-right, bottom-right.</summary>
    private Vector4[] PageCorners(int page)
    {
        var target = Target(page).Transform;
        // Half of the 0.2 by 0.3 page that Build sets, in the order of the corner parameters;
        // change them together.
        Vector3[] local = [new(-0.1f, 0.15f, 0), new(-0.1f, -0.15f, 0), new(0.1f, 0.15f, 0), new(0.1f, -0.15f, 0)];
        // Page 1, unmoved at (0.25, 0, 0.5), gives (0.15, 0.15, 0.5, 1) as its top-left corner.
        return [.. local.Select(p => new Vector4(target.TransformPoint(p), 1))];
    }

    /// <summary>Page targets, each with a model that starts hidden, and the controller with its two buttons.</summary>
    private static void Build(Engine engine)
    {
        var camera = engine.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraPictureRenderer>();
        for (var page = 1; page <= Pages; page++)
        {
            var target = engine.Create("Target" + page);
            var pageTarget = target.AddComponent<ColoringPageTarget>();
            pageTarget.TrackableName = "ColoringPage" + page;
            pageTarget.Width = 0.2f;
            pageTarget.Height = 0.3f;
            // Centres lie 0.25 apart and pages are 0.2 wide, so page 1 spans x 0.15 to 0.35 and
            // page 2 0.4 to 0.6: no two pages share corners, and a mix-up shows.
            target.Transform.Position = new Vector3(page * 0.25f, 0, 0.5f);
            var model = target.CreateChild("Model");
            // A material per model; a shared one would let the last model to update overwrite the
            // corners of the others.
            model.AddComponent<MeshRenderer>().Material = new Material(Coloring3D.ShaderName);
            var coloring = model.AddComponent<Coloring3D>();
            coloring.Camera = camera.GetComponent<Camera>();
            coloring.ImageTarget = pageTarget;
            // Hidden last, once the camera and target are set; Show then plays the part of the
            // page being recognised.
            model.SetActive(false);
        }
        var controls = engine.Create("Controls");
        controls.AddComponent<ColoringController>();
        // Done freezes nothing when the controller has no children, as the last test shows by
        // destroying these two.
        controls.CreateChild("Done");
        controls.CreateChild("Coloring");
    }

    private void Enter()
    {
        app.Engine.LoadScene(Scene);
        app.Frame();
    }

    private void Leave()
    {
        app.Engine.LoadScene(Elsewhere);
        app.Frame();
    }

    private void Show(params int[] pages)
    {
        // All are switched on before the one frame, so pages shown together start in the same
        // frame.
        foreach (var page in pages)
        {
            Model(page).SetActive(true);
        }
        app.Frame();
    }

    private void Hide(params int[] pages)
    {
        foreach (var page in pages)
        {
            Model(page).SetActive(false);
        }
        app.Frame();
    }

    /// <summary>
    /// Runs no frame: a test that wants the models to notice must call app.Frame, Show or Hide
    /// afterwards.
    /// </summary>
    private void Move(int page, Vector3 by) => Target(page).Transform.Position += by;

    /// <summary>New paint on the paper: the live picture changes.</summary>
    private void Paint(Rgba colour)
    {
        LivePicture.Fill(colour);
        LivePicture.Apply();
    }

    [Fact]
    public void A_live_model_gets_the_page_corners_in_the_world_and_the_camera_picture()
    {
        // Turn and scale make sure the corners pass through the whole transform and not just the
        // position: the page becomes 0.4 by 0.6, turned half a radian.
        Target(1).Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        Target(1).Transform.LocalScale = new Vector3(2, 2, 2);
        Show(1);

        Assert.Equal(
            [.. new[] { new Vector3(-0.1f, 0.15f, 0), new(-0.1f, -0.15f, 0), new(0.1f, 0.15f, 0), new(0.1f, -0.15f, 0) }
                .Select(p => new Vector4(Target(1).Transform.TransformPoint(p), 1))],
            Corners(MaterialOf(1)));
        Assert.Same(LivePicture, MaterialOf(1).MainTexture);
        Assert.Same(LivePicture, Coloring3D.renderTexture);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Pages_in_view_together_each_drive_their_own_model(int inView)
    {
        var pages = Enumerable.Range(1, inView).ToArray();
        Show(pages);
        // Moved after the first frame, so corners taken once at the start would be wrong for page
        // 1.
        Move(1, new Vector3(0, 0.03f, 0));
        app.Frame();

        foreach (var page in pages)
        {
            Assert.Equal(PageCorners(page), Corners(MaterialOf(page)));
            Assert.Same(LivePicture, MaterialOf(page).MainTexture);
        }
        // Fails if two pages share one material, which equal pictures alone would not reveal.
        Assert.Equal(pages.Length, pages.Select(MaterialOf).Distinct().Count());
        // The static field holds a single material: that of the highest page in view, the last in
        // build order.
        Assert.Same(MaterialOf(inView), Coloring3D.material);
    }

    [Fact]
    public void Done_freezes_every_model_in_view_and_more_paint_or_moves_change_nothing()
    {
        Show(1, 2);
        // Taken before Done, so that the later moves cannot slip into the expected values.
        var before = new[] { Corners(MaterialOf(1)), Corners(MaterialOf(2)) };

        Controller.Done();
        // Paint and moves come after Done, and three frames give a model that is still live the
        // chance to pick them up.
        Paint(Crayon);
        Move(1, new Vector3(0.05f, 0.02f, 0));
        Move(2, new Vector3(-0.05f, 0, 0));
        app.Frame(3);

        var frozen = Assert.IsType<Texture2D>(MaterialOf(1).MainTexture);
        // One Done makes one picture, shared by the models in view and held apart from the live
        // one; were it the same texture, the crayon would appear in it.
        Assert.Same(frozen, MaterialOf(2).MainTexture);
        Assert.Same(Coloring3D.staticTexture, frozen);
        Assert.NotSame(LivePicture, frozen);
        Assert.Equal((LivePicture.Width, LivePicture.Height), (frozen.Width, frozen.Height));
        Assert.All(frozen.GetPixels().ToArray(), p => Assert.Equal(255, p.A));
        Assert.DoesNotContain(Crayon, frozen.GetPixels().ToArray());
        Assert.Equal(before[0], Corners(MaterialOf(1)));
        Assert.Equal(before[1], Corners(MaterialOf(2)));
    }

    [Fact]
    public void A_second_Done_takes_the_picture_and_the_corners_of_that_moment()
    {
        Show(1);
        Controller.Done();
        var first = MaterialOf(1).MainTexture;
        Move(1, new Vector3(0.05f, 0.02f, 0));
        app.Frame();

        // Done works while already frozen, and no frame follows: picture and corners must be in
        // the material when it returns.
        Controller.Done();

        Assert.NotSame(first, MaterialOf(1).MainTexture);
        Assert.Equal(PageCorners(1), Corners(MaterialOf(1)));
    }

    [Fact]
    public void Coloring_sends_every_model_back_to_the_live_picture_also_those_out_of_view()
    {
        Show(1, 2);
        Controller.Done();
        // Page 2 is inactive when Coloring is called, so the change must still reach it by the
        // time it is shown again.
        Hide(2);
        Move(1, new Vector3(0.05f, 0, 0));
        Move(2, new Vector3(0, 0.05f, 0));

        Controller.Coloring();
        app.Frame();
        Show(2);

        Assert.False(Coloring3D.useStaticTex);
        Assert.Null(Coloring3D.staticTexture);
        foreach (var page in new[] { 1, 2 })
        {
            Assert.Same(LivePicture, MaterialOf(page).MainTexture);
            Assert.Equal(PageCorners(page), Corners(MaterialOf(page)));
        }
    }

    [Fact]
    public void A_model_out_of_view_at_Done_keeps_the_colours_it_had_and_one_that_never_froze_stays_live()
    {
        Show(1);
        Controller.Done();
        var pageOne = (Picture: MaterialOf(1).MainTexture, Corners: Corners(MaterialOf(1)));
        // Out of view before page 2 appears, so the second Done has only page 2 to freeze.
        Hide(1);

        Show(2);
        // Page 1 is still frozen here, yet a page that never was follows the camera.
        Assert.Same(LivePicture, MaterialOf(2).MainTexture);
        Assert.Equal(PageCorners(2), Corners(MaterialOf(2)));
        Controller.Done();
        Show(1);

        // The second Done made a new picture; page 1 must keep its own and not take the newest.
        Assert.Same(pageOne.Picture, MaterialOf(1).MainTexture);
        Assert.Equal(pageOne.Corners, Corners(MaterialOf(1)));
        Assert.NotSame(pageOne.Picture, MaterialOf(2).MainTexture);
    }

    [Fact]
    public void Entering_again_while_frozen_puts_each_page_colours_back_and_leaves_the_others_live()
    {
        Show(1, 2);
        Controller.Done();
        // Read before leaving, since the models and materials are built anew on return.
        var frozen = (Picture: MaterialOf(1).MainTexture, One: Corners(MaterialOf(1)), Two: Corners(MaterialOf(2)));
        Leave();

        // The new materials know nothing of the old ones, so the frozen picture and corners can
        // only come from what is kept outside the scene.
        Enter();
        Show(1, 2, 3);

        Assert.True(Coloring3D.useStaticTex);
        Assert.Same(frozen.Picture, MaterialOf(1).MainTexture);
        Assert.Same(frozen.Picture, MaterialOf(2).MainTexture);
        Assert.Equal(frozen.One, Corners(MaterialOf(1)));
        Assert.Equal(frozen.Two, Corners(MaterialOf(2)));
        Assert.Same(LivePicture, MaterialOf(3).MainTexture);
        Assert.Equal(PageCorners(3), Corners(MaterialOf(3)));

        // Page 3 joins the frozen ones with this Done, so it no longer shows the live picture that
        // is painted next.
        Controller.Done();
        Paint(Crayon);
        app.Frame();
        Assert.IsType<Texture2D>(MaterialOf(3).MainTexture);
        Assert.NotSame(LivePicture, MaterialOf(3).MainTexture);
    }

    [Fact]
    public void Nothing_freezes_before_a_page_was_seen_nor_from_a_controller_without_children()
    {
        // Only the hidden models that Enter made exist, so there is nothing in view to freeze.
        Controller.Done();
        Assert.False(Coloring3D.useStaticTex);

        Show(1);
        // Copied first, because destroying a child may change the list being walked.
        foreach (var child in Controller.Transform.Children.ToList())
        {
            app.Engine.Destroy(child.Owner);
        }
        app.Frame();
        Controller.Done();
        Assert.False(Coloring3D.useStaticTex);

        // Coloring with nothing frozen must pass quietly and leave no picture.
        Controller.Coloring();
        Assert.Null(Coloring3D.staticTexture);
    }
}
