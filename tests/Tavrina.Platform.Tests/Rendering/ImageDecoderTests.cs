/*
 * Checks that ImageDecoder turns PNG and JPEG bytes into textures and returns null for what it
 * refuses. PngFile makes the PNG inputs: Encode from rows of pixels, Uniform from a size and
 * format, and Claiming with a header of any size. The refusals cover damaged data, sides over
 * MaxSide, more pixels than the budget and data that unpacks beyond its header. The longer Decode
 * overload also gives the reason in its last argument, which stays empty on success.
 */
namespace Tavrina.Platform.Tests.Rendering;

public sealed class ImageDecoderTests
{
    private static readonly Rgba Red = new(255, 0, 0);
    private static readonly Rgba Green = new(0, 255, 0);
    private static readonly Rgba Blue = new(0, 0, 255);
    /// <summary>
    /// With half alpha, white must stay 255 in each colour. A decoder that multiplied colour by
    /// alpha would give about 128.
    /// </summary>
    private static readonly Rgba HalfClearWhite = new(255, 255, 255, 128);
    /// <summary>
    /// Four different values, so swapped channels or a lost alpha would show.
    /// </summary>
    private static readonly Rgba Grey = new(10, 20, 30, 40);
    private static readonly Rgba Black = new(0, 0, 0);

    /// <summary>16 × 16, the upper half red and the lower half blue, at quality 95.</summary>
    private const string RedOverBlueJpeg =
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/" +
        "2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAAQABADAREAAhEBAxEB/8QAFQAB" +
        "AQAAAAAAAAAAAAAAAAAAAAj/xAAUEAEAAAAAAAAAAAAAAAAAAAAA/8QAFwEBAQEBAAAAAAAAAAAAAAAAAAoICf/EABQRAQAAAAAAAAAAAAAAAAAAAAD/2gAMAwEA" +
        "AhEDEQA/AIvZTd/AEhqqE14D/9k=";

    [Fact]
    public void A_png_keeps_every_pixel_and_its_top_row_lands_on_the_highest_row()
    {
        var png = PngFile.Encode([
            [Red, Green, HalfClearWhite],
            [Blue, Grey, Black],
        ]);

        var texture = ImageDecoder.Decode(png, "http://h/toy.png");

        Assert.NotNull(texture);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal("http://h/toy.png", texture.Name);
        // Encode takes the top row first, while a texture stores its bottom row first, so the rows
        // come out swapped and each keeps its order from left to right.
        Assert.Equal([Blue, Grey, Black, Red, Green, HalfClearWhite], texture.GetPixels().ToArray());
        Assert.True(texture.Version > 0, "the picture is marked ready to show");
    }

    [Fact]
    public void A_jpeg_decodes_with_its_upper_half_on_the_upper_rows()
    {
        var texture = ImageDecoder.Decode(Convert.FromBase64String(RedOverBlueJpeg));

        Assert.NotNull(texture);
        Assert.Equal((16, 16), (texture.Width, texture.Height));
        // Row 12 lies in the upper half (8 to 15) and row 3 in the lower. Both keep away from the
        // border, where JPEG compression may blend the colours.
        AssertClose(Red, texture.GetPixel(4, 12));
        AssertClose(Blue, texture.GetPixel(4, 3));
    }

    public static TheoryData<string, byte[]?> NotPictures()
    {
        var png = PngFile.Encode([[Red, Green], [Blue, Black]]);
        // A PNG starts with an 8-byte signature and a 25-byte header chunk and ends with a 12-byte
        // closing chunk. The cut at 40 therefore falls just inside the chunk after the header, and
        // the replaced case keeps the first 33 and last 12 bytes around 40 zeros.
        return new()
        {
            { "null", null },
            { "no bytes", [] },
            { "a web page", "<html><body>Not Found</body></html>"u8.ToArray() },
            { "the word wrong", "wrong"u8.ToArray() },
            { "a cut-off png", png[..40] },
            { "a png signature alone", png[..8] },
            { "a png with its data replaced", [.. png[..33], .. new byte[40], .. png[^12..]] },
            { "a jpeg cut off inside its tables", Convert.FromBase64String(RedOverBlueJpeg)[..150] },
        };
    }

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Bytes_that_are_not_a_picture_give_no_texture(string what, byte[]? bytes)
    {
        // The name of the case serves as the failure message, since the bytes alone would not tell
        // which one broke.
        Assert.True(ImageDecoder.Decode(bytes) is null, what);
    }

    [Theory]
    [InlineData(ImageDecoder.MaxSide + 1, 1)]
    [InlineData(1, ImageDecoder.MaxSide + 1)]
    public void A_whole_picture_wider_or_taller_than_the_limit_is_refused(int width, int height)
    {
        // One pixel thick, so the picture has only 8193 pixels and stays far below the pixel
        // budget. Only the limit on the sides can refuse it.
        var rows = Enumerable.Range(0, height).Select(_ => Enumerable.Repeat(Green, width).ToArray()).ToArray();

        Assert.Null(ImageDecoder.Decode(PngFile.Encode(rows)));
    }

