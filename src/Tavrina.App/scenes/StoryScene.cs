using System.Globalization;
using System.Numerics;
using Tavrina.App.Ar;
using Tavrina.App.Content;
using Tavrina.App.Shell;
using Tavrina.Art;
using Tavrina.Art.Book;
using Tavrina.Art.PopUps;
using Tavrina.Platform;
using Tavrina.Tracking.Scene;
using Tavrina.Tracking.Story;

namespace Tavrina.App.Scenes;

/// <summary>
/// The AR story book: the camera picture fills the window, each printed story page has a page target
/// that shows its content where the page lies, with the tracking loop, the pinch zoom, the home button,
/// a hint to point the camera at the book and a speaker button that reads the page in view aloud.
/// </summary>
public static class StoryScene
{
    /// <summary>The pages' pop-up contents made before a build, for the next build to take; null when none were started.</summary>
    private static Task<PopUpContent[]>? contentsMadeAhead;

    /// <summary>Starts making the pages' pop-up contents on other threads, so the next build finds them made.</summary>
    public static void MakeContentsAhead()
    {
        var ahead = new Task<PopUpContent[]>(MakeContents);
        if (Interlocked.CompareExchange(ref contentsMadeAhead, ahead, null) is null)
        {
            ahead.Start(TaskScheduler.Default);
        }
    }

    public static void Build(Engine engine)
    {
        ArKit.Camera(engine);
        var background = engine.Create("CameraBackground").AddComponent<CameraBackground>();
        var control = engine.Create("VirtualCameraControl").AddComponent<VirtualCameraControl>();
        control.background = background;
        // Seen at a slant, the page's pop-up content stands up from the paper.
        control.firstPitchDegrees = 30;
        engine.Create("ImageTracker").AddComponent<ImageTrackerSample>();
        engine.Create("Test").AddComponent<test>();
        // The story's page contents are part of the scene; the downloader only opens the tracker's gate.
        var downloader = engine.Create("Downloader").AddComponent<DownloadStory>();
        engine.Create("PinchZoom").AddComponent<PinchZoom>().zoomCamera = new StoryCameraZoom();
        var pages = PrintedBook.StoryPages.ToArray();
        // Made ahead contents are taken once: the next build makes its own, as the scene's objects may change theirs.
        var contents = Interlocked.Exchange(ref contentsMadeAhead, null) is { } ahead ? ahead.GetAwaiter().GetResult() : MakeContents();
        for (var i = 0; i < pages.Length; i++)
        {
            downloader.markers.Add(PageTarget(engine, pages[i], contents[i]));
        }

        // After the tracking loop, which finds and loses the pages, and before the reader, so a lost page is
        // silenced in the frame it is lost.
        var readAloud = engine.Create("ReadAloud");
        var pageVoice = readAloud.AddComponent<StoryPageVoice>();
        var reader = readAloud.AddComponent<ReadAloud>();
        reader.voice = readAloud.AddComponent<AudioSource>();
        pageVoice.reader = reader;

        var menu = engine.Create("AppManager").AddComponent<AppManager>();
        var canvas = UiKit.Canvas(engine);
        var hint = ArKit.Hint(canvas, "وجّه الكاميرا إلى صفحة من الكتاب", Palette.Grape);
        VirtualDeskKit.Build(canvas, control, Palette.Grape, PrintedBook.StoryPageCount, crayons: false);
        pageVoice.speakerButton = UiKit.IconButton(canvas, "ReadAloud", Icons.Speaker, Palette.Grape, reader, nameof(ReadAloud.Read), _ => { }).Owner;
        pageVoice.speakerButton.SetActive(false);
        ArKit.CameraProblem(canvas, hint, () => StoryTracker.GetInstance().Camera, () => StoryTracker.GetInstance().UseVirtualCamera());
        UiKit.HomeButton(canvas, menu);
        menu.loading = UiKit.LoadingOverlay(canvas);
    }

    /// <summary>The pages' pop-up contents (meshes, cut-outs, tunes), in the book's order: plain data, made side by side.</summary>
    private static PopUpContent[] MakeContents()
    {
        var pages = PrintedBook.StoryPages.ToArray();
        var contents = new PopUpContent[pages.Length];
        Parallel.For(0, pages.Length, i => contents[i] = PopUpContent.ForPage(pages[i].Number));
        return contents;
    }

    /// <summary>A page target with the page's pop-up content as its first child.</summary>
    private static SceneObject PageTarget(Engine engine, BookPage page, PopUpContent content)
    {
        var target = engine.Create("PageTarget" + page.Number.ToString(CultureInfo.InvariantCulture));
        var marker = target.AddComponent<ImageTrackableBehaviour>();
        marker.TrackableName = page.TrackableName;
        marker.TrackerDataFileName = page.TrackerDataFile;
        marker.StorageType = StorageKind.Package;
        // Hidden until its page is found, which starts its sound and animation.
        PopUpKit.Content(target, content).SetActive(false);
        return target;
    }
}
