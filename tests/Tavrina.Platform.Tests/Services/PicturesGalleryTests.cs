/*
 * Saves small pictures through PicturesGallery into a temporary Pictures folder and checks both
 * the returned permission and what is then on the disk. The tests cover numbering through the {0}
 * placeholder, replacing a file of a fixed name, links in the way, and names that must be refused.
 * Most prepare the album by hand with an earlier file, a link or a blocking file before the save.
 * Refusals and failures are told apart by the level and text of the log line.
 */
using Tavrina.Platform.Services;

namespace Tavrina.Platform.Tests.Services;

public sealed class PicturesGalleryTests : IDisposable
{
    private const string Album = "Tavrina Captures";
    /// <summary>
    /// The gallery puts a number in place of {0}. The time is fixed text, so saves under this name
    /// collide unless the number changes.
    /// </summary>
    private const string Numbered = "Tavrina_Capture{0}_2025-03-01_10-20-30.png";

    private readonly TempFolder root = new();
    private readonly Log log = new();

    public PicturesGalleryTests()
    {
        // The folder must exist before a test puts something in it, and the refusal test counts it
        // as the one entry allowed under the root.
        Directory.CreateDirectory(Pictures);
    }

    private string Pictures => root.Combine("Pictures");

    private string InAlbum(string name) => Path.Combine(Pictures, Album, name);

    public void Dispose() => root.Dispose();

    private PicturesGallery CreateGallery() => new(() => Pictures, log);

    /// <summary>A small picture whose pixels differ from row to row and column to column, as a capture's do.</summary>
    private static Texture2D Capture()
    {
        var picture = new Texture2D(3, 2);
        for (var y = 0; y < 2; y++)
        {
            // The six pixels all differ: red is 0, 40 or 80 by column and green is 0 or 100 by
            // row. Flipped rows or swapped columns would fail the comparison with the stored
            // picture.
            for (var x = 0; x < 3; x++)
            {
                picture.SetPixel(x, y, new Rgba((byte)(40 * x), (byte)(100 * y), 77));
            }
        }
        return picture;
    }

    [Fact]
    public void A_capture_is_kept_as_an_opaque_png_in_its_album_with_the_placeholder_numbered_from_one()
    {
        var capture = Capture();

        Assert.Equal(GalleryPermission.Granted, CreateGallery().SaveImage(capture, Album, Numbered));

        var path = InAlbum("Tavrina_Capture1_2025-03-01_10-20-30.png");
        var bytes = File.ReadAllBytes(path);
        // In a PNG, 8 bytes of signature, 8 of chunk length and type, 8 of width and height and 1
        // of bit depth come before this byte.
        Assert.Equal(2, bytes[25]); // colour type: red, green and blue, no alpha
        var stored = ImageDecoder.Decode(bytes)!;
        Assert.Equal((3, 2), (stored.Width, stored.Height));
        Assert.Equal(capture.GetPixels().ToArray(), stored.GetPixels().ToArray());
    }

    [Fact]
    public void Pictures_saved_under_one_name_in_the_same_second_each_get_the_lowest_free_number()
    {
        var gallery = CreateGallery();
        Directory.CreateDirectory(Path.Combine(Pictures, Album));
        // Number 2 is taken in advance, so the three saves must use 1, 3 and 4: the search fills
        // gaps and does not stop at or overwrite a used number.
        File.WriteAllText(InAlbum("Tavrina_Capture2_2025-03-01_10-20-30.png"), "an earlier picture");

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(GalleryPermission.Granted, gallery.SaveImage(Capture(), Album, Numbered));
        }

        // GetFiles promises no order, so the names are sorted by character value before comparing.
        Assert.Equal(
            ["Tavrina_Capture1_2025-03-01_10-20-30.png", "Tavrina_Capture2_2025-03-01_10-20-30.png", "Tavrina_Capture3_2025-03-01_10-20-30.png", "Tavrina_Capture4_2025-03-01_10-20-30.png"],
            Directory.GetFiles(Path.Combine(Pictures, Album)).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("an earlier picture", File.ReadAllText(InAlbum("Tavrina_Capture2_2025-03-01_10-20-30.png")));
    }

