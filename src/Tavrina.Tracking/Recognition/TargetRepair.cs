using System.Buffers.Binary;
using OpenCvSharp;
using Tavrina.Platform;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// Rebuilds a page's tracker data that cannot be read from the page picture lying beside it (the same
/// name ending in ".png"), once per file in a session, so one damaged file does not keep its page from
/// ever coming alive again. The rebuilt data replaces the file where the folder can be written.
/// </summary>
public static class TargetRepair
{
    /// <summary>A page picture larger than this, on disk or in pixels on a side, is not decoded.</summary>
    public const long MaxPictureBytes = 32 * 1024 * 1024;
    public const int MaxPictureSide = 8192;

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly HashSet<string> Tried = new(StringComparer.Ordinal);

    static TargetRepair()
    {
        ProcessState.Register(() =>
        {
            lock (Tried)
            {
                Tried.Clear();
            }
        });
    }

    /// <summary>The page picture a data file is rebuilt from.</summary>
    public static string PicturePath(string dataPath) => Path.ChangeExtension(dataPath, ".png");

    /// <summary>
    /// The target rebuilt from the picture beside <paramref name="dataPath"/>, with a log line; null when this
    /// file was tried before in this session, or the picture is missing, too large or cannot be used.
    /// </summary>
    public static TrackerTarget? TryRebuild(string dataPath, ExpectedTarget expected, Log? log)
    {
        ArgumentNullException.ThrowIfNull(expected);
        var full = Path.GetFullPath(dataPath);
        lock (Tried)
        {
            if (!Tried.Add(full))
            {
                return null;
            }
        }
        var picture = PicturePath(full);
        TrackerTarget target;
        try
        {
            CheckPicture(picture);
            target = TargetBuilder.Build(expected.Name, picture, expected.Width, expected.Height);
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or OpenCVException)
        {
            log?.Error($"Tracker data of {expected.Name} cannot be rebuilt from {picture}: {problem.Message}");
            return null;
        }
        try
        {
            TargetDataFile.Write(full, target);
            log?.Warning($"Tracker data rebuilt from the page picture: {expected.Name} ({full})");
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Tracker data of {expected.Name} was rebuilt from {picture} for this session but cannot be saved: {problem.Message}");
        }
        return target;
    }

    /// <exception cref="FileNotFoundException">There is no picture.</exception>
    /// <exception cref="InvalidDataException">The picture is larger than a page picture may be.</exception>
    private static void CheckPicture(string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists)
        {
            throw new FileNotFoundException($"There is no page picture at '{path}'.", path);
        }
        if (file.Length > MaxPictureBytes)
        {
            throw new InvalidDataException($"The picture is {file.Length} bytes long, more than {MaxPictureBytes}.");
        }
        // A small file can still unpack to a huge picture; a PNG says its size in its first 24 bytes.
        Span<byte> header = stackalloc byte[24];
        using (var stream = file.OpenRead())
        {
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header[..8].SequenceEqual(PngSignature))
            {
                throw new InvalidDataException("The picture is not a PNG file.");
            }
        }
        var width = BinaryPrimitives.ReadUInt32BigEndian(header[16..20]);
        var height = BinaryPrimitives.ReadUInt32BigEndian(header[20..24]);
        if (width > MaxPictureSide || height > MaxPictureSide)
        {
            throw new InvalidDataException($"The picture is {width}×{height} pixels, more than {MaxPictureSide} on a side.");
        }
    }
}
