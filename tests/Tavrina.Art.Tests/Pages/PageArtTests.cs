/*
 * Checks the drawn cover, story pages and colouring pages by measuring their pixels, with no
 * stored pictures to compare against. A test takes a page from PageArt, or by name through
 * PagePixels, renders it at a reduced width, and then counts or compares pixels. Thresholds go
 * with the width they are used at, so changing a width means measuring its limits again. The tests
 * share no state and can run in any order.
 */
using System.Security.Cryptography;
using SkiaSharp;
using Tavrina.Art.Book;
using Tavrina.Art.Pages;
using Tavrina.Platform;

namespace Tavrina.Art.Tests.Pages;

public sealed class PageArtTests
{
    /// <summary>
    /// Names are passed instead of pages because xUnit can serialise a string and so list each
    /// picture as a case of its own; ByName turns the name back into a page.
    /// </summary>
    public static TheoryData<string> PictureNames => new(PagePixels.EveryPicture().Select(p => p.Name));

    [Fact]
    public void There_is_a_cover_twelve_story_pages_and_four_colouring_pages_with_file_names_by_number()
    {
        var names = PagePixels.EveryPicture().Select(p => p.Name).ToList();

        Assert.Equal("story-cover", names[0]);
        Assert.Equal(Enumerable.Range(1, 12).Select(n => $"story-page-{n:00}"), names.Skip(1).Take(12));
        // Nothing limits what follows the skipped cover and twelve story pages, so a fifth
        // colouring page would fail here too.
        Assert.Equal(Enumerable.Range(1, 4).Select(n => $"coloring-page-{n:00}"), names.Skip(13));
        Assert.Equal(PageKind.Story, PageArt.StoryPage(5).Kind);
        Assert.Equal(5, PageArt.StoryPage(5).Number);
        Assert.Equal(PageKind.Coloring, PageArt.ColoringPage(2).Kind);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(13, true)]
    [InlineData(0, false)]
    [InlineData(5, false)]
    public void A_page_number_outside_the_book_is_refused(int number, bool story)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => story ? PageArt.StoryPage(number) : PageArt.ColoringPage(number));
    }

    [Theory]
    [MemberData(nameof(PictureNames))]
    public void A_page_comes_out_byte_for_byte_the_same_every_time(string name)
    {
        // Both renderings happen in the same run, so this shows that drawing has no random or
        // leftover state, not that two machines agree. Comparing hashes keeps a failure message
        // short.
        var first = SHA256.HashData(PageArt.RenderPng(PagePixels.ByName(name), 160));
        var second = SHA256.HashData(PageArt.RenderPng(PagePixels.ByName(name), 160));

        Assert.Equal(Convert.ToHexString(first), Convert.ToHexString(second));
    }

    [Fact]
    public void Every_two_pages_look_clearly_different_even_as_small_thumbnails()
    {
        var pictures = PagePixels.EveryPicture().ToList();
        // All thumbnails are 48 pixels wide and share one height, which MeanDifference relies on
        // when it pairs pixels by index.
        var thumbnails = pictures.Select(p => PagePixels.Grey(p, 48).Grey).ToList();
        var failures = new List<string>();
        // Starting j after i compares each pair once: 17 pictures make 136 pairs. Failures are
        // collected so that one run names every pair that is too alike.
        for (var i = 0; i < pictures.Count; i++)
        {
            for (var j = i + 1; j < pictures.Count; j++)
            {
                var difference = PagePixels.MeanDifference(thumbnails[i], thumbnails[j]);
                // The scale is 0 to 255, so 12 asks for an average change of nearly 5 percent per
                // pixel.
                if (difference < 12)
                {
                    failures.Add($"{pictures[i].Name} and {pictures[j].Name}: {difference:0.0}");
                }
            }
        }

        Assert.True(failures.Count == 0, "Too alike: " + string.Join("; ", failures));
    }

    [Theory]
    [MemberData(nameof(PictureNames))]
    public void No_part_of_a_page_is_a_large_flat_area(string name)
    {
        // A camera tracker needs corners everywhere: every cell of a 5 by 7 grid must hold some strong edges.
        var (grey, width, height) = PagePixels.Grey(PagePixels.ByName(name), 300);
        var share = PagePixels.EdgeShare(grey, width, height, 5, 7, 40);

        var flat = new List<string>();
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 7; y++)
            {
                // At 300 pixels wide a cell is about 60 by 60, so 3 percent asks for roughly 110
                // pixels whose grey level jumps by more than 40 to the right or downwards.
                if (share[x, y] < 0.03f)
                {
                    flat.Add($"({x}, {y}) {share[x, y]:P1}");
                }
            }
        }
        Assert.True(flat.Count == 0, $"{name} has flat cells: {string.Join(", ", flat)}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_colouring_page_is_mostly_white_with_black_lines_and_no_colour(int number)
    {
        var rgba = PageArt.RenderRgba(PageArt.ColoringPage(number), 400);
        int white = 0, dark = 0, coloured = 0;
        var pixels = rgba.Length / 4;
        for (var i = 0; i < pixels; i++)
        {
            int r = rgba[i * 4], g = rgba[(i * 4) + 1], b = rgba[(i * 4) + 2];
            var max = Math.Max(r, Math.Max(g, b));
            var min = Math.Min(r, Math.Min(g, b));
            // The spread between the strongest and weakest channel measures colour: (250, 250,
            // 230) spreads 20 and still passes as grey. One pixel beyond 24 fails the test, since
            // the count must be 0.
            if (max - min > 24)
            {
                coloured++;
            }
            // Mid greys, such as those on the softened edges of lines, count as neither white nor
            // dark, so the two shares need not add up to 1.
            if (min > 235)
            {
                white++;
            }
            else if (max < 90)
            {
                dark++;
            }
        }

        Assert.Equal(0, coloured);
        Assert.InRange(white / (float)pixels, 0.7f, 0.95f);
        Assert.InRange(dark / (float)pixels, 0.04f, 0.25f);
    }

    /// <summary>
    /// Leaves out the colouring pages instead of picking the story kind, so that the cover is
    /// measured as well.
    /// </summary>
    public static TheoryData<string> ColourPictureNames => new(PagePixels.EveryPicture().Where(p => p.Kind != PageKind.Coloring).Select(p => p.Name));

    [Theory]
    [MemberData(nameof(ColourPictureNames))]
    public void The_cover_and_story_pages_are_in_full_colour(string name)
    {
        var rgba = PageArt.RenderRgba(PagePixels.ByName(name), 200);
        var pixels = rgba.Length / 4;
        // Same spread as for the colouring pages, but with a higher limit of 40, so faint tints do
        // not count towards the required 30 percent.
        var coloured = Enumerable.Range(0, pixels).Count(i =>
            Math.Max(rgba[i * 4], Math.Max(rgba[(i * 4) + 1], rgba[(i * 4) + 2])) - Math.Min(rgba[i * 4], Math.Min(rgba[(i * 4) + 1], rgba[(i * 4) + 2])) > 40);

        Assert.True(coloured > pixels * 0.3, $"only {coloured} of {pixels} pixels are coloured");
    }

    /// <summary>
    /// The exact ratio 297/210 gives 1753.7 for a width of 1240 and 141.4 for 100, so the expected
    /// heights are the nearest whole pixels.
    /// </summary>
    [Theory]
    [InlineData(1240, 1754)]
    [InlineData(210, 297)]
    [InlineData(100, 141)]
    public void Pictures_keep_the_proportions_of_an_A4_sheet(int width, int height)
    {
        Assert.Equal(height, PageArt.HeightFor(width));
        Assert.Equal(width * height * 4, PageArt.RenderRgba(PageArt.ColoringPage(1), width).Length);
    }

    [Fact]
    public void Raw_pixels_start_at_the_top_row_and_a_texture_starts_at_the_bottom_row()
    {
        var page = PageArt.StoryPage(12);
        const int Width = 90;
        var rgba = PageArt.RenderRgba(page, Width);
        var texture = PageArt.RenderTexture(page, Width);
        var height = PageArt.HeightFor(Width);
        Rgba At(int x, int row) => new(rgba[((row * Width) + x) * 4], rgba[(((row * Width) + x) * 4) + 1], rgba[(((row * Width) + x) * 4) + 2], rgba[(((row * Width) + x) * 4) + 3]);

        Assert.Equal(Width, texture.Width);
        Assert.Equal(height, texture.Height);
        foreach (var (x, row) in new[] { (10, 2), (45, 30), (80, height - 3) })
        {
            // The two layouts run in opposite vertical directions, so row 2 from the top is y =
            // height - 3 in the texture. Points near the top, in the upper part and near the
            // bottom are compared.
            Assert.Equal(At(x, row), texture.GetPixel(x, height - 1 - row));
        }
        // The night page is dark navy at the top of its picture and lighter in its text panel lower down.
        var top = At(Width / 2, height / 8);
        var panel = At(Width / 2, height * 3 / 4);
        Assert.True(top.B > top.R, $"top {top}");
        Assert.NotEqual(top, panel);
    }

    [Fact]
    public void A_page_drawn_into_a_canvas_of_another_shape_is_centred_whole_with_white_beside_it()
    {
        var info = new SKImageInfo(400, 200, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        // Red shows through wherever Draw paints nothing, so white margins prove that it fills the
        // whole rectangle and not just the page.
        surface.Canvas.Clear(SKColors.Red);

        PageArt.StoryPage(3).Draw(surface.Canvas, new SKRect(0, 0, 400, 200));

        using var image = surface.Snapshot();
        using var bitmap = SKBitmap.FromImage(image);
        // With A4 proportions a page 200 high is about 141 wide and spans roughly x = 129 to 271.
        // The samples at 5 and 395 therefore lie beside it, and the last one, near 132, lies just
        // inside its left edge.
        var pageWidth = 200 * PagePicture.DesignWidth / PagePicture.DesignHeight;
        Assert.Equal(SKColors.White, bitmap.GetPixel(5, 100));
        Assert.Equal(SKColors.White, bitmap.GetPixel(395, 100));
        Assert.NotEqual(SKColors.White, bitmap.GetPixel(200, 100));
        Assert.NotEqual(SKColors.White, bitmap.GetPixel((int)(200 - (pageWidth / 2) + 3), 100));
    }
}
