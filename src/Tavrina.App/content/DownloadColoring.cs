/*
 * Supplies the colouring pages' names, texts and bundle paths to BundleDownloader and fits each
 * page's model for live colouring. OnStart calls the inherited FillLinks and RegisterNames before
 * it starts the Alive routine. Wire then ties a model to the camera, to its page's tracking target
 * and to a material of its own.
 */
using System.Globalization;
using Tavrina.App.Ar;
using Tavrina.Art.Book;
using Tavrina.Platform;
using Tavrina.Tracking.Scene;

namespace Tavrina.App.Content;

/// <summary>The colouring scene's downloader: the colouring models, each wired to live colouring on its page.</summary>
public sealed class DownloadColoring : BundleDownloader
{
    private static readonly string[] Names = PrintedBook.ColoringPages.Select(p => p.ContentName).ToArray();

    public List<ColoringPageTarget> markersController = [];
    public Camera? mainCamera;
    public SceneObject? coloringMat;

    public override string FirstVisitKey => "FirstColoring";

    protected override IReadOnlyList<string> ContentNames => Names;

    protected override float OpeningWaitSeconds => 1;

    protected override string FileCountText => " of " + Names.Length.ToString(CultureInfo.InvariantCulture) + " files";

    protected override string OneTimeNote => "Don't Worry! Those are a one-time download files";

    protected override string BundlePath(int page) => PrintedBook.AssetFolder + PrintedBook.Coloring(page).BundlePath;

    protected override void OnStart()
    {
        FillLinks();
        RegisterNames();
        StartRoutine(Alive());
    }

    protected override bool Wire(int page, SceneObject content)
    {
        // The checks come before any assignment, so a refused model is left untouched. Pages count
        // from zero here: with 12 targets, page 11 can be wired and page 12 returns false.
        if (content.GetComponent<Coloring3D>() is not { } coloring || content.GetComponent<MeshRenderer>() is not { } renderer
            || page >= markersController.Count)
        {
            return false;
        }
        coloring.Camera = mainCamera;
        coloring.ImageTarget = markersController[page];
        // Each model gets its own copy of the colouring material, so each keeps its own corners.
        if (coloringMat?.GetComponent<MeshRenderer>()?.Material is { } shared)
        {
            renderer.Material = new Material(shared);
        }
        content.SetActive(false);
        return true;
    }
}
