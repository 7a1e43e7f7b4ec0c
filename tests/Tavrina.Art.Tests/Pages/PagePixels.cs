using Tavrina.Art.Pages;

namespace Tavrina.Art.Tests.Pages;

/// <summary>Small renderings of pages and simple measures on their pixels.</summary>
internal static class PagePixels
{
    public static IEnumerable<PagePicture> EveryPicture() =>
        new[] { PageArt.Cover() }.Concat(PageArt.StoryPages()).Concat(PageArt.ColoringPages());

    public static PagePicture ByName(string name) => EveryPicture().Single(p => p.Name == name);

    /// <summary>Grey levels 0 to 255 of a rendering <paramref name="width"/> pixels wide, top row first.</summary>
    public static (float[] Grey, int Width, int Height) Grey(PagePicture page, int width)
    {
        var rgba = PageArt.RenderRgba(page, width);
        var height = rgba.Length / 4 / width;
        var grey = new float[width * height];
        for (var i = 0; i < grey.Length; i++)
        {
            grey[i] = (0.299f * rgba[i * 4]) + (0.587f * rgba[(i * 4) + 1]) + (0.114f * rgba[(i * 4) + 2]);
        }
        return (grey, width, height);
    }

    /// <summary>The mean absolute difference of two grey images of the same size.</summary>
    public static float MeanDifference(float[] a, float[] b)
    {
        var sum = 0.0;
        for (var i = 0; i < a.Length; i++)
        {
            sum += Math.Abs(a[i] - b[i]);
        }
        return (float)(sum / a.Length);
    }

    /// <summary>The share of pixels in a cell of a grid where the grey level jumps by more than <paramref name="step"/> to a neighbour.</summary>
    public static float[,] EdgeShare(float[] grey, int width, int height, int columns, int rows, float step)
    {
        var counts = new int[columns, rows];
        var totals = new int[columns, rows];
        for (var y = 0; y < height - 1; y++)
        {
            for (var x = 0; x < width - 1; x++)
            {
                var here = grey[(y * width) + x];
                var jump = Math.Max(Math.Abs(here - grey[(y * width) + x + 1]), Math.Abs(here - grey[((y + 1) * width) + x]));
                var cx = x * columns / width;
                var cy = y * rows / height;
                totals[cx, cy]++;
                if (jump > step)
                {
                    counts[cx, cy]++;
                }
            }
        }
        var share = new float[columns, rows];
        for (var cx = 0; cx < columns; cx++)
        {
            for (var cy = 0; cy < rows; cy++)
            {
                share[cx, cy] = counts[cx, cy] / (float)totals[cx, cy];
            }
        }
        return share;
    }
}
