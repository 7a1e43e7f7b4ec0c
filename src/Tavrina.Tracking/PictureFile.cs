using OpenCvSharp;
using Tavrina.Platform.Services;

namespace Tavrina.Tracking;

/// <summary>
/// Reads a picture from disk (a page picture, a camera picture) without trusting it: a regular file of at most
/// <see cref="MaxFileBytes"/>, whose header gives a size within <see cref="MaxSide"/> and <see cref="MaxPixels"/>,
/// checked before the pixels are decoded.
/// </summary>
public static class PictureFile
{
    /// <summary>A 48-megapixel phone photo is about 25 MB; larger files are refused unread.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    public const int MaxSide = 8192;

    /// <summary>The pixel budget: a 48-megapixel photo fits, about 150 MB once decoded in colour.</summary>
    public const long MaxPixels = 48L * 1024 * 1024;

    /// <summary>The picture decoded in <paramref name="mode"/>.</summary>
    /// <exception cref="FileNotFoundException">There is no file.</exception>
    /// <exception cref="DirectoryNotFoundException">A folder on the way is missing.</exception>
    /// <exception cref="UnauthorizedAccessException">The user may not read it.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    /// <exception cref="InvalidDataException">It is no regular file, too large, of an unknown kind, too many pixels, or cannot be decoded; the message says which.</exception>
    public static Mat Read(string path, ImreadModes mode) => Decode(ReadChecked(path, out _), mode);

    /// <summary>The file's bytes, undecoded, once its header is checked, with the size it gives; <see cref="Decode"/> makes the picture.</summary>
    /// <exception cref="FileNotFoundException">There is no file.</exception>
    /// <exception cref="DirectoryNotFoundException">A folder on the way is missing.</exception>
    /// <exception cref="UnauthorizedAccessException">The user may not read it.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    /// <exception cref="InvalidDataException">It is no regular file, too large, of an unknown kind or too many pixels; the message says which.</exception>
    public static byte[] ReadChecked(string path, out PictureHeader header)
    {
        byte[] bytes;
        try
        {
            bytes = CappedFile.ReadBytes(path, MaxFileBytes);
        }
        catch (InvalidDataException refused)
        {
            throw new InvalidDataException($"The picture cannot be used: {refused.Message}.", refused);
        }
        header = PictureHeader.Read(bytes);
        Check(header);
        return bytes;
    }

    /// <summary>The picture in bytes that <see cref="ReadChecked"/> gave, decoded in <paramref name="mode"/>.</summary>
    /// <exception cref="InvalidDataException">It cannot be decoded.</exception>
    public static Mat Decode(byte[] bytes, ImreadModes mode)
    {
        Mat picture;
        try
        {
            picture = Cv2.ImDecode(bytes, mode);
        }
        catch (OpenCVException problem)
        {
            throw new InvalidDataException($"The picture cannot be decoded: {problem.Message}", problem);
        }
        if (picture.Empty())
        {
            picture.Dispose();
            throw new InvalidDataException("The picture cannot be decoded.");
        }
        return picture;
    }

    /// <exception cref="InvalidDataException">The picture is larger than a picture may be.</exception>
    public static void Check(PictureHeader header)
    {
        if (header.Width > MaxSide || header.Height > MaxSide)
        {
            throw new InvalidDataException($"The picture is {header.Width}×{header.Height} pixels, more than {MaxSide} on a side.");
        }
        if (header.Pixels > MaxPixels)
        {
            throw new InvalidDataException($"The picture is {header.Width}×{header.Height} pixels, more than the {MaxPixels} pixels a picture may have.");
        }
    }
}
