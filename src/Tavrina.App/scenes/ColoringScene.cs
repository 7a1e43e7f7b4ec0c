using System.Globalization;
using System.Numerics;
using Tavrina.App.Ar;
using Tavrina.App.Art;
using Tavrina.App.Content;
using Tavrina.App.Shell;
using Tavrina.Platform;
using Tavrina.Tracking.Scene;

namespace Tavrina.App.Scenes;

/// <summary>
/// Live colouring: the camera picture fills the window; on each of the four printed colouring pages
/// its model stands up wearing the child's colours, fetched from the asset host the first time with a
/// progress panel. Done keeps the colours of that moment on the models; Coloring goes back to live.
/// </summary>
public static class ColoringScene
{
    /// <summary>The first colouring page on the virtual camera's desk, after the twelve story pages.</summary>
    public const int FirstDeskPage = 12;

    public static void Build(Engine engine)
    {
        var camera = ArKit.Camera(engine);
        var picture = camera.Owner.AddComponent<CameraPictureRenderer>();

        var tracker = engine.Create("ColoringTracker").AddComponent<ColoringTracker>();
        tracker.SceneCamera = camera;
        var control = engine.Create("VirtualCameraControl").AddComponent<VirtualCameraControl>();
        control.source = () => tracker.CameraSource;
        control.backdrop = picture.Backdrop;
        control.firstPage = FirstDeskPage;
        // Seen at a slant, the models stand up from their pages.
        control.firstPitchDegrees = 35;

        var material = engine.Create("ColoringMaterial");
        material.AddComponent<MeshRenderer>().Material = new Material(Coloring3D.ShaderName, "Coloring");

        var downloader = engine.Create("Downloader").AddComponent<DownloadColoring>();
        downloader.mainCamera = camera;
        downloader.coloringMat = material;
        for (var page = 1; page <= DownloadColoring.PageCount; page++)
        {
            var target = engine.Create("ColoringPageTarget" + page.ToString(CultureInfo.InvariantCulture));
            var pageTarget = target.AddComponent<ColoringPageTarget>();
            pageTarget.TrackableName = PackagedContent.ColoringTrackableName(page);
            pageTarget.TrackerDataFileName = PackagedContent.ColoringDataFileName(page);
            pageTarget.StorageType = StorageKind.Package;
            downloader.markers.Add(target);
            downloader.markersController.Add(pageTarget);
        }

        var menu = engine.Create("AppManager").AddComponent<AppManager>();
        var canvas = UiKit.Canvas(engine);
        ArKit.Hint(canvas, "لوّن الصفحة ووجّه الكاميرا إليها", Palette.Grass);
        VirtualDeskKit.Build(canvas, control, Palette.Grass, DownloadColoring.PageCount, crayons: true);
        Controls(canvas);
        Loader(canvas, downloader);
        UiKit.HomeButton(canvas, menu);
        menu.loading = UiKit.LoadingOverlay(canvas);
    }

    /// <summary>Done over Coloring in the lower right corner, clear of the page in the middle; the controller is their parent.</summary>
    private static void Controls(SceneObject canvas)
    {
        var controls = UiKit.Node(canvas, "ColoringController", r => r.Place(new Vector2(1, 0), new Vector2(420, 270), new Vector2(-240, 165)));
        var controller = controls.AddComponent<ColoringController>();
        UiKit.BigButton(controls, "Done", "انتهيت", Palette.Grass, controller, nameof(ColoringController.Done),
            r => r.Place(new Vector2(0.5f, 1), new Vector2(400, 120), new Vector2(0, -60)), 56);
        UiKit.BigButton(controls, "Coloring", "لوّن من جديد", Palette.Orange, controller, nameof(ColoringController.Coloring),
            r => r.Place(new Vector2(0.5f, 0), new Vector2(400, 120), new Vector2(0, 60)), 48);
    }

    /// <summary>The download panel: which file, a progress bar with its percentage, and the one-time note.</summary>
    private static void Loader(SceneObject canvas, DownloadColoring downloader)
    {
        var loader = UiKit.Node(canvas, "Loader");
        UiKit.Panel(loader, "Dim", Palette.Ink.WithAlpha(170));
        var card = UiKit.Panel(loader, "Card", Palette.Cream, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(1200, 640), Vector2.Zero), ImageShape.RoundedRectangle, 60);
        card.BorderWidth = 10;
        card.BorderColour = Palette.Grass;
        UiKit.Text(card.Owner, "Title", "نحضّر صفحات التلوين", 72, Palette.Ink,
            r => r.Stretch(new Vector2(0, 1), Vector2.One, new Vector2(40, -150), new Vector2(-40, -40)));
        downloader.result = UiKit.LiveText(card.Owner, "Result", 50, Palette.Ink,
            r => r.Stretch(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(60, 10), new Vector2(-60, 140)));

        var bar = UiKit.Panel(card.Owner, "Bar", Palette.Lilac, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 60), new Vector2(-60, -50)), ImageShape.RoundedRectangle, 30);
        bar.CatchesPointer = false;
        var fill = UiKit.Panel(bar.Owner, "Fill", Palette.Grass, null, ImageShape.RoundedRectangle, 30);
        fill.CatchesPointer = false;
        var slider = bar.Owner.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Fill = fill.Owner.GetComponent<UiRect>();
        downloader.slider = slider;
        downloader.progressPercentage = UiKit.LiveText(card.Owner, "Percentage", 50, Palette.Ink,
            r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 80), new Vector2(490, -50)));
        downloader.msg = UiKit.LiveText(card.Owner, "Message", 40, Palette.Magenta,
            r => r.Stretch(new Vector2(0, 0), new Vector2(1, 0), new Vector2(60, 40), new Vector2(-60, 200)));
        downloader.loader = loader;
    }
}
