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
            // The picture is checked against the pixel budget from its header before it is decoded.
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
}
