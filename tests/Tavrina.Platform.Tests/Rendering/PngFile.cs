using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tavrina.Platform.Tests.Rendering;

/// <summary>Writes PNG files for the decoder's tests: small 8-bit RGBA ones pixel by pixel, and large or lying ones row by row.</summary>
internal static class PngFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <param name="rowsTopFirst">The rows as a file stores them, the top row first.</param>
    public static byte[] Encode(Rgba[][] rowsTopFirst)
    {
        var height = rowsTopFirst.Length;
        var width = rowsTopFirst[0].Length;
        var raw = new MemoryStream();
        foreach (var row in rowsTopFirst)
        {
            raw.WriteByte(0);
            foreach (var p in row)
            {
                raw.Write([p.R, p.G, p.B, p.A]);
            }
        }
        return Assemble(width, height, Compress(raw.ToArray()));
    }

    /// <summary>A file whose header claims <paramref name="width"/> × <paramref name="height"/> but whose data holds one row only.</summary>
    public static byte[] Claiming(int width, int height) =>
        Assemble(width, height, Compress([0, 1, 2, 3, 4]));

    /// <summary>
    /// A whole picture of one colour in any colour type and bit depth, plainly or interlaced, packed row by row so
    /// that a picture of hundreds of megabytes of pixels never is in memory; <paramref name="extraBytes"/> zeros
    /// follow the pixel data, as an encoder that pads or a file that lies about its size would have them.
    /// </summary>
    public static byte[] Uniform(int width, int height, byte colourType = 6, byte bitDepth = 8, bool interlaced = false, long extraBytes = 0)
    {
        var channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            foreach (var (columns, rows) in Passes(width, height, interlaced))
            {
                var row = new byte[1 + ((columns * channels * bitDepth) + 7) / 8];
                row.AsSpan(1).Fill(0x5A);
                for (var y = 0; y < rows; y++)
                {
                    zlib.Write(row);
                }
            }
            var zeros = new byte[1 << 20];
            for (var left = extraBytes; left > 0; left -= zeros.Length)
            {
                zlib.Write(zeros, 0, (int)Math.Min(left, zeros.Length));
            }
        }
        return Assemble(width, height, packed.ToArray(), colourType, bitDepth, interlaced);
    }

    // The seven interlacing passes: where each starts and how far apart its pixels are, across and down.
    private static IEnumerable<(int Columns, int Rows)> Passes(int width, int height, bool interlaced)
    {
        if (!interlaced)
        {
            yield return (width, height);
            yield break;
        }
        int[][] passes = [[0, 0, 8, 8], [4, 0, 8, 8], [0, 4, 4, 8], [2, 0, 4, 4], [0, 2, 2, 4], [1, 0, 2, 2], [0, 1, 1, 2]];
        foreach (var p in passes)
        {
            var columns = (width - p[0] + p[2] - 1) / p[2];
            var rows = (height - p[1] + p[3] - 1) / p[3];
            if (columns > 0 && rows > 0)
            {
                yield return (columns, rows);
            }
        }
    }

    private static byte[] Compress(byte[] data)
    {
        var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(data);
        }
        return packed.ToArray();
    }

    private static byte[] Assemble(int width, int height, byte[] imageData, byte colourType = 6, byte bitDepth = 8, bool interlaced = false)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth; // bits per channel
        header[9] = colourType; // 6: red, green, blue and alpha
        header[12] = (byte)(interlaced ? 1 : 0);
        var file = new MemoryStream();
        file.Write(Signature);
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", imageData);
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        var typeBytes = Encoding.ASCII.GetBytes(type);
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        file.Write(number);
        file.Write(typeBytes);
        file.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32([.. typeBytes, .. data]));
        file.Write(number);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var bit = 0; bit < 8; bit++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }
}
