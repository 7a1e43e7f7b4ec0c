namespace Tavrina.Server.Pictures;

/// <summary>
/// An opaque square picture drawn at a finer grid and averaged down, which smooths the edges of the shapes.
/// Coordinates are in output pixels, y pointing down.
/// </summary>
internal sealed class Canvas
{
    private const int Samples = 3;

    private readonly int _fineSize;
    private readonly float[] _red;
    private readonly float[] _green;
    private readonly float[] _blue;

    public Canvas(int size, Rgba background)
    {
        Size = size;
        _fineSize = size * Samples;
        _red = new float[_fineSize * _fineSize];
        _green = new float[_red.Length];
        _blue = new float[_red.Length];
        Array.Fill(_red, background.R);
        Array.Fill(_green, background.G);
        Array.Fill(_blue, background.B);
    }

    public int Size { get; }

    public void Fill(Shape shape, Rgba colour)
    {
        var alpha = colour.A / 255f;
        var firstX = Math.Max(0, (int)MathF.Floor(shape.Left * Samples));
        var lastX = Math.Min(_fineSize - 1, (int)MathF.Ceiling(shape.Right * Samples));
        var firstY = Math.Max(0, (int)MathF.Floor(shape.Top * Samples));
        var lastY = Math.Min(_fineSize - 1, (int)MathF.Ceiling(shape.Bottom * Samples));
        for (var fy = firstY; fy <= lastY; fy++)
        {
            var y = (fy + 0.5f) / Samples;
            for (var fx = firstX; fx <= lastX; fx++)
            {
                if (!shape.Contains((fx + 0.5f) / Samples, y))
                    continue;
                var index = fy * _fineSize + fx;
                _red[index] += (colour.R - _red[index]) * alpha;
                _green[index] += (colour.G - _green[index]) * alpha;
                _blue[index] += (colour.B - _blue[index]) * alpha;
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
                float red = 0, green = 0, blue = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    var row = (y * Samples + sy) * _fineSize + x * Samples;
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        red += _red[row + sx];
                        green += _green[row + sx];
                        blue += _blue[row + sx];
                    }
                }
                var output = (y * Size + x) * 3;
                pixels[output] = ToByte(red * share);
                pixels[output + 1] = ToByte(green * share);
                pixels[output + 2] = ToByte(blue * share);
            }
        }
        return pixels;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value), 0, 255);
}
