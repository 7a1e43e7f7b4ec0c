/*
 * Checks how unreadable tracker data is rebuilt from the PNG that lies beside it under the same
 * base name. Each test puts a broken data file, and usually a picture, into a temporary folder,
 * then goes in through StoryTracker.LoadTrackerData or straight through TargetRepair.TryRebuild.
 * The outcome is read from the loaded names, the data file on disk and the log, so the wording of
 * the log messages is part of what is tested. xUnit makes a new instance for each case, so no case
 * sees another's folder or log.
 */
using System.Buffers.Binary;
using OpenCvSharp;
using Tavrina.Platform;
using Tavrina.Tracking.Recognition;
using Tavrina.Tracking.Story;
using Tavrina.Tracking.Tests.Cameras;

namespace Tavrina.Tracking.Tests.Recognition;

/// <summary>
/// Tracker data that cannot be read, rebuilt from the page picture beside it: through the story tracker's
/// loading, once in a session, and refused when the picture is missing or too large.
/// </summary>
[Collection(Story.StoryTrackerTests.ProcessWideSettings)]
public sealed class TargetRepairTests : IDisposable
{
    private static readonly ExpectedTarget Page = new("StoryPage3", SyntheticPictures.PageWidth, SyntheticPictures.PageHeight);
    private static readonly TrackerSetup NoCamera = new() { OpenCamera = _ => throw new InvalidOperationException("no camera in this test") };
    private readonly TemporaryFolder folder = new();
    private readonly Log log = new();

    public void Dispose() => folder.Dispose();

    private string DataFile => folder.File("story-page-03.tvt");

    private void WritePicture()
    {
        using var picture = SyntheticPictures.RichPage(3);
        Cv2.ImWrite(folder.File("story-page-03.png"), picture);
    }

    /// <summary>
    /// Matches by prefix over the whole log, so the count adds up over each tracker that writes to
    /// it within one test.
    /// </summary>
    private int Lines(string start) => log.Lines.Count(l => l.Message.StartsWith(start, StringComparison.Ordinal));

    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "a few stray bytes", [1, 2, 3, 4] },
        { "an empty file", [] },
        { "text", "tracker data"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void The_story_tracker_rebuilds_a_damaged_file_from_its_picture_once_and_saves_it(string what, byte[] damaged)
    {
        WritePicture();
        File.WriteAllBytes(DataFile, damaged);
        using var tracker = new StoryTracker(NoCamera, log);

        tracker.AddTrackerData(DataFile, expected: Page);
        Assert.True(tracker.LoadTrackerData(), what);

        Assert.Equal(["StoryPage3"], tracker.LoadedNames);
        // A load that ends well still logs the refusal of the damaged file as well as the rebuild,
        // once each.
        Assert.Equal(1, Lines("Tracker data refused: "));
        Assert.Equal(1, Lines("Tracker data rebuilt from the page picture: StoryPage3"));
        // Reading the file back shows that the rebuilt data reached the disk and was not only kept
        // in memory.
        Assert.Equal("StoryPage3", TargetDataFile.Read(DataFile).Name);

        // Damaged again in the same session: refused, not rebuilt a second time.
        File.WriteAllBytes(DataFile, damaged);
        // A new tracker over the same file and log: the limit of one rebuild outlives the tracker
        // that did it, so the rebuild count below stays at 1.
        using var again = new StoryTracker(NoCamera, log);
        again.AddTrackerData(DataFile, expected: Page);
        Assert.False(again.LoadTrackerData());
        Assert.Empty(again.LoadedNames);
        Assert.Equal(1, Lines("Tracker data rebuilt"));
    }

    [Fact]
    public void Without_a_known_page_a_damaged_file_is_only_refused()
    {
        WritePicture();
        File.WriteAllBytes(DataFile, [9, 9, 9]);
        using var tracker = new StoryTracker(NoCamera, log);

        // The usable picture lies beside the file, but without an expected page it is not turned
        // to.
        tracker.AddTrackerData(DataFile);

        Assert.False(tracker.LoadTrackerData());
        Assert.Equal(0, Lines("Tracker data rebuilt"));
    }

    public static TheoryData<string, Action<string>, string> UnusablePictures() => new()
    {
        { "no picture", _ => { }, "There is no page picture" },
        { "not a PNG", path => File.WriteAllText(path, "not a picture"), "not a PNG" },
        { "a PNG that claims to be huge", path => File.WriteAllBytes(path, PngHeader(20_000, 20_000)), "more than 8192 on a side" },
    };

    [Theory]
    [MemberData(nameof(UnusablePictures))]
    public void A_picture_that_cannot_be_used_is_named_in_the_log_and_nothing_is_written(string what, Action<string> write, string reason)
    {
        write(folder.File("story-page-03.png"));
        File.WriteAllBytes(DataFile, [1, 2, 3]);

        Assert.Null(TargetRepair.TryRebuild(DataFile, Page, log));

        Assert.True(
            log.Lines.Any(l => l.Message.StartsWith("Tracker data of StoryPage3 cannot be rebuilt", StringComparison.Ordinal) && l.Message.Contains(reason, StringComparison.Ordinal)),
            what);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(DataFile));
    }

    /// <summary>
    /// Builds 33 bytes: 8 of signature, 4 of length, 4 of chunk type, 13 of header data and 4 of
    /// checksum. Only the sizes are filled in after the type, width at offset 16 and height at 20;
    /// the rest stays zero, so there are no pixels behind the claimed 20,000 by 20,000.
    /// </summary>
    private static byte[] PngHeader(uint width, uint height)
    {
        var header = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(header, 0);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(20), height);
        return header;
    }
}
