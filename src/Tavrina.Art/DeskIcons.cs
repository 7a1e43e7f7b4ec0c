using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.Art;

/// <summary>
/// The virtual desk's pictures, painted once per run: a crayon in each colour, the eraser, a clean
/// page and the turn back to the start. Square textures with a transparent background, as the icons.
/// </summary>
public static class DeskIcons
{
    private const int Size = Icons.Size;

    // Darker than the crayon for its wrapper's bands, as a real crayon's paper.
    private static readonly Rgba BandShade = new(165, 165, 165);

    /// <summary>A fat crayon lying from the lower left to the upper right, tip up.</summary>
    public static Sprite Crayon(Rgba colour) => Get("crayon" + colour, p => PaintCrayon(p, colour));

    /// <summary>A pink block eraser, one end worn.</summary>
    public static Sprite Eraser => Get(nameof(Eraser), PaintEraser);

    /// <summary>A blank page with a sparkle: the page as printed again.</summary>
    public static Sprite CleanPage => Get(nameof(CleanPage), PaintCleanPage);

    /// <summary>An arrow going round to its start.</summary>
    public static Sprite StartOver => Get(nameof(StartOver), PaintStartOver);

    private static Sprite Get(string name, Action<Painter> paint) => Pictures.Painted("desk:" + name, Size, Size, Size, null, paint);

    /// <summary>A point <paramref name="along"/> the tool's length and <paramref name="across"/> it, for a tool lying at 45 degrees.</summary>
    private static Vector2 Diagonal(float along, float across)
    {
        var axis = Vector2.Normalize(new Vector2(1, 1));
        var side = new Vector2(-axis.Y, axis.X);
        return new Vector2(128, 128) + (along * axis) + (across * side);
    }

    private static void PaintCrayon(Painter p, Rgba colour)
    {
        var tip = new[] { Diagonal(40, -36), Diagonal(92, -12), Diagonal(104, -6), Diagonal(104, 6), Diagonal(92, 12), Diagonal(40, 36) };
        var outline = new[] { Diagonal(34, -44), Diagonal(96, -18), Diagonal(114, -10), Diagonal(114, 10), Diagonal(96, 18), Diagonal(34, 44) };
        p.Line(Diagonal(-96, 0), Diagonal(40, 0), 88, Palette.Ink)
            .Polygon(outline, Palette.Ink)
            .Line(Diagonal(-92, 0), Diagonal(40, 0), 72, colour)
            .Polygon(tip, colour)
            .Line(Diagonal(-66, -36), Diagonal(-66, 36), 14, colour.Tint(BandShade))
            .Line(Diagonal(14, -36), Diagonal(14, 36), 14, colour.Tint(BandShade))
            .Line(Diagonal(-44, 20), Diagonal(-6, 20), 10, Rgba.White.WithAlpha(150))
            .Line(Diagonal(46, 18), Diagonal(80, 8), 8, Rgba.White.WithAlpha(150));
    }

    private static void PaintEraser(Painter p)
    {
        p.Line(Diagonal(-70, 0), Diagonal(70, 0), 112, Palette.Ink)
            .Line(Diagonal(-70, 0), Diagonal(70, 0), 96, Palette.Pink)
            .Line(Diagonal(-70, 0), Diagonal(-8, 0), 96, Palette.Sky)
            .Line(Diagonal(20, 26), Diagonal(60, 26), 12, Rgba.White.WithAlpha(170))
            .Circle(new Vector2(56, 44), 12, Palette.Lilac)
            .Circle(new Vector2(30, 70), 8, Palette.Lilac);
    }

    private static void PaintCleanPage(Painter p)
    {
        var sheet = new[] { new Vector2(48, 20), new Vector2(208, 20), new Vector2(208, 180), new Vector2(168, 236), new Vector2(48, 236) };
        var fold = new[] { new Vector2(168, 236), new Vector2(168, 180), new Vector2(208, 180) };
        p.RoundedRect(new Vector2(40, 12), new Vector2(216, 244), 18, Palette.Ink)
            .Polygon(sheet, Rgba.White)
            .Polygon(fold, Palette.Lilac)
            .Star(new Vector2(112, 112), 62, 26, Palette.Sun)
            .Star(new Vector2(176, 62), 26, 11, Palette.Sun);
    }

    private static void PaintStartOver(Painter p)
    {
        // Round anticlockwise from the top left; the head at the end points into the gap.
        p.Arc(new Vector2(128, 124), 78, 120, 420, 34, Rgba.White)
            .Polygon(new[] { new Vector2(120, 218), new Vector2(190, 230), new Vector2(146, 152) }, Rgba.White);
    }
}
