/*
 * Follows a picture from its drawing function through Pictures.Stored into a PictureStore folder
 * and back. Stored reads the file when it is good and otherwise calls the function and writes the
 * result; the texture it returns can drop its pixels and fetch them again later. Each test case
 * has its own temporary root and Log, and Store opens a PictureStore on both, so log.Lines shows
 * whether a file was rejected. Faults are made by altering the file at store.PathOf before the
 * next read.
 */
using Tavrina.Art.Pages;
using Tavrina.Art.PopUps;
using Tavrina.Art.Selfie;
using Tavrina.Platform;

namespace Tavrina.Art.Tests;

/// <summary>
/// The drawn pictures kept on disk: what is read back is what was drawn, and a file that does not hold its
/// picture as written is drawn again, with a log line, and written again.
/// </summary>
public sealed class PictureStoreTests : IDisposable
{
    private const string Name = "test:Square";
    private const int Width = 3;
    private const int Height = 2;

    private readonly string root = Directory.CreateTempSubdirectory("tavrina-pictures-").FullName;
    private readonly Log log = new();

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>Pictures of both painters: a story cut-out and a selfie button drawn on the canvas, a menu icon painted from shapes.</summary>
    public static TheoryData<string, Func<Sprite>> ArtPictures() => new()
    {
        { "cut-out", () => CutOuts.Tavrina(TavrinaPose.Waving, 0.3f) },
        { "selfie button", () => SelfieIcons.Share },
        { "menu icon", () => Icons.Book },
    };

