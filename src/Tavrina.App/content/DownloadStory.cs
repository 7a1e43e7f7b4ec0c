using System.Globalization;
using Tavrina.App.Ar;
using Tavrina.Art.Book;
using Tavrina.Platform;

namespace Tavrina.App.Content;

/// <summary>
/// The story scene's downloader. The story's page contents are part of the scene, so when it starts it
/// only registers the page names and opens the story tracker's gate; its download sequence is there for
/// bundles on the asset host but nothing starts it.
/// </summary>
public sealed class DownloadStory : BundleDownloader
{
    private static readonly string[] Names = PrintedBook.StoryPages.Select(p => p.ContentName).ToArray();

    public SceneObject? butterflies;

    public override string FirstVisitKey => "First";

    protected override IReadOnlyList<string> ContentNames => Names;

    protected override float OpeningWaitSeconds => 2;

    protected override string FileCountText => " of " + Names.Length.ToString(CultureInfo.InvariantCulture) + " files";

    protected override string OneTimeNote => "Don't Worry!\nThose are a one-time download files";

    protected override string BundlePath(int page) => PrintedBook.AssetFolder + PrintedBook.Story(page).BundlePath;

    protected override void OnStart()
    {
        RegisterNames();
        ImageTrackerSample.enabled = true;
    }

    protected override void AfterOpening() => ImageTrackerSample.enabled = true;

    protected override void AtEnd()
    {
        ImageTrackerSample.enabled = true;
        butterflies?.SetActive(false);
    }

    protected override bool Wire(int page, SceneObject content)
    {
        content.SetActive(false);
        return true;
    }
}
