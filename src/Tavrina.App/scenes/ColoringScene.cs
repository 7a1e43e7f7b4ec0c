using System.Globalization;
using System.Numerics;
using Tavrina.App.Ar;
using Tavrina.App.Content;
using Tavrina.App.Shell;
using Tavrina.Art;
using Tavrina.Art.Book;
using Tavrina.Platform;
using Tavrina.Tracking.Scene;

namespace Tavrina.App.Scenes;

/// <summary>
/// Live colouring: the camera picture fills the window; on each printed colouring page
/// its model stands up wearing the child's colours, fetched from the asset host the first time with a
/// progress panel. Done keeps the colours of that moment on the models; Coloring goes back to live.
/// </summary>
public static class ColoringScene
{
    public static void Build(Engine engine)
    {
        var camera = ArKit.Camera(engine);
        var picture = camera.Owner.AddComponent<CameraPictureRenderer>();

        var tracker = engine.Create("ColoringTracker").AddComponent<ColoringTracker>();
        tracker.SceneCamera = camera;
        var control = engine.Create("VirtualCameraControl").AddComponent<VirtualCameraControl>();
        control.source = () => tracker.CameraSource;
        control.backdrop = picture.Backdrop;
        control.firstPage = PackagedContent.DeskIndex(PrintedBook.Coloring(1));
        // Seen at a slant, the models stand up from their pages.
        control.firstPitchDegrees = 35;

        var material = engine.Create("ColoringMaterial");
        material.AddComponent<MeshRenderer>().Material = new Material(Coloring3D.ShaderName, "Coloring");

        var downloader = engine.Create("Downloader").AddComponent<DownloadColoring>();
        downloader.mainCamera = camera;
        downloader.coloringMat = material;
        foreach (var page in PrintedBook.ColoringPages)
        {
            var target = engine.Create("ColoringPageTarget" + page.Number.ToString(CultureInfo.InvariantCulture));
            var pageTarget = target.AddComponent<ColoringPageTarget>();
            pageTarget.TrackableName = page.TrackableName;
            pageTarget.TrackerDataFileName = page.TrackerDataFile;
            pageTarget.StorageType = StorageKind.Package;
            downloader.markers.Add(target);
            downloader.markersController.Add(pageTarget);
        }

        var menu = engine.Create("AppManager").AddComponent<AppManager>();
        var canvas = UiKit.Canvas(engine);
        var hint = ArKit.Hint(canvas, "لوّن الصفحة ووجّه الكاميرا إليها", Palette.Grass);
        VirtualDeskKit.Build(canvas, control, Palette.Grass, PrintedBook.ColoringPageCount, crayons: true);
        Controls(canvas);
        Loader(canvas, downloader);
        ArKit.CameraProblem(canvas, hint, () => tracker.CameraSource, tracker.UseVirtualCamera);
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

    /// <summary>
    /// The download panel: which page is on its way, a progress bar with its percentage and the one-time
    /// note; when pages do not arrive, what happened and a big button to try again, the bar turned red.
    /// </summary>
    internal static void Loader(SceneObject canvas, DownloadColoring downloader)
    {
        var loader = UiKit.Node(canvas, "Loader");
        UiKit.Panel(loader, "Dim", Palette.Ink.WithAlpha(170));
        // Narrow enough for a tall window, whose canvas is about 1,080 units wide.
        var card = UiKit.Panel(loader, "Card", Palette.Cream, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 700), Vector2.Zero), ImageShape.RoundedRectangle, 60);
        card.BorderWidth = 10;
        card.BorderColour = Palette.Grass;
        var panel = card.Owner.AddComponent<DownloadPanel>();
        downloader.panel = panel;

        var loading = UiKit.Node(card.Owner, "Loading");
        UiKit.Text(loading, "Title", "نحضّر صفحات التلوين", 72, Palette.Ink, Band(40, 150));
        panel.pageCount = UiKit.LiveText(loading, "PageCount", 54, Palette.Grass, Band(165, 245));
        panel.note = UiKit.Text(loading, "Note", "لا تقلق! نحمّل الصفحات مرّة واحدة فقط", 44, Palette.Magenta, Band(375, 445));
        downloader.result = UiKit.LiveText(loading, "Result", 34, Palette.Ink.WithAlpha(150), Band(470, 530));
        downloader.msg = UiKit.LiveText(loading, "Message", 30, Palette.Magenta.WithAlpha(150), Band(540, 600));
        panel.loading = loading;

        var failure = UiKit.Node(card.Owner, "Failure");
        UiKit.Text(failure, "Title", "لم تصل كل صفحات التلوين", 70, Palette.Coral, Band(40, 150));
        UiKit.Text(failure, "Advice", "تأكّد أن الجهاز متّصل بالإنترنت، ثم جرّب مرّة أخرى", 46, Palette.Ink, Band(165, 245));
        UiKit.BigButton(failure, "TryAgain", "حاول مرّة أخرى", Palette.Orange, downloader, nameof(BundleDownloader.Retry),
            r => r.Place(new Vector2(0.5f, 0), new Vector2(520, 140), new Vector2(0, 150)), 60);
        failure.SetActive(false);
        panel.failure = failure;

        var bar = UiKit.Panel(card.Owner, "Bar", Palette.Lilac, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(720, 60), new Vector2(-70, 10)), ImageShape.RoundedRectangle, 30);
        bar.CatchesPointer = false;
        var fill = UiKit.Panel(bar.Owner, "Fill", Palette.Grass, null, ImageShape.RoundedRectangle, 30);
        fill.CatchesPointer = false;
        panel.fill = fill;
        panel.track = bar;
        panel.card = card;
        panel.progressColour = Palette.Grass;
        panel.trackColour = Palette.Lilac;
        panel.failureColour = Palette.Coral;
        var slider = bar.Owner.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Fill = fill.Owner.GetComponent<UiRect>();
        downloader.slider = slider;
        downloader.progressPercentage = UiKit.LiveText(card.Owner, "Percentage", 50, Palette.Ink,
            r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(180, 80), new Vector2(380, 10)));
        downloader.loader = loader;
    }

    /// <summary>A band across the card, from <paramref name="top"/> to <paramref name="bottom"/> units below its upper edge.</summary>
    private static Action<UiRect> Band(float top, float bottom) =>
        r => r.Stretch(new Vector2(0, 1), Vector2.One, new Vector2(50, -bottom), new Vector2(-50, -top));
}