    [Theory]
    [InlineData(ImageDecoder.MaxSide, 1)]
    [InlineData(1, ImageDecoder.MaxSide)]
    public void A_picture_as_wide_or_as_tall_as_the_limit_decodes(int width, int height)
    {
        // The limit itself is allowed: 8192 by 1 must decode, one more must not.
        var rows = Enumerable.Range(0, height).Select(_ => Enumerable.Repeat(Green, width).ToArray()).ToArray();

        var texture = ImageDecoder.Decode(PngFile.Encode(rows));

        Assert.NotNull(texture);
        Assert.Equal((width, height), (texture.Width, texture.Height));
    }

    [Theory]
    [InlineData(100_000, 100_000)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(0, 4)]
    public void A_header_claiming_an_absurd_size_is_refused(int width, int height)
    {
        // 100,000 × 100,000 is ten thousand million, too large for an int, so a product taken in
        // 32 bits could wrap to a harmless number. A side of zero is refused as well.
        Assert.Null(ImageDecoder.Decode(PngFile.Claiming(width, height)));
    }

    [Theory]
    [InlineData(6, 8, false)]
    [InlineData(6, 8, true)]
    [InlineData(2, 8, true)]
    [InlineData(2, 16, false)]
    [InlineData(0, 1, true)]
    [InlineData(0, 16, true)]
    [InlineData(4, 8, true)]
    public void A_png_of_any_colour_type_and_depth_plain_or_interlaced_decodes_also_with_some_padding(byte colourType, byte bitDepth, bool interlaced)
    {
        // In PNG, colour type 0 is grey, 2 is RGB, 4 is grey with alpha and 6 is RGB with alpha.
        // At 1 bit a row of 13 pixels does not fill whole bytes, and sides of 13 and 7 split
        // unevenly into interlace passes. A surplus of 1000 bytes must still be accepted.
        foreach (var padding in new[] { 0, 1000 })
        {
            var texture = ImageDecoder.Decode(PngFile.Uniform(13, 7, colourType, bitDepth, interlaced, padding), "", ImageDecoder.MaxPixels, out var problem);

            Assert.True(texture is not null, $"padding {padding}: {problem}");
            Assert.Equal((13, 7), (texture.Width, texture.Height));
        }
    }

    /// <summary>
    /// 2048 × 2048 is exactly the budget of 4194304 and passes, while one more column is refused.
    /// 8192 × 8192 keeps within the sides but not the budget. The last case shows that the side
    /// limit holds even when the budget is unlimited.
    /// </summary>
    [Theory]
    [InlineData(2048, 2048, ImageDecoder.MaxPixels, "")]
    [InlineData(2049, 2048, ImageDecoder.MaxPixels, "2049×2048 pixels, more than the 4194304 a picture may have here")]
    [InlineData(8192, 8192, ImageDecoder.MaxPixels, "8192×8192 pixels, more than the 4194304 a picture may have here")]
    [InlineData(10, 10, 100, "")]
    [InlineData(11, 10, 100, "11×10 pixels, more than the 100 a picture may have here")]
    [InlineData(8193, 1, long.MaxValue, "8193×1 pixels, outside the 8192 pixels a side a picture may have")]
    public void A_picture_over_the_pixel_budget_is_refused_from_its_header_and_the_problem_names_its_size(int width, int height, long maxPixels, string expectedProblem)
    {
        var png = PngFile.Uniform(width, height);

        var texture = ImageDecoder.Decode(png, "", maxPixels, out var problem);

        Assert.Equal(expectedProblem, problem);
        (int, int)? size = texture is null ? null : (texture.Width, texture.Height);
        // An empty expected problem marks a case that must decode. In the others the size must be
        // null, so a reported problem never comes with a texture.
        Assert.Equal(expectedProblem == "" ? (width, height) : null, size);
    }

    [Fact]
    public void A_png_whose_data_unpacks_far_past_its_header_is_refused_without_being_unpacked_into_memory()
    {
        // 64 MiB of extra data behind a 16×16 header. It is built before the measurement starts,
        // so its own memory is not counted.
        var liar = PngFile.Uniform(16, 16, extraBytes: 64L * 1024 * 1024);
        // Counts all bytes this thread has ever allocated, freed or not, so a large buffer shows
        // even after collection and other threads do not disturb the figure.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

        var texture = ImageDecoder.Decode(liar, "", ImageDecoder.MaxPixels, out var problem);

        Assert.Null(texture);
        Assert.Equal("its compressed pixels unpack to more than its 16×16 header holds", problem);
        // Allows the file's own length plus 2 MiB for working buffers, far less than the 64 MiB
        // that full unpacking would take.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore < liar.Length + (2 << 20), "the data was unpacked into memory");
    }

    /// <summary>
    /// JPEG is lossy, so each colour may be off by up to 8. Alpha is not compared.
    /// </summary>
    private static void AssertClose(Rgba expected, Rgba actual)
    {
        Assert.True(
            Math.Abs(expected.R - actual.R) <= 8 && Math.Abs(expected.G - actual.G) <= 8 && Math.Abs(expected.B - actual.B) <= 8,
            $"expected about {expected}, got {actual}");
    }
}
