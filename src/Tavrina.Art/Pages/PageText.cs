using SkiaSharp;
using Tavrina.Platform;
using Tavrina.Platform.Text;

namespace Tavrina.Art.Pages;

/// <summary>
/// Arabic lines for the printed pages: shaped into joined letters in visual order, wrapped by words,
/// aligned, and turned into outlines so a PDF needs no embedded font and prints the same everywhere.
/// </summary>
internal static class PageText
{
    private static readonly Lazy<SKTypeface> RegularFace = new(() => LoadFace("DejaVuSans.ttf"));
    private static readonly Lazy<SKTypeface> BoldFace = new(() => LoadFace("DejaVuSans-Bold.ttf"));

    public static SKTypeface Regular => RegularFace.Value;

    public static SKTypeface Bold => BoldFace.Value;

    public static SKFont Font(float size, bool bold = true) => new(bold ? Bold : Regular, size) { Subpixel = true };

    /// <summary>The display form of one line typed in logical order.</summary>
    public static string Shape(string logical) => ArabicShaper.Fix(logical);

    public static float Width(string logical, SKFont font) => font.MeasureText(Shape(logical));

    /// <summary>Breaks <paramref name="logical"/> between words so each line is at most <paramref name="maxWidth"/> wide when shaped.</summary>
    public static IReadOnlyList<string> Wrap(string logical, SKFont font, float maxWidth)
    {
        var words = logical.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var lines = new List<string>();
        var current = string.Empty;
        foreach (var word in words)
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && Width(candidate, font) > maxWidth)
            {
                lines.Add(current);
                current = word;
            }
            else
            {
                current = candidate;
            }
        }
        if (current.Length > 0)
        {
            lines.Add(current);
        }
        return lines;
    }

    /// <summary>The outline of a line whose right end is at <paramref name="right"/>, as Arabic reads.</summary>
    public static SKPath RightAligned(string logical, SKFont font, float right, float baseline)
    {
        var shaped = Shape(logical);
        return font.GetTextPath(shaped, new SKPoint(right - font.MeasureText(shaped), baseline));
    }

    public static SKPath Centred(string logical, SKFont font, float centre, float baseline)
    {
        var shaped = Shape(logical);
        return font.GetTextPath(shaped, new SKPoint(centre - (font.MeasureText(shaped) / 2), baseline));
    }

    /// <summary>Fills a text outline in one colour.</summary>
    public static void Fill(SKCanvas canvas, SKPath text, Rgba colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = colour.ToSk() };
        canvas.DrawPath(text, paint);
    }

    /// <summary>Text with a soft halo behind it, so it stays readable over a busy picture.</summary>
    public static void FillWithHalo(SKCanvas canvas, SKPath text, Rgba colour, Rgba halo, float haloWidth)
    {
        using var behind = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeWidth = haloWidth,
            Color = halo.ToSk(),
        };
        canvas.DrawPath(text, behind);
        Fill(canvas, text, colour);
    }

    private static SKTypeface LoadFace(string fileName)
    {
        var path = Fonts.PathOf(fileName);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The book's font '{fileName}' is missing; it is looked for at {path}.", path);
        }
        return SKTypeface.FromFile(path) ?? throw new InvalidDataException($"The font file {path} could not be read.");
    }
}
