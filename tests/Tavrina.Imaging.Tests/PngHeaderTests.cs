/*
 * Checks that PngHeader.ReadSize takes the width and height from a file PngEncoder wrote and gives
 * null for bytes that do not begin like one, using damaged copies of a good file.
 */
using Tavrina.Imaging;

namespace Tavrina.Imaging.Tests;

public sealed class PngHeaderTests
{
    [Fact]
    public void The_size_is_read_from_an_encoded_file()
    {
        var file = PngEncoder.Encode(300, 2, PngColour.Rgba, new byte[300 * 2 * 4], PngPacking.Fast);

        Assert.Equal((300, 2), PngHeader.ReadSize(file));
    }

    public static TheoryData<string, byte[]> NotPngFiles()
    {
        // The height fills bytes 20 to 23, so a cut to 23 bytes loses just its last byte.
        var file = PngEncoder.Encode(1, 1, PngColour.Rgb, new byte[3], PngPacking.Fast);
        var otherSignature = (byte[])file.Clone();
        otherSignature[1] = (byte)'J';
        var otherFirstChunk = (byte[])file.Clone();
        otherFirstChunk[12] = (byte)'X';
        return new()
        {
            { "empty", [] },
            { "cut inside the header", file[..23] },
            { "another signature", otherSignature },
            { "a first chunk other than IHDR", otherFirstChunk },
        };
    }

    [Theory]
    [MemberData(nameof(NotPngFiles))]
    public void Bytes_that_do_not_start_as_a_png_file_have_no_size(string what, byte[] bytes)
    {
        Assert.True(PngHeader.ReadSize(bytes) is null, what);
    }
}
