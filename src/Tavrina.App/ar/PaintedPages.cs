using OpenCvSharp;
using Tavrina.Platform;
using Tavrina.Tracking.Cameras;

namespace Tavrina.App.Ar;

/// <summary>
/// What was painted on the virtual desk's colouring pages, kept for the session: a camera scene lays a new
/// desk each time it opens, and the new desk's pages get their paintings back. A new start of the app
/// starts from the print.
/// </summary>
public static class PaintedPages
{
    private static readonly Dictionary<string, Kept> Paintings = new(StringComparer.Ordinal);

    static PaintedPages()
    {
        ProcessState.Register(Forget);
    }

    /// <summary>Lays each kept painting's colours on the desk's page of the same name.</summary>
    public static void Restore(VirtualDesk desk)
    {
        ArgumentNullException.ThrowIfNull(desk);
        foreach (var page in desk.Pages)
        {
            if (page.Paintable && Paintings.TryGetValue(page.Name, out var painting) && page.LoadPaint(painting.Picture))
            {
                painting.Page = page;
                painting.Version = page.PaintVersion;
            }
        }
    }

    /// <summary>Keeps the paintable pages that changed since they were last kept or laid on the desk.</summary>
    public static void Keep(VirtualDesk desk)
    {
        ArgumentNullException.ThrowIfNull(desk);
        foreach (var page in desk.Pages)
        {
            if (!page.Paintable || page.Name.Length == 0 || page.Paint is not { IsDisposed: false } paint)
            {
                continue;
            }
            if (!Paintings.TryGetValue(page.Name, out var painting))
            {
                // A page never touched is as printed, which a new desk shows anyway.
                if (page.PaintVersion == 0)
                {
                    continue;
                }
                painting = new Kept();
                Paintings[page.Name] = painting;
            }
            else if (painting.Page == page && painting.Version == page.PaintVersion)
            {
                continue;
            }
            paint.CopyTo(painting.Picture);
            painting.Page = page;
            painting.Version = page.PaintVersion;
        }
    }

    private static void Forget()
    {
        foreach (var painting in Paintings.Values)
        {
            painting.Picture.Dispose();
        }
        Paintings.Clear();
    }

    private sealed class Kept
    {
        public Mat Picture { get; } = new();

        // The desk page the picture was last taken from or laid on, and its version then.
        public DeskPage? Page { get; set; }

        public int Version { get; set; }
    }
}
