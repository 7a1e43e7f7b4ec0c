using SkiaSharp;
using Tavrina.Art.Pages;
using Tavrina.Platform;

namespace Tavrina.Art.Selfie;

/// <summary>
/// The white pictures on the selfie screen's round buttons: share, close, and the ways to reach the people who
/// make Tavrina (a call, the photo page, the social page, a chat and an e-mail). Square, on a clear background.
/// </summary>
public static class SelfieIcons
{
    private const int Size = 256;

    private static readonly Rgba Glyph = Rgba.White;

    public static Sprite Share => Get(nameof(Share), PaintShare);

    public static Sprite Close => Get(nameof(Close), PaintClose);

    public static Sprite Phone => Get(nameof(Phone), c => PaintHandset(c, 128, 128, 1));

    public static Sprite PhotoPage => Get(nameof(PhotoPage), PaintPhotoPage);

    public static Sprite SocialPage => Get(nameof(SocialPage), PaintSocialPage);

    public static Sprite Chat => Get(nameof(Chat), PaintChat);

    public static Sprite Mail => Get(nameof(Mail), PaintMail);

    private static Sprite Get(string name, Action<SKCanvas> paint) => Pictures.Drawn("selfie-icon:" + name, Size, Size, 100, null, paint);

    private static SKPaint Fill(Rgba colour) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = colour.ToSk() };

    private static SKPaint Stroke(Rgba colour, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
        Color = colour.ToSk(),
    };

    /// <summary>Three linked dots, the sign for passing something on.</summary>
    private static void PaintShare(SKCanvas canvas)
    {
        using var line = Stroke(Glyph, 22);
        canvas.DrawLine(80, 128, 176, 70, line);
        canvas.DrawLine(80, 128, 176, 186, line);
        using var dot = Fill(Glyph);
        canvas.DrawCircle(80, 128, 36, dot);
        canvas.DrawCircle(176, 70, 36, dot);
        canvas.DrawCircle(176, 186, 36, dot);
    }

    private static void PaintClose(SKCanvas canvas)
    {
        using var line = Stroke(Glyph, 34);
        canvas.DrawLine(70, 70, 186, 186, line);
        canvas.DrawLine(186, 70, 70, 186, line);
    }

    /// <summary>A telephone handset, its ear at the upper left and its mouth at the lower right, scaled about (x, y).</summary>
    private static void PaintHandset(SKCanvas canvas, float x, float y, float scale)
    {
        canvas.Save();
        canvas.Translate(x, y);
        canvas.Scale(scale);
        canvas.RotateDegrees(-45);
        // Upright it is a band bowed to the left with a cup at each end facing right.
        using var band = new SKPathBuilder();
        band.MoveTo(8, -72);
        band.QuadTo(-52, 0, 8, 72);
        using var grip = band.Detach();
        using var stroke = Stroke(Glyph, 42);
        canvas.DrawPath(grip, stroke);
        using var cup = Fill(Glyph);
        canvas.DrawRoundRect(new SKRoundRect(new SKRect(-14, -98, 44, -56), 18), cup);
        canvas.DrawRoundRect(new SKRoundRect(new SKRect(-14, 56, 44, 98), 18), cup);
        canvas.Restore();
    }

    /// <summary>A camera drawn as a rounded square, a lens and a spot: the photo page.</summary>
    private static void PaintPhotoPage(SKCanvas canvas)
    {
        using var outline = Stroke(Glyph, 22);
        canvas.DrawRoundRect(new SKRoundRect(new SKRect(48, 48, 208, 208), 48), outline);
        canvas.DrawCircle(128, 128, 38, outline);
        using var dot = Fill(Glyph);
        canvas.DrawCircle(172, 84, 13, dot);
    }

    /// <summary>A bold lower-case f, the social page's letter.</summary>
    private static void PaintSocialPage(SKCanvas canvas)
    {
        using var font = new SKFont(PageText.Bold, 230) { Subpixel = true };
        using var paint = Fill(Glyph);
        var width = font.MeasureText("f");
        canvas.DrawText("f", 128 - (width / 2), 212, SKTextAlign.Left, font, paint);
    }

    /// <summary>A round speech bubble with a small handset in it: a chat.</summary>
    private static void PaintChat(SKCanvas canvas)
    {
        using var bubble = Stroke(Glyph, 20);
        using var builder = new SKPathBuilder();
        builder.AddCircle(130, 122, 82);
        using var ring = builder.Detach();
        canvas.DrawPath(ring, bubble);
        using var tail = new SKPathBuilder();
        tail.MoveTo(66, 170);
        tail.LineTo(44, 222);
        tail.LineTo(100, 198);
        using var tailPath = tail.Detach();
        using var tailFill = Fill(Glyph);
        canvas.DrawPath(tailPath, tailFill);
        PaintHandset(canvas, 130, 122, 0.48f);
    }

    private static void PaintMail(SKCanvas canvas)
    {
        using var outline = Stroke(Glyph, 20);
        canvas.DrawRoundRect(new SKRoundRect(new SKRect(40, 68, 216, 188), 18), outline);
        using var flap = new SKPathBuilder();
        flap.MoveTo(48, 78);
        flap.LineTo(128, 140);
        flap.LineTo(208, 78);
        using var path = flap.Detach();
        canvas.DrawPath(path, outline);
    }
}
