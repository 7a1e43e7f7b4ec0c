/*
 * Turns raw pixel rows into a complete PNG file held in memory. Encode checks the size against the
 * byte count and writes the header chunk, then one of two row builders puts a filter byte before
 * each row. Both builders return the same layout, so Compress and WriteChunk work the same for
 * either. The format fixes the chunk order, and no state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Tavrina.Imaging;

/// <summary>
/// Writes 8-bit pictures as PNG files: the signature, one IHDR, one IDAT and IEND. The engine's pictures
/// (content bundles, the gallery, the share sheet) and the server's product pictures are all written here.
/// </summary>
public static class PngEncoder
{
    private const byte NoFilter = 0;
    private const byte SubFilter = 1;
    private const byte UpFilter = 2;

    /// <param name="pixels">The rows top first, each pixel its channels' bytes in the order <paramref name="colour"/> names.</param>
    public static byte[] Encode(int width, int height, PngColour colour, ReadOnlySpan<byte> pixels, PngPacking packing)
    {
        var bytesPerPixel = BytesPerPixel(colour);
        // Multiplying as long keeps a huge width and height from wrapping round to a length that
        // happens to match.
        if (width <= 0 || height <= 0 || pixels.Length != (long)width * height * bytesPerPixel)
        {
            throw new ArgumentException($"A {width}×{height} {colour} picture needs {(long)width * height * bytesPerPixel} bytes of pixels, not {pixels.Length}.", nameof(pixels));
        }

        using var file = new MemoryStream();
        file.Write(PngHeader.Signature);
        // The last three bytes are never assigned, so they count on this memory starting zeroed.
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = (byte)colour;
        // compression, filter and interlace methods stay 0
        WriteChunk(file, "IHDR"u8, header);

        var rows = packing == PngPacking.Smallest
            ? DifferenceRows(width, height, bytesPerPixel, pixels)
            : PlainRows(width, height, bytesPerPixel, pixels);
        WriteChunk(file, "IDAT"u8, Compress(rows, packing == PngPacking.Smallest ? CompressionLevel.SmallestSize : CompressionLevel.Optimal));
        WriteChunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    private static int BytesPerPixel(PngColour colour) => colour switch
    {
        PngColour.Rgb => 3,
        PngColour.Rgba => 4,
        _ => throw new ArgumentOutOfRangeException(nameof(colour), colour, "Only RGB and RGBA pictures are written."),
    };

    private static byte[] PlainRows(int width, int height, int bytesPerPixel, ReadOnlySpan<byte> pixels)
    {
        var stride = width * bytesPerPixel;
        // One extra byte per row holds the filter: a 2×2 RGB picture has a stride of 6 and takes
        // 14 bytes.
        var rows = new byte[height * (stride + 1)];
        for (var y = 0; y < height; y++)
        {
            rows[y * (stride + 1)] = NoFilter;
            pixels.Slice(y * stride, stride).CopyTo(rows.AsSpan((y * (stride + 1)) + 1, stride));
        }
        return rows;
    }

    private static byte[] DifferenceRows(int width, int height, int bytesPerPixel, ReadOnlySpan<byte> pixels)
    {
        var stride = width * bytesPerPixel;
        var rows = new byte[height * (stride + 1)];
        var sub = new byte[stride];
        var up = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * stride, stride);
            var above = y == 0 ? default : pixels.Slice((y - 1) * stride, stride);
            long subCost = 0, upCost = 0;
            for (var i = 0; i < stride; i++)
            {
                // Compares the same channel one pixel to the left, taken as 0 for the first pixel.
                // The cast wraps modulo 256, so going from 250 to 4 stores 10.
                sub[i] = (byte)(row[i] - (i >= bytesPerPixel ? row[i - bytesPerPixel] : 0));
                up[i] = (byte)(row[i] - (y == 0 ? 0 : above[i]));
                // Read as signed, a stored 246 costs 10, as a step of 10 the other way does.
                // Widening to int comes first because Math.Abs throws on an sbyte of -128.
                subCost += Math.Abs((int)(sbyte)sub[i]);
                upCost += Math.Abs((int)(sbyte)up[i]);
            }
            // Flat-coloured drawings compress best when each row is stored as its differences.
            var at = y * (stride + 1);
            // A tie goes to the differences from the left.
            rows[at] = subCost <= upCost ? SubFilter : UpFilter;
            (subCost <= upCost ? sub : up).CopyTo(rows.AsSpan(at + 1, stride));
        }
        return rows;
    }

    private static byte[] Compress(byte[] rows, CompressionLevel level)
    {
        using var packed = new MemoryStream();
        // The zlib stream must be disposed before the bytes are taken, since its final data and
        // checksum are written only then.
        using (var zlib = new ZLibStream(packed, level, leaveOpen: true))
        {
            zlib.Write(rows);
        }
        return packed.ToArray();
    }

    private static void WriteChunk(Stream file, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        // The length counts the data alone, so IEND writes 0 here.
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        file.Write(number);
        file.Write(type);
        file.Write(data);
        var crc = new Crc32();
        // The checksum covers the type and the data but not the length, and is stored big-endian
        // like the other numbers.
        crc.Append(type);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc.GetCurrentHashAsUInt32());
        file.Write(number);
    }
}
