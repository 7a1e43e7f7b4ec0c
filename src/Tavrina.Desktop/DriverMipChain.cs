namespace Tavrina.Desktop;

/// <summary>
/// The smaller levels of a picture of one or more bytes a texel, made on the CPU as the software GL driver makes them
/// when asked to: each texel of a level samples the level above at its centre with bilinear weights of 1/256, each
/// channel on its own, and each blend rounds to nearest. The driver draws every level from the one before on the
/// thread that owns the window and waits for it, and the first time it does so for a kind of texture it compiles the
/// drawing first, a large part of a start's first frame; made here, they can be made on any thread.
/// </summary>
internal static unsafe class DriverMipChain
{
    /// <summary>The bytes of the whole chain under a picture of this size, the picture itself first.</summary>
    public static int Length(int width, int height, int texelBytes = 1)
    {
        var length = 0;
        for (var level = 0; level < MipChainUpload.LevelCount(width, height); level++)
        {
            var (levelWidth, levelHeight) = MipChainUpload.LevelSize(width, height, level);
            length += levelWidth * levelHeight * texelBytes;
        }
        return length;
    }

    /// <summary>
    /// Fills <paramref name="chain"/>, which holds level 0 at its start and <see cref="Length"/> bytes in all, with
    /// every smaller level, each right after the one above, as the window library reads a chain it is given.
    /// </summary>
    public static void Fill(byte* chain, int width, int height, int texelBytes = 1)
    {
        var above = chain;
        var (aboveWidth, aboveHeight) = (width, height);
        for (var level = 1; level < MipChainUpload.LevelCount(width, height); level++)
        {
            var (levelWidth, levelHeight) = MipChainUpload.LevelSize(width, height, level);
            var below = above + (aboveWidth * aboveHeight * texelBytes);
            var columns = Taps(aboveWidth, levelWidth);
            var rows = Taps(aboveHeight, levelHeight);
            var aboveStride = aboveWidth * texelBytes;
            for (var y = 0; y < levelHeight; y++)
            {
                var (top, bottom, down) = rows[y];
                var topRow = above + (top * aboveStride);
                var bottomRow = above + (bottom * aboveStride);
                var row = below + (y * levelWidth * texelBytes);
                for (var x = 0; x < levelWidth; x++)
                {
                    var (left, right, across) = columns[x];
                    var (leftTexel, rightTexel, texel) = (left * texelBytes, right * texelBytes, x * texelBytes);
                    for (var channel = 0; channel < texelBytes; channel++)
                    {
                        var upper = Blend(topRow[leftTexel + channel], topRow[rightTexel + channel], across);
                        var lower = Blend(bottomRow[leftTexel + channel], bottomRow[rightTexel + channel], across);
                        row[texel + channel] = (byte)Blend(upper, lower, down);
                    }
                }
            }
            above = below;
            (aboveWidth, aboveHeight) = (levelWidth, levelHeight);
        }
    }

    /// <summary>For each texel along one side of a level: the two texels of the level above it blends and the weight of the second, in 1/256.</summary>
    private static (int First, int Second, int Weight)[] Taps(int aboveSize, int size)
    {
        var taps = new (int, int, int)[size];
        var scale = (double)aboveSize / size;
        for (var i = 0; i < size; i++)
        {
            var centre = ((i + 0.5) * scale) - 0.5;
            var first = (int)Math.Floor(centre);
            var weight = (int)Math.Round((centre - first) * 256);
            taps[i] = (Math.Clamp(first, 0, aboveSize - 1), Math.Clamp(first + 1, 0, aboveSize - 1), weight);
        }
        return taps;
    }

    private static int Blend(int from, int to, int weight) => from + ((((to - from) * weight) + 128) >> 8);
}
