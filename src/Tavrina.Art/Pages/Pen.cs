using SkiaSharp;
using Tavrina.Platform;

namespace Tavrina.Art.Pages;

/// <summary>
/// How the book's shapes are put on paper: in colour with soft ink outlines for the story pages, or as
/// thick black outlines around white regions for the colouring pages. Drawing code asks for a body, a
/// spot or a line and the pen decides, so one motif serves both kinds of page.
/// </summary>
internal sealed class Pen
{
    private Pen(bool lineArt, float outlineWidth)
    {
        IsLineArt = lineArt;
        OutlineWidth = outlineWidth;
    }

    public static Pen Colour(float outlineWidth = 5) => new(false, outlineWidth);

    public static Pen LineArt(float outlineWidth = 8) => new(true, outlineWidth);

    public bool IsLineArt { get; }

    public float OutlineWidth { get; }

    public Rgba OutlineColour => IsLineArt ? Rgba.Black : Palette.Ink;

    /// <summary>The same pen with outlines <paramref name="factor"/> times as thick, for smaller things.</summary>
    public Pen Scaled(float factor) => new(IsLineArt, OutlineWidth * factor);

    /// <summary>A solid shape with an outline: the main way anything is drawn.</summary>
    public void Body(SKCanvas canvas, SKPath path, Rgba fill, SKShader? shader = null)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        if (IsLineArt)
        {
            paint.Color = SKColors.White;
        }
        else if (shader is not null)
        {
            paint.Shader = shader;
        }
        else
        {
            paint.Color = fill.ToSk();
        }
        canvas.DrawPath(path, paint);
        Outline(canvas, path);
    }

    /// <summary>A marking on a body (a dot, a stripe, a cheek): colour without outline, or a small region to colour.</summary>
    public void Spot(SKCanvas canvas, SKPath path, Rgba fill)
    {
        if (IsLineArt)
        {
            using var white = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = SKColors.White };
            canvas.DrawPath(path, white);
            Outline(canvas, path, OutlineWidth * 0.6f);
            return;
        }
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = fill.ToSk() };
        canvas.DrawPath(path, paint);
    }

    /// <summary>A drawn line such as a stem, a mouth or a ray; black in line art, where a broad stripe becomes a band to colour.</summary>
    public void Line(SKCanvas canvas, SKPath path, Rgba colour, float width)
    {
        if (IsLineArt && width > OutlineWidth * 1.5f)
        {
            Tube(canvas, path, colour, width);
            return;
        }
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeWidth = IsLineArt ? MathF.Max(width * 0.7f, OutlineWidth * 0.7f) : width,
            Color = IsLineArt ? SKColors.Black : colour.ToSk(),
        };
        canvas.DrawPath(path, paint);
    }

    /// <summary>A thick rounded stroke with an outline on both sides, as arms, legs, stems and tails are.</summary>
    public void Tube(SKCanvas canvas, SKPath path, Rgba colour, float width)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeWidth = width + (OutlineWidth * 2),
            Color = OutlineColour.ToSk(),
        };
        canvas.DrawPath(path, paint);
        paint.StrokeWidth = width;
        paint.Color = IsLineArt ? SKColors.White : colour.ToSk();
        canvas.DrawPath(path, paint);
    }

    /// <summary>An ink line along <paramref name="path"/> in the pen's outline colour.</summary>
    public void Outline(SKCanvas canvas, SKPath path, float? width = null)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeWidth = width ?? OutlineWidth,
            Color = OutlineColour.ToSk(),
        };
        canvas.DrawPath(path, paint);
    }

    /// <summary>Light, shadow or a tint that only colour pages have.</summary>
    public void Shade(SKCanvas canvas, SKPath path, Rgba colour)
    {
        if (IsLineArt)
        {
            return;
        }
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = colour.ToSk() };
        canvas.DrawPath(path, paint);
    }
}
