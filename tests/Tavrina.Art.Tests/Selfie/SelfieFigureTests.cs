/*
 * Compares the layers of the figure pixel by pixel. One test blends the body, dress, hair and eyes
 * in that order with Stack and holds the result against the picture from Whole, allowing a few
 * pixels to differ. The other takes the variants of each part and requires equal alpha but unequal
 * pixels, which is what lets one variant replace another without uncovering or hiding anything
 * else.
 */
using Tavrina.Art.Selfie;
using Tavrina.Platform;

namespace Tavrina.Art.Tests.Selfie;

/// <summary>Tavrina's layers: stacked they give her back whole, and the variants of one part cover exactly the same pixels.</summary>
public sealed class SelfieFigureTests
{
    private static Texture2D Picture(Sprite sprite) => (Texture2D)sprite.Texture;

    /// <summary>Straight-alpha pictures laid over each other from the first up, as the window draws them.</summary>
    private static Rgba[] Stack(params Sprite[] layers)
    {
        // Four floats a pixel, starting transparent: colours run from 0 to 255 but alpha from 0 to
        // 1. The first layer sets the size, so the others must have no more pixels than it.
        var result = new float[Picture(layers[0]).GetPixels().Length * 4];
        foreach (var layer in layers)
        {
            var pixels = Picture(layer).GetPixels();
            for (var i = 0; i < pixels.Length; i++)
            {
                var a = pixels[i].A / 255f;
                var under = result[(i * 4) + 3];
                // Half-opaque 200 over half-opaque 100 gives alpha 0.5 + 0.5 * 0.5 = 0.75 and
                // colour (100 + 25) / 0.75, about 167. Where both are transparent the colour is
                // set to 0, as the division would be by zero.
                var outA = a + (under * (1 - a));
                for (var c = 0; c < 3; c++)
                {
                    var over = c switch { 0 => pixels[i].R, 1 => pixels[i].G, _ => pixels[i].B };
                    result[(i * 4) + c] = outA <= 0 ? 0 : ((over * a) + (result[(i * 4) + c] * under * (1 - a))) / outA;
                }
                result[(i * 4) + 3] = outA;
            }
        }
        // Rounding waits until all layers are blended, so its error does not build up from layer
        // to layer.
        return Enumerable.Range(0, result.Length / 4)
            .Select(i => new Rgba((byte)MathF.Round(result[i * 4]), (byte)MathF.Round(result[(i * 4) + 1]), (byte)MathF.Round(result[(i * 4) + 2]), (byte)MathF.Round(result[(i * 4) + 3] * 255)))
            .ToArray();
    }

    private static int Difference(Rgba a, Rgba b) =>
        Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A)));

    [Theory]
    [InlineData(EyeColour.Brown, HairColour.Brown, 1)]
    [InlineData(EyeColour.Blue, HairColour.Blonde, 2)]
    [InlineData(EyeColour.Green, HairColour.Black, 3)]
    [InlineData(EyeColour.Green, HairColour.Blonde, 4)]
    public void The_body_and_one_variant_of_each_part_stacked_give_her_back_whole(EyeColour eyes, HairColour hair, int dress)
    {
        var stacked = Stack(SelfieFigure.Body, SelfieFigure.Dress(dress), SelfieFigure.Hair(hair), SelfieFigure.Eyes(eyes));
        var whole = Picture(SelfieFigure.Whole(eyes, hair, dress)).GetPixels().ToArray();

        // The allowance grows with her size: 50,000 drawn pixels permit at most 49 that differ by
        // more than 40 in some channel.
        var drawn = whole.Count(p => p.A > 0);
        var off = Enumerable.Range(0, whole.Length).Count(i => Difference(stacked[i], whole[i]) > 40);
        // Only the soft edges where two parts meet may differ, and only a little.
        Assert.True(off < drawn / 1000, $"{off} of her {drawn} pixels differ from her whole picture");
    }

    public static TheoryData<string, Sprite[]> Groups() => new()
    {
        { "eyes", Enum.GetValues<EyeColour>().Select(SelfieFigure.Eyes).ToArray() },
        { "hair", Enum.GetValues<HairColour>().Select(SelfieFigure.Hair).ToArray() },
        { "dress", Enumerable.Range(1, SelfieFigure.DressCount).Select(SelfieFigure.Dress).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void The_variants_of_a_part_cover_the_same_pixels_and_differ_in_colour(string part, Sprite[] variants)
    {
        var coverage = Picture(variants[0]).GetPixels().ToArray().Select(p => p.A).ToArray();
        // Empty layers would have equal coverage too, so the comparison below means something only
        // once the first variant is known to hold pixels.
        Assert.True(coverage.Count(a => a > 0) > 1000, $"the {part} layer is nearly empty");
        foreach (var variant in variants.Skip(1))
        {
            Assert.Equal(coverage, Picture(variant).GetPixels().ToArray().Select(p => p.A));
            Assert.False(Picture(variants[0]).GetPixels().SequenceEqual(Picture(variant).GetPixels()), $"two {part} variants look the same");
        }
    }
}