    [Fact]
    public void A_link_where_a_numbered_name_would_go_is_passed_over_and_never_written_through()
    {
        var outside = root.Combine("outside.png");
        Directory.CreateDirectory(Path.Combine(Pictures, Album));
        // The link's target does not exist, so a write that followed the link would create it. The
        // name still counts as taken, and the picture goes to number 2.
        File.CreateSymbolicLink(InAlbum("Tavrina_Capture1_2025-03-01_10-20-30.png"), outside);

        Assert.Equal(GalleryPermission.Granted, CreateGallery().SaveImage(Capture(), Album, Numbered));

        Assert.False(File.Exists(outside));
        Assert.True(File.Exists(InAlbum("Tavrina_Capture2_2025-03-01_10-20-30.png")));
    }

    [Fact]
    public void A_name_without_the_placeholder_replaces_its_file_and_a_link_in_its_place_is_replaced_not_followed()
    {
        var outside = root.Combine("outside.png");
        File.WriteAllText(outside, "not a picture of ours");
        Directory.CreateDirectory(Path.Combine(Pictures, Album));
        File.CreateSymbolicLink(InAlbum("Tavrina.png"), outside);

        // Without {0} there is no other name to try, so the entry at that name is replaced. The
        // link itself must go, while the file it points to keeps its text.
        Assert.Equal(GalleryPermission.Granted, CreateGallery().SaveImage(Capture(), Album, "Tavrina.png"));

        Assert.Equal("not a picture of ours", File.ReadAllText(outside));
        Assert.Null(new FileInfo(InAlbum("Tavrina.png")).LinkTarget);
        Assert.NotNull(ImageDecoder.Decode(File.ReadAllBytes(InAlbum("Tavrina.png"))));
        // A single entry also shows that no temporary file was left beside the picture.
        Assert.Single(Directory.GetFileSystemEntries(Path.Combine(Pictures, Album)));
    }

    /// <summary>
    /// The first rows spoil the album and keep a good file name; the later ones do the reverse. The
    /// 128 Arabic letters take 2 bytes each in UTF-8, 256 in all, one more than the 255 bytes
    /// common file systems allow for a name.
    /// </summary>
    public static TheoryData<string, string> RefusedNames() => new()
    {
        { "", Numbered },
        { "  ", Numbered },
        { ".", Numbered },
        { "..", Numbered },
        { "../Escaped", Numbered },
        { "Tavrina/Captures", Numbered },
        { "Tavrina\\Captures", Numbered },
        { "/tmp", Numbered },
        { "Tavrina\nCaptures", Numbered },
        { "Tavrina\u0000Captures", Numbered },
        { new string('ت', 128), Numbered },
        { Album, "" },
        { Album, ".." },
        { Album, "../escaped{0}.png" },
        { Album, "../../escaped{0}.png" },
        { Album, "sub/picture{0}.png" },
        { Album, "/tmp/picture{0}.png" },
        { Album, "picture\r{0}.png" },
        { Album, "picture{0}.jpg" },
        { Album, "picture{0}" },
    };

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void An_album_or_file_name_that_is_not_one_plain_png_name_is_refused_and_nothing_is_written(string album, string fileName)
    {
        Assert.Equal(GalleryPermission.Denied, CreateGallery().SaveImage(Capture(), album, fileName));

        // The album folder must not appear either, so the names have to be checked before anything
        // is created.
        Assert.Equal([Pictures], Directory.GetFileSystemEntries(root.Path, "*", SearchOption.AllDirectories));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("gallery: refused", StringComparison.Ordinal));
    }

    [Fact]
    public void An_album_that_is_a_link_out_of_the_pictures_folder_is_refused()
    {
        // The target is a real folder that could be written to, so the save would succeed if the
        // link were followed.
        var outside = Directory.CreateDirectory(root.Combine("elsewhere")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(Pictures, Album), outside);

        Assert.Equal(GalleryPermission.Denied, CreateGallery().SaveImage(Capture(), Album, Numbered));

        Assert.Empty(Directory.GetFileSystemEntries(outside));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("is a link to", StringComparison.Ordinal));
    }

    [Fact]
    public void A_picture_that_cannot_be_written_is_denied_and_the_log_says_why()
    {
        // A file where the album's folder should be: the folder cannot be made.
        File.WriteAllText(Path.Combine(Pictures, Album), "");

        Assert.Equal(GalleryPermission.Denied, CreateGallery().SaveImage(Capture(), Album, Numbered));

        // A failed write is logged as an error, whereas a refused name or album is a warning,
        // though the caller gets Denied for both.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("gallery: the picture could not be written to the album \"Tavrina Captures\"", StringComparison.Ordinal));
    }
}
