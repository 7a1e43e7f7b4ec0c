using SkiaSharp;
using Tavrina.Art.Book;
using Tavrina.Platform;

namespace Tavrina.Art.Pages;

/// <summary>
/// One printable A4 page, drawn from vector shapes on demand, so it is sharp at any pixel size and in a PDF.
/// Its design space is the A4 sheet in points (<see cref="DesignWidth"/> by <see cref="DesignHeight"/>, y down).
/// </summary>
public sealed class PagePicture
{
    /// <summary>The width of an A4 sheet in PDF points.</summary>
    public const float DesignWidth = 595;

    /// <summary>The height of an A4 sheet in PDF points.</summary>
    public const float DesignHeight = 842;

    private readonly Action<SKCanvas> paint;

    internal PagePicture(PageKind kind, int number, string name, Action<SKCanvas> paint)
    {
        Kind = kind;
        Number = number;
        Name = name;
        this.paint = paint;
    }

    public PageKind Kind { get; }

    /// <summary>The page's number within its book, from 1; 0 for the cover.</summary>
    public int Number { get; }

    /// <summary>A file-friendly name such as "story-page-03" or "coloring-page-01".</summary>
    public string Name { get; }

    /// <summary>Draws the whole page into <paramref name="area"/> of <paramref name="canvas"/>, keeping its proportions and centring it.</summary>
    internal void Draw(SKCanvas canvas, SKRect area)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var scale = MathF.Min(area.Width / DesignWidth, area.Height / DesignHeight);
        canvas.Save();
        canvas.ClipRect(area, SKClipOperation.Intersect, true);
        using (var white = new SKPaint { Color = SKColors.White })
        {
            canvas.DrawRect(area, white);
        }
        canvas.Translate(area.MidX - (DesignWidth * scale / 2), area.MidY - (DesignHeight * scale / 2));
        canvas.Scale(scale);
        canvas.ClipRect(new SKRect(0, 0, DesignWidth, DesignHeight), SKClipOperation.Intersect, true);
        paint(canvas);
        canvas.Restore();
    }

    /// <summary>Draws the page at its design size, one unit per point, as a PDF page wants it.</summary>
    internal void Draw(SKCanvas canvas) => Draw(canvas, new SKRect(0, 0, DesignWidth, DesignHeight));

    public override string ToString() => Name;
}
