using System.Collections.Concurrent;
using Tavrina.Art.Pages;
using Tavrina.Platform;

namespace Tavrina.App.Content;

/// <summary>
/// Fills the flat story's page pictures. Drawing a page takes a noticeable moment, so the pages are
/// drawn one after another away from the frame loop, page 1 first, and each picture is filled in the
/// frame after its page is ready; until then the page shows its plain card.
/// </summary>
public sealed class StoryPagePictures : Component
{
    /// <summary>Wide enough for a sharp page on a large window, small enough to draw quickly.</summary>
    public const int PictureWidth = 900;

    private readonly ConcurrentQueue<(int Page, Texture2D Picture)> drawn = new();
    private readonly Dictionary<int, RawImage> pictures = [];
    private CancellationTokenSource? stop;

    /// <summary>The pages already filled in.</summary>
    public int FilledCount { get; private set; }

    /// <summary>Set before the scene starts: the picture that shows page <paramref name="page"/>.</summary>
    public void Add(int page, RawImage picture) => pictures[page] = picture;

    protected override void OnStart()
    {
        stop = new CancellationTokenSource();
        var token = stop.Token;
        var pages = pictures.Keys.Order().ToList();
        var log = Engine.Log;
        _ = Task.Run(() =>
        {
            foreach (var page in pages)
            {
                if (token.IsCancellationRequested)
                {
                    return;
                }
                try
                {
                    // The texture is only handed to the scene in the frame loop, so nothing draws it while it is made.
                    drawn.Enqueue((page, PageArt.RenderTexture(PageArt.StoryPage(page), PictureWidth)));
                }
                catch (Exception problem) when (problem is not OperationCanceledException)
                {
                    log.Error($"Story page {page} could not be drawn: {problem.Message}");
                }
            }
        }, token);
    }

    protected override void OnFrame()
    {
        while (drawn.TryDequeue(out var page))
        {
            pictures[page.Page].Texture = page.Picture;
            pictures[page.Page].Colour = Rgba.White;
            FilledCount++;
        }
    }

    protected override void OnDestroyed()
    {
        stop?.Cancel();
        stop?.Dispose();
        stop = null;
    }
}
