/*
 * Checks that building the desk from a folder with two unusable page pictures drops just those two
 * and logs a reason for each. The test copies the packaged book's pictures into a temporary folder
 * of its own, spoils two of them and then asks for the desk. The folder belongs to the test
 * instance, which deletes it in Dispose.
 */
using System.Buffers.Binary;
using Tavrina.App.Content;
using Tavrina.App.Tests.Ar;
using Tavrina.Art.Book;
using Tavrina.Platform;

namespace Tavrina.App.Tests.Content;

/// <summary>The virtual desk lays out the page pictures it can use and leaves the others off, saying which and why.</summary>
[Collection(StoryPackage.Name)]
public sealed class DeskPicturesTests(StoryPackage package) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tavrina-desk-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Page_pictures_that_are_a_device_or_too_large_are_left_off_the_desk_with_a_line_each()
    {
        foreach (var page in PrintedBook.AllPages)
        {
            File.Copy(Path.Combine(package.Folder, page.PictureFile), Path.Combine(folder, page.PictureFile));
        }
        var linked = Path.Combine(folder, "story-page-02.png");
        var huge = Path.Combine(folder, "coloring-page-03.png");
        // The copy has to go first, because a symbolic link cannot be created over an existing
        // file.
        File.Delete(linked);
        File.CreateSymbolicLink(linked, "/dev/zero");
        File.WriteAllBytes(huge, HugePng());
        var log = new Log();

        using var desk = PackagedContent.Desk(folder, log);

        Assert.Equal(PrintedBook.AllPages.Count() - 2, desk.Pages.Count);
        Assert.DoesNotContain(desk.Pages, page => page.Name is "StoryPage2" or "ColoringPage3");
        Assert.Contains(log.Lines, line => line.Message.StartsWith($"The page picture {linked} is left off the virtual desk: ", StringComparison.Ordinal) && line.Message.Contains("a device, not a regular file"));
        Assert.Contains(log.Lines, line => line.Message.StartsWith($"The page picture {huge} is left off the virtual desk: ", StringComparison.Ordinal) && line.Message.Contains("more than 8192 on a side"));
    }

    private static byte[] HugePng()
    {
        // The 33 bytes are the 8-byte PNG signature and one IHDR chunk: length 4, type 4, data 13,
        // checksum 4. Width therefore sits at 8 + 4 + 4 = 16 and height at 20, both big-endian.
        var header = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(header, 0);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(16), 40_000);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(20), 40_000);
        return header;
    }
}
