using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Runtime.InteropServices;
using StbImageSharp;

namespace Tavrina.Platform;

/// <summary>
/// Reads a downloaded or stored picture into a texture: PNG and JPEG, and also BMP, TGA, GIF (its first
/// frame), PSD and HDR. Bytes that are not a picture give null, never an exception. The size is read from
/// the header first, and a picture over the pixel budget is refused before any pixel memory is taken.
/// </summary>
public static class ImageDecoder
{
    /// <summary>The widest and tallest picture accepted, so a crafted header cannot claim gigabytes of pixels.</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// The pixels a picture may have unless its caller allows more: 2048 × 2048. A product card shows its
    /// picture a few hundred pixels wide, so this is sharp on any screen, and one picture's decoding takes
    /// at most 16 MB of pixels (a picture of 8192 × 8192 would take 256 MB, and a list of them gigabytes).
    /// </summary>
    public const long MaxPixels = 2048L * 2048;

    private const long UnpackSlack = 64 * 1024;

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The width and height the picture's header gives, or null when the bytes are no picture this decoder reads.</summary>
    public static (int Width, int Height)? ReadSize(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0)
        {
            return null;
        }
        try
        {
            using var header = new MemoryStream(bytes, writable: false);
            return ImageInfo.FromStream(header) is { } info ? (info.Width, info.Height) : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <param name="name">The texture's name, such as the address it came from.</param>
    /// <param name="maxPixels">The most pixels the picture may have; it is refused from its header when it has more.</param>
    public static Texture2D? Decode(byte[]? bytes, string name = "", long maxPixels = MaxPixels) => Decode(bytes, name, maxPixels, out _);

    /// <param name="problem">Empty when the picture is decoded; otherwise why not, for the log.</param>
    public static Texture2D? Decode(byte[]? bytes, string name, long maxPixels, out string problem)
    {
        if (bytes is null || bytes.Length == 0)
        {
            problem = "no bytes";
            return null;
        }
        try
        {
            // The header alone tells the size, before any pixel memory is taken.
            if (ReadSize(bytes) is not { } size)
            {
                problem = "not a picture";
                return null;
            }
            if (SizeProblem(size.Width, size.Height, maxPixels) is { } refused)
            {
                problem = refused;
                return null;
            }
            if (!PngUnpacksWithinItsHeader(bytes))
            {
                problem = $"its compressed pixels unpack to more than its {Dimensions(size.Width, size.Height)} header holds";
                return null;
            }

            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image is null || SizeProblem(image.Width, image.Height, maxPixels) is not null || image.Data.Length < (long)image.Width * image.Height * 4)
            {
                problem = "its pixels cannot be decoded";
                return null;
            }
            problem = "";
            return ToTexture(image, name);
        }
        catch (Exception)
        {
            // The decoder reports broken data with exceptions of several kinds; all of them mean "not a picture".
            problem = "its pixels cannot be decoded";
            return null;
        }
    }

    private static string? SizeProblem(int width, int height, long maxPixels)
    {
        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
        {
            return $"{Dimensions(width, height)} pixels, outside the {MaxSide} pixels a side a picture may have";
        }
        if ((long)width * height > maxPixels)
        {
            return $"{Dimensions(width, height)} pixels, more than the {maxPixels.ToString(CultureInfo.InvariantCulture)} a picture may have here";
        }
        return null;
    }

    private static string Dimensions(int width, int height) =>
        width.ToString(CultureInfo.InvariantCulture) + "×" + height.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// False for a PNG whose compressed pixel data unpacks to far more bytes than its header's size needs. The
    /// decoder unpacks all of it into memory before it looks at the size, so a small file claiming a small
    /// picture could otherwise take gigabytes. Unpacked here into a small buffer that is thrown away.
    /// </summary>
    private static bool PngUnpacksWithinItsHeader(byte[] bytes)
    {
        var file = bytes.AsSpan();
        if (file.Length < 33 || !file[..8].SequenceEqual(PngSignature) || !file.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return true;
        }
        var width = BinaryPrimitives.ReadInt32BigEndian(file.Slice(16, 4));
        var height = BinaryPrimitives.ReadInt32BigEndian(file.Slice(20, 4));
        // Room for an encoder that pads its data, and still a bound of the same order as the picture itself.
        var allowed = (2 * UnpackedPngBytes(width, height, bitDepth: file[24], colourType: file[25], interlaced: file[28] != 0)) + UnpackSlack;

        using var packed = new MemoryStream();
        var position = 8;
        while (position + 12 <= file.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(file.Slice(position, 4));
            if (length > file.Length - position - 12)
            {
                break;
            }
            if (file.Slice(position + 4, 4).SequenceEqual("IDAT"u8))
            {
                packed.Write(file.Slice(position + 8, (int)length));
            }
            position += 12 + (int)length;
        }
        packed.Position = 0;

        using var unpacking = new ZLibStream(packed, CompressionMode.Decompress);
        var scratch = new byte[64 * 1024];
        long unpacked = 0;
        int read;
        while ((read = unpacking.Read(scratch)) > 0)
        {
            unpacked += read;
            if (unpacked > allowed)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The bytes a PNG of this size unpacks to: each row's filter byte and its pixels, pass by pass when interlaced.</summary>
    private static long UnpackedPngBytes(int width, int height, int bitDepth, int colourType, bool interlaced)
    {
        var channels = colourType switch
        {
            2 => 3,
            4 => 2,
            6 => 4,
            _ => 1,
        };
        var bitsPerPixel = (long)channels * Math.Max(bitDepth, 1);
        long Rows(long columns, long rows) => columns <= 0 || rows <= 0 ? 0 : rows * (1 + ((columns * bitsPerPixel) + 7) / 8);
        if (!interlaced)
        {
            return Rows(width, height);
        }
        // The seven passes of the interlacing: where each starts and how far apart its pixels lie.
        ReadOnlySpan<int> passes = [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2];
        long total = 0;
        for (var p = 0; p < passes.Length; p += 4)
        {
            var columns = (width - passes[p] + passes[p + 2] - 1L) / passes[p + 2];
            var rows = (height - passes[p + 1] + passes[p + 3] - 1L) / passes[p + 3];
            total += Rows(columns, rows);
        }
        return total;
    }

    // The decoder gives the top row first; a texture keeps row 0 at the bottom. Its rows go straight into the texture's
    // own pixels, red, green, blue and alpha as they lie, without a second picture-sized copy on the way.
    private static Texture2D ToTexture(ImageResult image, string name)
    {
        var width = image.Width;
        var height = image.Height;
        var texture = new Texture2D(width, height, name);
        var pixels = MemoryMarshal.AsBytes(texture.GetPixelData());
        var rowBytes = width * 4;
        var data = image.Data.AsSpan();
        for (var y = 0; y < height; y++)
        {
            data.Slice((height - 1 - y) * rowBytes, rowBytes).CopyTo(pixels.Slice(y * rowBytes, rowBytes));
        }
        texture.Apply();
        return texture;
    }
}
