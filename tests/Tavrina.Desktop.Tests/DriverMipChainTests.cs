namespace Tavrina.Desktop.Tests;

/// <summary>
/// The smaller levels of the glyph atlases and of small pictures, made on the CPU: they must hold what the software
/// GL driver would have made, or the labels and pictures drawn small would change. The expected bytes are the driver's: each blend rounds to nearest on
/// its own, so a two by two average rounds up more often than one rounded sum, and a side that does not halve
/// exactly blends the two texels nearest each centre with weights of 1/256.
/// </summary>
public sealed class DriverMipChainTests
{
    public static TheoryData<int, int, int, byte[], byte[]> Chains => new()
    {
        // (0 + 1 + 1 + 2) / 4 is 1 rounded once, but 2 blended twice.
        { 1, 2, 2, [0, 1, 1, 2], [2] },
        // Rising and falling pairs round the same way; the last level blends the two averages again.
        { 1, 4, 1, [10, 20, 30, 41], [15, 36, 26] },
        { 1, 2, 1, [41, 30], [36] },
        // Three rows to one: the centre row alone.
        { 1, 1, 3, [0, 100, 200], [100] },
        // Nine rows to four, as a 256-row step of the atlas ends up after eight halvings.
        { 1, 1, 9, [0, 10, 20, 30, 40, 50, 60, 70, 80], [6, 29, 51, 74, 18, 63, 41] },
        // A picture's channels blend each on its own, as the single channel does.
        { 4, 2, 1, [41, 10, 0, 255, 30, 41, 1, 255], [36, 26, 1, 255] },
        { 4, 2, 2, [0, 41, 10, 200, 1, 30, 20, 200, 1, 0, 30, 100, 2, 0, 41, 100], [2, 18, 26, 150] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public unsafe void Each_level_follows_the_one_above_as_the_driver_makes_it(int texelBytes, int width, int height, byte[] picture, byte[] smallerLevels)
    {
        var chain = new byte[DriverMipChain.Length(width, height, texelBytes)];
        Assert.Equal(picture.Length + smallerLevels.Length, chain.Length);
        picture.CopyTo(chain, 0);

        fixed (byte* start = chain)
        {
            DriverMipChain.Fill(start, width, height, texelBytes);
        }

        Assert.Equal(picture.Concat(smallerLevels), chain);
    }
}
