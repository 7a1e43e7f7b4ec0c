/*
 * Turns raw RGB rows into a complete PNG file in memory. EncodeRgb checks the pixel count, then
 * writes the signature and the three chunks in the order the format demands; Compress filters and
 * deflates the rows for IDAT, and WriteChunk frames each chunk with its length and CRC. The CRC
 * table is built once and shared by all calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tavrina.Server.Pictures;

/// <summary>Writes 8-bit RGB pictures as PNG files: one IHDR, one IDAT and IEND.</summary>
internal static class PngEncoder
{
    private const int BytesPerPixel = 3;
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] EncodeRgb(int width, int height, ReadOnlySpan<byte> pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height * BytesPerPixel)
            throw new ArgumentException("the pixels must hold width × height RGB triples", nameof(pixels));

        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour, no alpha
        // compression, filter and interlace methods stay 0
        WriteChunk(output, "IHDR", header);

        WriteChunk(output, "IDAT", Compress(width, height, pixels));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// Each stored row starts with its filter type, 1 for the difference from the pixel to the left
    /// and 2 for the difference from the row above, hence stride + 1. Both buffers are reused, as
    /// the chosen one is written before the next row overwrites them.
    /// </summary>
    private static byte[] Compress(int width, int height, ReadOnlySpan<byte> pixels)
    {
        var stride = width * BytesPerPixel;
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var sub = new byte[stride + 1];
            var up = new byte[stride + 1];
            sub[0] = 1;
            up[0] = 2;
            for (var y = 0; y < height; y++)
            {
                var row = pixels.Slice(y * stride, stride);
                var above = y == 0 ? default : pixels.Slice((y - 1) * stride, stride);
                long subCost = 0, upCost = 0;
                for (var i = 0; i < stride; i++)
                {
                    // Differences wrap modulo 256, and a decoder's addition wraps back: 10 after
                    // 250 is stored as 16.
                    sub[i + 1] = (byte)(row[i] - (i >= BytesPerPixel ? row[i - BytesPerPixel] : 0));
                    up[i + 1] = (byte)(row[i] - (y == 0 ? 0 : above[i]));
                    // Read as signed, 250 costs 6, so small steps in either direction count as
                    // cheap. A tie goes to the left difference.
                    subCost += Math.Abs((int)(sbyte)sub[i + 1]);
                    upCost += Math.Abs((int)(sbyte)up[i + 1]);
                }
                // Flat-coloured drawings compress best when each row is stored as its differences.
                zlib.Write(subCost <= upCost ? sub : up);
            }
        }
        // Read only after the zlib stream is disposed, which writes the last block and the
        // checksum.
        return compressed.ToArray();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);

        Span<byte> typeBytes = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, typeBytes);
        output.Write(typeBytes);
        output.Write(data);

        // The CRC covers type and data but not the length.
        var crc = UpdateCrc(UpdateCrc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        output.Write(number);
    }

    internal static uint Crc32(ReadOnlySpan<byte> data) => UpdateCrc(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    /// <summary>
    /// Carries the raw register, so calls can be chained; callers supply the starting value and the
    /// final inversion.
    /// </summary>
    private static uint UpdateCrc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is the register after eight single-bit steps, so UpdateCrc can take a whole byte at
    /// a time. For n = 128, seven shifts leave 1 and the eighth step gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
