/*
 * Checks that Rgba.FromHex reads six or eight hex digits, the # being optional, and throws
 * FormatException for other lengths or letters.
 */
namespace Tavrina.Imaging.Tests;

public sealed class RgbaTests
{
    [Theory]
    [InlineData("#FF8FB8", 255, 143, 184, 255)]
    [InlineData("00000022", 0, 0, 0, 34)]
    [InlineData("#3b2a2aff", 59, 42, 42, 255)]
    public void Hex_text_gives_the_colour(string hex, byte red, byte green, byte blue, byte alpha)
    {
        var colour = Rgba.FromHex(hex);

        Assert.Equal(new Rgba(red, green, blue, alpha), colour);
        // Alpha must survive the text form too: 0x22 is 34, while six digits give 255.
        Assert.Equal(colour, Rgba.FromHex(colour.ToString()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#FF8FB")]
    [InlineData("#FF8FB8A")]
    [InlineData("#GG8FB8")]
    [InlineData("#FF8FB8AABB")]
    public void Text_that_is_no_colour_is_refused(string hex)
    {
        Assert.Throws<FormatException>(() => Rgba.FromHex(hex));
    }
}
