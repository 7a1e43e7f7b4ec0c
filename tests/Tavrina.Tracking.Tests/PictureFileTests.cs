/*
 * Checks that the picture, target data, camera and video readers turn unsuitable files away and
 * name the reason. The tests write their files into a temporary folder: real pictures through
 * OpenCV, bare headers from the byte builders at the end, and pipes, links and folders from Make.
 * The headers carry no pixel data, so a complaint about size can come only from the header, while
 * one about decoding shows that the header passed. Making the special files needs a Unix-like
 * system with mkfifo and /dev/zero.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using OpenCvSharp;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Recognition;
using Tavrina.Tracking.Tests.Cameras;

namespace Tavrina.Tracking.Tests;

/// <summary>
/// Pictures and tracker data read from disk: the size a picture's header announces is checked against the
/// pixel budget before any pixel is decoded, and a file that is a named pipe, a device or a folder is refused
/// at once by every reader.
/// </summary>
public sealed class PictureFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the cases can reuse names
    /// such as page.png without meeting each other's files.
    /// </summary>
    private readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(".png", "PNG")]
    [InlineData(".jpg", "JPEG")]
    [InlineData(".bmp", "BMP")]
    [InlineData(".webp", "WebP")]
    public void The_header_of_a_real_picture_gives_its_kind_and_size(string extension, string format)
    {
        var path = folder.File("page" + extension);
        // Unequal sides, so that width and height read the wrong way round would show.
        using (var written = TestPictures.Random(37, 23, seed: 5))
        {
            Assert.True(Cv2.ImWrite(path, written));
        }

        var header = PictureHeader.Read(File.ReadAllBytes(path));
        using var picture = PictureFile.Read(path, ImreadModes.Color);

        Assert.Equal(new PictureHeader(format, 37, 23), header);
        Assert.Equal((37, 23), (picture.Width, picture.Height));
    }

    /// <summary>
    /// Each row is a name for the failure message, the file's bytes and part of the expected
    /// reason. The second PNG has sides of 8,000, within 8,192, but 64,000,000 pixels, over
    /// 50,331,648. The negative BMP height marks rows stored from the top. A JPEG height of 0
    /// leaves the height to a later segment, and 20 bytes of PNG end after the width, which fills
    /// bytes 16 to 19.
    /// </summary>
    public static TheoryData<string, byte[], string> HugeHeaders => new()
    {
        { "a PNG of 20,000 pixels a side", Png(20_000, 20_000), "more than 8192 on a side" },
        { "a PNG within the sides but over the budget", Png(8_000, 8_000), "more than the 50331648 pixels a picture may have" },
        { "a JPEG of 60,000 pixels a side", Jpeg(60_000, 60_000), "more than 8192 on a side" },
        { "a BMP of 30,000 pixels a side", Bmp(30_000, -30_000), "more than 8192 on a side" },
        { "a WebP of 16,000 pixels a side", WebP(16_000, 16_000), "more than 8192 on a side" },
        { "a JPEG whose height comes only with its pixels", Jpeg(100, 0), "does not say its size" },
        { "a PNG cut off before its size", Png(10, 10)[..20], "does not say its size" },
        { "text", "not a picture"u8.ToArray(), "not a PNG, JPEG, BMP or WebP file" },
        { "an empty file", [], "not a PNG, JPEG, BMP or WebP file" },
        { "a small PNG header with no pixels after it", Png(10, 10), "cannot be decoded" },
    };

    [Theory]
    [MemberData(nameof(HugeHeaders))]
    public void A_picture_is_refused_from_its_header_before_its_pixels_are_decoded(string what, byte[] file, string reason)
    {
        var path = folder.File("page.png");
        File.WriteAllBytes(path, file);

        var problem = Assert.Throws<InvalidDataException>(() => PictureFile.Read(path, ImreadModes.Color));

        Assert.True(problem.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {problem.Message}");
    }

    public static TheoryData<string, string> NotRegularFiles => new()
    {
        { "link to /dev/zero", "a device, not a regular file" },
        { "named pipe", "a named pipe, not a regular file" },
        { "folder", "a folder, not a regular file" },
    };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void The_camera_picture_file_refuses_what_is_not_a_regular_file_at_start(string kind, string reason)
    {
        var path = Make(kind, "camera.png");
        using var source = new ImageFileSource(path);

        // Opening a pipe for reading waits for a writer, and /dev/zero never ends, so a source
        // that read the file before checking its type would hang here instead of returning a code.
        var code = source.Start();

        // A folder is no picture file at all; the others are there but unusable.
        Assert.Equal(kind == "folder" ? CameraResult.FileNotFound : CameraResult.UnreadableFile, code);
        Assert.Contains(path, source.LastError);
        if (kind != "folder")
        {
            Assert.Contains(reason, source.LastError);
        }
    }

    [Fact]
    public void The_camera_picture_file_refuses_a_picture_over_the_pixel_budget()
    {
        var path = folder.File("camera.jpg");
        File.WriteAllBytes(path, Jpeg(60_000, 40_000));
        using var source = new ImageFileSource(path);

        Assert.Equal(CameraResult.UnreadableFile, source.Start());
        Assert.Contains("60000×40000 pixels, more than 8192 on a side", source.LastError);
    }

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void Tracker_data_that_is_not_a_regular_file_is_refused_at_once(string kind, string reason)
    {
        var path = Make(kind, "story-page-01" + TargetDataFile.Extension);

        var problem = Assert.Throws<TargetDataException>(() => TargetDataFile.Read(path));

        Assert.Contains(path, problem.Message);
        Assert.Contains(reason, problem.Message);
    }

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void A_page_picture_that_is_not_a_regular_file_builds_no_target(string kind, string reason)
    {
        var path = Make(kind, "story-page-01.png");

        // Record.Exception gives null when nothing is thrown, and the type test below rejects that
        // too.
        var problem = Record.Exception(() => TargetBuilder.Build("StoryPage1", path, 0.2f, 0.28f));

        Assert.True(problem is InvalidDataException or FileNotFoundException, problem?.ToString());
        if (kind != "folder")
        {
            Assert.Contains(reason, problem!.Message);
        }
    }

    [Theory]
    [InlineData("link to /dev/zero", "a device, not a regular file")]
    [InlineData("named pipe", "a named pipe, not a regular file")]
    public void A_video_file_that_is_not_a_regular_file_is_refused_at_start(string kind, string reason)
    {
        var path = Make(kind, "clip.mp4");
        using var source = new VideoFileSource(path);

        Assert.Equal(CameraResult.UnreadableFile, source.Start());
        Assert.Contains(reason, source.LastError);
    }

    /// <summary>
    /// Puts something other than a regular file under the name and returns its path; a kind that is
    /// neither the link nor the pipe becomes a folder, a misspelt one included.
    /// </summary>
    private string Make(string kind, string name)
    {
        var path = folder.File(name);
        switch (kind)
        {
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "named pipe":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    // ExitCode can be read only once the process has ended; checking it makes a
                    // failed mkfifo stop the test here, not later as a missing file.
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }
        return path;
    }

    /// <summary>
    /// The 8-byte signature, then the IHDR chunk: length 13, type, width at 16 and height at 20,
    /// both big-endian, and 4 checksum bytes left at zero, 33 in all. A width of 20,000 is written
    /// as 00 00 4E 20.
    /// </summary>
    private static byte[] Png(uint width, uint height)
    {
        var header = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(header, 0);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(20), height);
        header[24] = 8;
        header[25] = 2;
        return header;
    }

    /// <summary>The start of a JPEG: an application segment to step over, then the frame segment with the size.</summary>
    private static byte[] Jpeg(ushort width, ushort height)
    {
        // The application segment's length of 16 counts its own two bytes but not the marker, so
        // stepping over it from byte 4 lands on byte 20, where the frame segment begins.
        byte[] start = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0];
        var frame = new byte[] { 0xFF, 0xC0, 0x00, 0x11, 0x08, 0, 0, 0, 0, 0x03, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1 };
        // The frame segment holds the height before the width.
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(5), height);
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(7), width);
        return [.. start, .. frame];
    }

    /// <summary>
    /// A 14-byte file header and a 40-byte information header, whose own size stands at 14; width
    /// and height follow it as signed little-endian numbers.
    /// </summary>
    private static byte[] Bmp(int width, int height)
    {
        var header = new byte[54];
        header[0] = (byte)'B';
        header[1] = (byte)'M';
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(18), width);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(22), height);
        return header;
    }

    /// <summary>
    /// The extended WebP layout stores each side less one in three little-endian bytes: 16,000
    /// becomes 15,999, or 7F 3E 00.
    /// </summary>
    private static byte[] WebP(int width, int height)
    {
        var header = new byte[30];
        "RIFF"u8.CopyTo(header);
        "WEBPVP8X"u8.CopyTo(header.AsSpan(8));
        header[24] = (byte)(width - 1);
        header[25] = (byte)((width - 1) >> 8);
        header[26] = (byte)((width - 1) >> 16);
        header[27] = (byte)(height - 1);
        header[28] = (byte)((height - 1) >> 8);
        header[29] = (byte)((height - 1) >> 16);
        return header;
    }
}
