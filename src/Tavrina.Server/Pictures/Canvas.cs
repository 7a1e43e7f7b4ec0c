/*
 * Collects shapes on a sample grid three times as fine as the picture in each direction, then
 * turns the grid into bytes. The constructor floods three float planes with the background, Fill
 * blends one shape into them at once, and ToRgb averages them without changing them. Later fills
 * cover earlier ones, so the order of the calls decides the picture.
 */
namespace Tavrina.Server.Pictures;

/// <summary>
/// An opaque square picture drawn at a finer grid and averaged down, which smooths the edges of the shapes.
/// Coordinates are in output pixels, y pointing down.
/// </summary>
internal sealed class Canvas
{
    private const int Samples = 3;

    private readonly int fineSize;
    private readonly float[] red;
    private readonly float[] green;
    private readonly float[] blue;

    public Canvas(int size, Rgba background)
    {
        Size = size;
        fineSize = size * Samples;
        red = new float[fineSize * fineSize];
        green = new float[red.Length];
        blue = new float[red.Length];
        Array.Fill(red, background.R);
        Array.Fill(green, background.G);
        Array.Fill(blue, background.B);
    }

    public int Size { get; }

    public void Fill(Shape shape, Rgba colour)
    {
        var alpha = colour.A / 255f;
        // Clipping to the grid lets a shape hang over the edge; one wholly outside leaves an empty
        // range. The box may be slightly too wide, since Contains decides for every sample.
        var firstX = Math.Max(0, (int)MathF.Floor(shape.Left * Samples));
        var lastX = Math.Min(fineSize - 1, (int)MathF.Ceiling(shape.Right * Samples));
        var firstY = Math.Max(0, (int)MathF.Floor(shape.Top * Samples));
        var lastY = Math.Min(fineSize - 1, (int)MathF.Ceiling(shape.Bottom * Samples));
        for (var fy = firstY; fy <= lastY; fy++)
        {
            var y = (fy + 0.5f) / Samples;
            for (var fx = firstX; fx <= lastX; fx++)
            {
                if (!shape.Contains((fx + 0.5f) / Samples, y))
                {
                    continue;
                }

                var index = fy * fineSize + fx;
                // Moves the sample towards the colour by alpha: 227 under white at alpha 150
                // becomes 227 + 28 × 0.588, about 243.5. Floats keep the fraction for later
                // layers.
                red[index] += (colour.R - red[index]) * alpha;
                green[index] += (colour.G - green[index]) * alpha;
                blue[index] += (colour.B - blue[index]) * alpha;
            }
        }
    }

    /// <summary>The picture as rows of red, green and blue bytes, top row first.</summary>
    public byte[] ToRgb()
    {
        var pixels = new byte[Size * Size * 3];
        const float share = 1f / (Samples * Samples);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // An edge that covers three of the nine samples with 255 over 0 gives 85.
                float sumRed = 0, sumGreen = 0, sumBlue = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    var row = (y * Samples + sy) * fineSize + x * Samples;
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        sumRed += red[row + sx];
                        sumGreen += green[row + sx];
                        sumBlue += blue[row + sx];
                    }
                }
                var output = (y * Size + x) * 3;
                pixels[output] = ToByte(sumRed * share);
                pixels[output + 1] = ToByte(sumGreen * share);
                pixels[output + 2] = ToByte(sumBlue * share);
            }
        }
        return pixels;
    }

    /// <summary>
    /// Rounds before the cast, which would otherwise just drop the fraction.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value), 0, 255);
}
