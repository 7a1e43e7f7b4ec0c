using System.Buffers.Binary;
using System.IO.Compression;

namespace Tavrina.Platform;

/// <summary>
/// Encodes a texture as an 8-bit RGBA PNG file, the form pictures take inside a content bundle, or as an
/// 8-bit RGB one for an opaque picture such as a photo of the screen.
/// </summary>
internal static class PngWriter
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <param name="withAlpha">False leaves the alpha channel out: every pixel is stored opaque.</param>
    public static byte[] Encode(Texture2D texture, bool withAlpha = true)
    {
        var width = texture.Width;
        var height = texture.Height;
        var pixels = texture.GetPixels();
        var channels = withAlpha ? 4 : 3;
        var raw = new byte[height * ((width * channels) + 1)];
        var at = 0;
        // A file keeps the top row first; a texture keeps it last.
        for (var y = height - 1; y >= 0; y--)
        {
            raw[at++] = 0;
            foreach (var p in pixels.Slice(y * width, width))
            {
                raw[at++] = p.R;
                raw[at++] = p.G;
                raw[at++] = p.B;
                if (withAlpha)
                {
                    raw[at++] = p.A;
                }
            }
        }

        using var file = new MemoryStream();
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = (byte)(withAlpha ? 6 : 2); // red, green, blue and alpha, or red, green and blue
        WriteChunk(file, "IHDR"u8, header);
        WriteChunk(file, "IDAT"u8, Compress(raw));
        WriteChunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    /// <summary>The width and height a PNG file's header claims, or null when the bytes do not start as a PNG file.</summary>
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> file)
    {
        if (file.Length < 24 || !file[..8].SequenceEqual(Signature) || !file.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return null;
        }
        return (BinaryPrimitives.ReadInt32BigEndian(file.Slice(16, 4)), BinaryPrimitives.ReadInt32BigEndian(file.Slice(20, 4)));
    }

    private static byte[] Compress(byte[] data)
    {
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(data);
        }
        return packed.ToArray();
    }

    private static void WriteChunk(Stream file, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        file.Write(number);
        file.Write(type);
        file.Write(data);
        var crc = Crc(0xFFFFFFFFu, type);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        file.Write(number);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
