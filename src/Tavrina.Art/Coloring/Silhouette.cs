using System.Numerics;
using OpenCvSharp;
using SkiaSharp;

namespace Tavrina.Art.Coloring;

/// <summary>The outer outline of a drawing: everything it inks or fills, traced as one polygon.</summary>
internal static class Silhouette
{
    /// <summary>
    /// Draws into a mask covering <paramref name="area"/> (drawing units) at <paramref name="pixelsPerUnit"/>
    /// and returns the largest outer outline, in drawing units, with no point further than
    /// <paramref name="tolerance"/> units from the traced edge. Inner gaps are filled.
    /// </summary>
    public static IReadOnlyList<Vector2> Outline(SKRect area, float pixelsPerUnit, float tolerance, Action<SKCanvas> draw)
    {
        // A blank margin keeps the traced edge off the mask's border.
        const int margin = 4;
        var width = (int)MathF.Ceiling(area.Width * pixelsPerUnit) + (2 * margin);
        var height = (int)MathF.Ceiling(area.Height * pixelsPerUnit) + (2 * margin);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(margin, margin);
            canvas.Scale(pixelsPerUnit);
            canvas.Translate(-area.Left, -area.Top);
            draw(canvas);
        }

        using var coverage = Mat.FromPixelData(height, width, MatType.CV_8UC1, bitmap.GetPixels(), bitmap.RowBytes);
        using var mask = new Mat();
        Cv2.Threshold(coverage, mask, 127, 255, ThresholdTypes.Binary);
        Cv2.FindContours(mask, out var contours, out _, RetrievalModes.External, ContourApproximationModes.ApproxNone);
        var outer = contours.MaxBy(c => Cv2.ContourArea(c)) ?? throw new InvalidOperationException("The drawing left nothing on its mask.");
        var simplified = Cv2.ApproxPolyDP(outer, tolerance * pixelsPerUnit, closed: true);
        return simplified
            .Select(p => new Vector2(area.Left + ((p.X - margin + 0.5f) / pixelsPerUnit), area.Top + ((p.Y - margin + 0.5f) / pixelsPerUnit)))
            .ToArray();
    }
}
