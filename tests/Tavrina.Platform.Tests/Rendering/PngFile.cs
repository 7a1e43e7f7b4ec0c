using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tavrina.Platform.Tests.Rendering;

/// <summary>Writes small 8-bit RGBA PNG files for the decoder's tests.</summary>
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

    private static byte[] Compress(byte[] data)
    {
        var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(data);
        }
        return packed.ToArray();
    }

    private static byte[] Assemble(int width, int height, byte[] imageData)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // red, green, blue and alpha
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
