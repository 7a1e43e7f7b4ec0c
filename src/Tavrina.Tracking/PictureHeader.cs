using System.Buffers.Binary;

namespace Tavrina.Tracking;

/// <summary>
/// A picture file's kind and size as its first bytes say them, read before any pixel is decoded: a small file
/// can still unpack to a picture of billions of pixels.
/// </summary>
public readonly record struct PictureHeader(string Format, long Width, long Height)
{
    public const string KnownFormats = "PNG, JPEG, BMP or WebP";

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public long Pixels => Width * Height;

    /// <exception cref="InvalidDataException">The bytes are none of the known kinds, or do not say the picture's size.</exception>
    public static PictureHeader Read(ReadOnlySpan<byte> file)
    {
        if (file.StartsWith(PngSignature))
        {
            return Png(file);
        }
        if (file.Length >= 3 && file[0] == 0xFF && file[1] == 0xD8 && file[2] == 0xFF)
        {
            return Jpeg(file);
        }
        if (file.StartsWith("BM"u8))
        {
            return Bmp(file);
        }
        if (file.Length >= 16 && file.StartsWith("RIFF"u8) && file[8..12].SequenceEqual("WEBP"u8))
        {
            return WebP(file);
        }
        throw new InvalidDataException($"The picture is not a {KnownFormats} file.");
    }

    private static PictureHeader Png(ReadOnlySpan<byte> file)
    {
        if (file.Length < 24 || !file[12..16].SequenceEqual("IHDR"u8))
        {
            throw Sizeless("PNG");
        }
        return Sized("PNG", BinaryPrimitives.ReadUInt32BigEndian(file[16..]), BinaryPrimitives.ReadUInt32BigEndian(file[20..]));
    }

    /// <summary>The size is in the first frame segment; the segments before it are stepped over by their lengths.</summary>
    private static PictureHeader Jpeg(ReadOnlySpan<byte> file)
    {
        var at = 2;
        while (at + 4 <= file.Length)
        {
            if (file[at] != 0xFF)
            {
                break;
            }
            var marker = file[at + 1];
            if (marker == 0xFF)
            {
                at++;
                continue;
            }
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                at += 2;
                continue;
            }
            if (marker is 0xD9 or 0xDA)
            {
                break;
            }
            var length = BinaryPrimitives.ReadUInt16BigEndian(file[(at + 2)..]);
            if (length < 2)
            {
                break;
            }
            var isFrame = marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            if (isFrame)
            {
                if (at + 9 > file.Length || length < 7)
                {
                    break;
                }
                var height = BinaryPrimitives.ReadUInt16BigEndian(file[(at + 5)..]);
                var width = BinaryPrimitives.ReadUInt16BigEndian(file[(at + 7)..]);
                // A height of 0 is given later in the scan, which would have to be decoded to be known.
                return height == 0 ? throw Sizeless("JPEG") : Sized("JPEG", width, height);
            }
            at += 2 + length;
        }
        throw Sizeless("JPEG");
    }

    private static PictureHeader Bmp(ReadOnlySpan<byte> file)
    {
        if (file.Length < 26)
        {
            throw Sizeless("BMP");
        }
        var infoLength = BinaryPrimitives.ReadUInt32LittleEndian(file[14..]);
        if (infoLength == 12)
        {
            return Sized("BMP", BinaryPrimitives.ReadUInt16LittleEndian(file[18..]), BinaryPrimitives.ReadUInt16LittleEndian(file[20..]));
        }
        if (infoLength < 40)
        {
            throw Sizeless("BMP");
        }
        // A negative height stores the rows from the top down; the size is the same.
        return Sized("BMP", Math.Abs((long)BinaryPrimitives.ReadInt32LittleEndian(file[18..])), Math.Abs((long)BinaryPrimitives.ReadInt32LittleEndian(file[22..])));
    }

    private static PictureHeader WebP(ReadOnlySpan<byte> file)
    {
        var chunk = file[12..16];
        if (chunk.SequenceEqual("VP8 "u8) && file.Length >= 30 && file[23] == 0x9D && file[24] == 0x01 && file[25] == 0x2A)
        {
            return Sized("WebP", BinaryPrimitives.ReadUInt16LittleEndian(file[26..]) & 0x3FFF, BinaryPrimitives.ReadUInt16LittleEndian(file[28..]) & 0x3FFF);
        }
        if (chunk.SequenceEqual("VP8L"u8) && file.Length >= 25 && file[20] == 0x2F)
        {
            var bits = BinaryPrimitives.ReadUInt32LittleEndian(file[21..]);
            return Sized("WebP", (bits & 0x3FFF) + 1, ((bits >> 14) & 0x3FFF) + 1);
        }
        if (chunk.SequenceEqual("VP8X"u8) && file.Length >= 30)
        {
            return Sized("WebP", 1 + ThreeBytes(file[24..]), 1 + ThreeBytes(file[27..]));
        }
        throw Sizeless("WebP");
    }

    private static long ThreeBytes(ReadOnlySpan<byte> bytes) => bytes[0] | (bytes[1] << 8) | (bytes[2] << 16);

    private static PictureHeader Sized(string format, long width, long height) =>
        width > 0 && height > 0 ? new PictureHeader(format, width, height) : throw new InvalidDataException($"The {format} picture says it is {width}×{height} pixels.");

    private static InvalidDataException Sizeless(string format) => new($"The {format} picture does not say its size where it should.");
}
