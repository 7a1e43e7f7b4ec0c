using System.Buffers.Binary;
using System.IO.Compression;
using Tavrina.Imaging;

namespace Tavrina.Imaging.Tests;

public sealed class PngEncoderTests
{
    // Three by two: red, red, blue above; green, green at half alpha and a clear pixel below.
    private static readonly byte[] FixtureRgba = [255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 255, 255, 0, 255, 0, 255, 0, 255, 0, 128, 0, 0, 0, 0];
    private static readonly byte[] FixtureRgb = [255, 0, 0, 255, 0, 0, 0, 0, 255, 0, 255, 0, 0, 255, 0, 0, 0, 0];

    /// <summary>
    /// The files the engine (bundles, gallery, share sheet) and the server (product pictures) wrote for the
    /// fixture before they shared one encoder: the bytes on the wire and on disk stay these.
    /// </summary>
    [Theory]
    [InlineData(PngColour.Rgba, PngPacking.Fast,
        "89504e470d0a1a0a0000000d49484452000000030000000208060000009d74661a0000001749444154789c63f8cfc0f01f8461140836303030300000900c0978f1b6dad00000000049454e44ae426082")]
    [InlineData(PngColour.Rgb, PngPacking.Fast,
        "89504e470d0a1a0a0000000d49484452000000030000000208020000001216f14d0000001249444154789c63f8cfc0f09f81014cc098003ad904fcab5a33b50000000049454e44ae426082")]
    [InlineData(PngColour.Rgb, PngPacking.Smallest,
        "89504e470d0a1a0a0000000d49484452000000030000000208020000001216f14d000000134944415478da63fccf00028c0cff8108ca0400261b0302e8c8a17a0000000049454e44ae426082")]
    public void The_fixture_is_written_byte_for_byte_as_before(PngColour colour, PngPacking packing, string expectedHex)
    {
        var pixels = colour == PngColour.Rgba ? FixtureRgba : FixtureRgb;

        var file = PngEncoder.Encode(3, 2, colour, pixels, packing);

        Assert.Equal(expectedHex, Convert.ToHexStringLower(file));
    }

    [Theory]
    [InlineData(PngColour.Rgb, PngPacking.Fast)]
    [InlineData(PngColour.Rgb, PngPacking.Smallest)]
    [InlineData(PngColour.Rgba, PngPacking.Fast)]
    [InlineData(PngColour.Rgba, PngPacking.Smallest)]
    public void Every_pixel_reads_back_as_it_was_given(PngColour colour, PngPacking packing)
    {
        const int width = 37, height = 23;
        var channels = colour == PngColour.Rgba ? 4 : 3;
        var pixels = new byte[width * height * channels];
        var random = new Random(11);
        // Flat bands with noise in some rows, so both the left and the upper differences get chosen.
        for (var i = 0; i < pixels.Length; i++)
        {
            var row = i / (width * channels);
            pixels[i] = row % 3 == 0 ? (byte)random.Next(256) : (byte)(row * 9 + (i % channels) * 60);
        }

        var file = PngEncoder.Encode(width, height, colour, pixels, packing);

        Assert.Equal((width, height), PngHeader.ReadSize(file));
        Assert.Equal((byte)colour, file[25]);
        Assert.Equal(pixels, Unfiltered(InflatedData(file), width * channels, channels));
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 11)]
    [InlineData(2, 2, 13)]
    [InlineData(-1, 4, 12)]
    public void Pixels_that_do_not_fill_the_picture_are_refused(int width, int height, int byteCount)
    {
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(width, height, PngColour.Rgb, new byte[byteCount], PngPacking.Fast));
    }

    // The chunks are walked with their CRCs checked by a table of our own, so the library's CRC is checked too.
    private static byte[] InflatedData(byte[] file)
    {
        using var data = new MemoryStream();
        for (var at = 8; at < file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var typeAndData = file.AsSpan(at + 4, length + 4);
            Assert.Equal(Crc32(typeAndData), BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length)));
            if (typeAndData[..4].SequenceEqual("IDAT"u8))
            {
                data.Write(typeAndData[4..]);
            }
            at += length + 12;
        }
        data.Position = 0;
        using var zlib = new ZLibStream(data, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        return raw.ToArray();
    }

    private static byte[] Unfiltered(byte[] raw, int stride, int channels)
    {
        var height = raw.Length / (stride + 1);
        var pixels = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                var value = raw[(y * (stride + 1)) + 1 + i];
                var left = i >= channels ? pixels[(y * stride) + i - channels] : 0;
                var up = y > 0 ? pixels[((y - 1) * stride) + i] : 0;
                pixels[(y * stride) + i] = filter switch
                {
                    0 => value,
                    1 => (byte)(value + left),
                    2 => (byte)(value + up),
                    _ => throw new InvalidDataException($"Row {y} uses filter {filter}, which the encoder never writes."),
                };
            }
        }
        return pixels;
    }

    // Over the chunk's type and data, as the file format says; a chunk the encoder sums wrongly fails here.
    private static uint Crc32(ReadOnlySpan<byte> bytes) => System.IO.Hashing.Crc32.HashToUInt32(bytes);
}
