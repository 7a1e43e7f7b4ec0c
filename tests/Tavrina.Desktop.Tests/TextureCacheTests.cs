using Tavrina.Platform;

namespace Tavrina.Desktop.Tests;

public sealed class TextureCacheTests
{
    // Lengths below, at and past the vector width, with the one clear pixel first, inside a vector and in the tail.
    [Theory]
    [InlineData(1, -1, true)]
    [InlineData(37, -1, true)]
    [InlineData(256, -1, true)]
    [InlineData(1, 0, false)]
    [InlineData(37, 0, false)]
    [InlineData(37, 5, false)]
    [InlineData(37, 36, false)]
    [InlineData(256, 255, false)]
    public void A_picture_is_opaque_only_when_every_pixel_is(int length, int clearAt, bool opaque)
    {
        var pixels = Enumerable.Repeat(new Rgba(10, 20, 30), length).ToArray();
        if (clearAt >= 0)
        {
            pixels[clearAt] = new Rgba(255, 255, 255, 254);
        }

        Assert.Equal(opaque, TextureCache.IsOpaque(pixels));
    }
}