    [Theory]
    [MemberData(nameof(ArtPictures))]
    public void A_picture_read_back_has_the_pixels_it_was_drawn_with(string what, Func<Sprite> draw)
    {
        var fresh = (Texture2D)draw().Texture;
        var store = Store();

        // Stored is given a copy, so fresh stays untouched as the reference even when the kept
        // texture lets its pixels go.
        var kept = Pictures.Stored(store, fresh.Name, fresh.Width, fresh.Height, () => Copy(fresh));
        // The drawing function throws, so getting a texture at all proves that it came from the
        // file written just before.
        var readBack = Pictures.Stored(store, fresh.Name, fresh.Width, fresh.Height, () => throw new InvalidOperationException($"the {what} was drawn again"));

        Assert.Equal(fresh.GetPixels().ToArray(), kept.GetPixels().ToArray());
        Assert.Equal(fresh.GetPixels().ToArray(), readBack.GetPixels().ToArray());
        Assert.Equal((fresh.Name, fresh.Version), (readBack.Name, readBack.Version));
        Assert.NotNull(store.Read(fresh.Name, fresh.Width, fresh.Height));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_kept_picture_lets_its_pixels_go_and_reads_them_back_from_its_file()
    {
        var store = Store();
        var drawings = 0;

        var kept = Pictures.Stored(store, Name, Width, Height, () =>
        {
            drawings++;
            return Texture(Square(Palette.Red));
        });

        // The pixels are already gone when Stored returns. GetPixels loads them from the file,
        // ReleasePixels reports true because there is something to drop again, and the count of 1
        // shows that neither load drew anything.
        Assert.False(kept.HoldsPixels);
        Assert.Equal(Square(Palette.Red), kept.GetPixels().ToArray());
        Assert.True(kept.ReleasePixels());
        Assert.Equal(Square(Palette.Red), kept.GetPixels().ToArray());
        Assert.Equal(1, drawings);
    }

    [Fact]
    public void A_kept_picture_whose_file_went_away_is_drawn_again_when_it_is_read()
    {
        var store = Store();
        var kept = Pictures.Stored(store, Name, Width, Height, () => Texture(Square(Palette.Red)));
        // The file goes after the texture was made but before its pixels are needed, so GetPixels
        // has to fall back on the drawing function. The read that follows shows that the file was
        // written again too.
        File.Delete(store.PathOf(Name));

        Assert.Equal(Square(Palette.Red), kept.GetPixels().ToArray());
        Assert.Equal(Square(Palette.Red), store.Read(Name, Width, Height));
    }

    /// <summary>
    /// Each damage gets the path of the picture and that of another one. The copied file is whole
    /// and of the right length, so length alone cannot reveal that it holds the wrong picture.
    /// </summary>
    public static TheoryData<string, Action<string, string>> Damages() => new()
    {
        { "cut short", (path, _) => Resize(path, -1) },
        { "grown", (path, _) => Resize(path, +1) },
        { "emptied", (path, _) => File.WriteAllBytes(path, []) },
        { "a pixel changed", (path, _) => Change(path, ^1) },
        { "the header changed", (path, _) => Change(path, 0) },
        { "another picture's file of the same size", (path, other) => File.Copy(other, path, overwrite: true) },
        { "a folder in its place", (path, _) => { File.Delete(path); Directory.CreateDirectory(path); } },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_drawn_again_with_a_log_line_and_written_again(string what, Action<string, string> damage)
    {
        var store = Store();
        store.Write(Name, Width, Height, Square(Palette.Red));
        store.Write("test:Other", Width, Height, Square(Palette.Grape));
        damage(store.PathOf(Name), store.PathOf("test:Other"));

        var drawn = Pictures.Stored(store, Name, Width, Height, () => Texture(Square(Palette.Red)));

        Assert.Equal(Square(Palette.Red), drawn.GetPixels().ToArray());
        Assert.Contains(log.Lines, line => line.Level == LogLevel.Warning && line.Message.Contains(Name, StringComparison.Ordinal));
        // With a folder at the path the picture must still be drawn and the warning logged, but
        // the test does not expect a file to take the folder's place.
        if (what != "a folder in its place")
        {
            Assert.Equal(Square(Palette.Red), store.Read(Name, Width, Height));
        }
    }

    [Fact]
    public void A_picture_asked_for_at_another_size_is_drawn_again()
    {
        var store = Store();
        store.Write(Name, Width, Height, Square(Palette.Red));

        // The file holds a picture 3 wide and is asked for one 4 wide. Read answers null with a
        // warning, which is what makes a caller such as Stored draw again.
        Assert.Null(store.Read(Name, Width + 1, Height));
        Assert.Contains(log.Lines, line => line.Level == LogLevel.Warning);
    }

    [Fact]
    public void Programs_writing_the_same_picture_at_once_never_leave_a_damaged_file()
    {
        // Two stores opened on the same root stand for two programs, and both work on the same
        // file.
        var first = PictureStore.Open(root, log)!;
        var second = PictureStore.Open(root, log)!;
        var pixels = Square(Palette.Red);

        Parallel.For(0, 400, i =>
        {
            var store = i % 2 == 0 ? first : second;
            // The remainder by 2 picks the store and the remainder by 3 the action, so both stores
            // read and write: 0 reads from the first, 1 writes to the second, 2 writes to the
            // first, 3 reads from the second.
            if (i % 3 == 0)
            {
                var read = store.Read(Name, Width, Height);
                // Null is allowed because a read may come before the first write has finished;
                // half-written pixels are not.
                Assert.True(read is null || read.SequenceEqual(pixels));
            }
            else
            {
                store.Write(Name, Width, Height, pixels);
            }
        });

        Assert.Empty(log.Lines);
        Assert.Equal(pixels, first.Read(Name, Width, Height));
        // A single file means that no writer left a temporary or second copy behind.
        Assert.Single(Directory.GetFiles(first.Folder));
    }

    [Fact]
    public void Opening_takes_away_the_pictures_of_builds_unused_for_a_week()
    {
        var stale = Directory.CreateDirectory(Path.Combine(root, "stale")).FullName;
        var recent = Directory.CreateDirectory(Path.Combine(root, "recent")).FullName;
        // Age is taken from the folder's last write time. Eight and two days lie on either side of
        // the week, and the clean-up must happen within Open itself.
        Directory.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddDays(-8));
        Directory.SetLastWriteTimeUtc(recent, DateTime.UtcNow.AddDays(-2));

        var store = PictureStore.Open(root, log)!;

        Assert.False(Directory.Exists(stale));
        Assert.True(Directory.Exists(recent));
        Assert.True(Directory.Exists(store.Folder));
    }

    /// <summary>
    /// Open can return null, so this fails at once with a clear message instead of later in a test.
    /// </summary>
    private PictureStore Store() =>
        PictureStore.Open(root, log) ?? throw new InvalidOperationException("no store");

    /// <summary>
    /// One clear pixel in the corner and five coloured ones keep the picture from being uniform, so
    /// pixels read back in the wrong order would show.
    /// </summary>
    private static Rgba[] Square(Rgba colour)
    {
        var pixels = Enumerable.Repeat(colour, Width * Height).ToArray();
        pixels[0] = Rgba.Clear;
        return pixels;
    }

    /// <summary>
    /// Suits arrays of Width times Height pixels, 6 here, as Square makes them.
    /// </summary>
    private static Texture2D Texture(Rgba[] pixels)
    {
        var texture = new Texture2D(Width, Height, Name);
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    private static Texture2D Copy(Texture2D picture)
    {
        var copy = new Texture2D(picture.Width, picture.Height, picture.Name);
        copy.SetPixels(picture.GetPixels());
        copy.Apply();
        return copy;
    }

    /// <summary>
    /// A change of -1 cuts off the last byte and +1 adds one, leaving the bytes before it as they
    /// were.
    /// </summary>
    private static void Resize(string path, int change)
    {
        using var file = new FileStream(path, FileMode.Open);
        file.SetLength(file.Length + change);
    }

    private static void Change(string path, Index at)
    {
        var bytes = File.ReadAllBytes(path);
        // XOR with a value other than zero changes the byte whatever it held, while the file keeps
        // its length.
        bytes[at] ^= 0x5A;
        File.WriteAllBytes(path, bytes);
    }
}
