/*
 * Checks that the story loads from JSON with precise errors, and that its text can be voiced,
 * shaped and laid out. Tests of the shipped story use StoryBook.Load() or StoryBook.Shipped; the
 * others load a path in a temporary folder, usually a story.json they have just written. xUnit
 * builds a new instance for each test case, so the constructor and Dispose give every case its own
 * folder. Story builds a minimal valid document, and FirstPage alters one place in it.
 */
using SkiaSharp;
using Tavrina.Art.Book;
using Tavrina.Art.Pages;

namespace Tavrina.Art.Tests.Book;

public sealed class StoryBookTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tavrina-story-" + Guid.NewGuid().ToString("N"));

    public StoryBookTests()
    {
        Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// Recursive because a test may leave story.json inside, and a plain delete fails on a folder
    /// that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_shipped_story_has_an_Arabic_title_and_twelve_numbered_pages_of_two_to_four_Arabic_lines()
    {
        var book = StoryBook.Load();

        Assert.True(IsArabic(book.Title), book.Title);
        Assert.Equal(Enumerable.Range(1, 12), book.Pages.Select(p => p.Number));
        Assert.All(book.Pages, page =>
        {
            Assert.InRange(page.Lines.Count, 2, 4);
            Assert.All(page.Lines, line => Assert.True(IsArabic(line), $"page {page.Number}: '{line}'"));
            Assert.False(string.IsNullOrWhiteSpace(page.Scene));
        });
        // Pages is indexed from zero and Page counts from one, so index 6 and number 7 must be the
        // same object.
        Assert.Same(book.Pages[6], book.Page(7));
    }

    [Fact]
    public void Every_word_the_voice_reads_carries_its_vowel_marks_and_is_the_printed_word()
    {
        Assert.All(StoryBook.Load().Pages, page =>
        {
            // Stripping the marks must give back the printed lines in the same number and order,
            // so the voice cannot drift from the page. The check after it measures a word without
            // its closing punctuation: two letters and a comma count as two and are skipped, while
            // anything longer needs at least one mark from U+064B to U+0652.
            Assert.Equal(page.Lines, page.VoicedLines.Select(StoryBook.WithoutVowelMarks));
            // A letter and a long alef (يا، لا، ما) has nothing left to mark.
            Assert.All(page.VoicedLines.SelectMany(l => l.Split(' ')).Where(w => w.TrimEnd('.', '!', '?', '؟', ':', '،').Length > 2), word =>
                Assert.True(word.Any(c => c is >= '\u064B' and <= '\u0652'), $"page {page.Number}: '{word}' has no vowel mark"));
        });
    }

    [Fact]
    public void Every_letter_of_the_story_has_a_glyph_in_the_shipped_font_once_shaped()
    {
        var book = StoryBook.Shipped;
        using var font = new SKFont(PageText.Bold, 20);
        var texts = book.Pages.SelectMany(p => p.Lines).Append(book.Title)
            .Concat(PrintedBook.ColoringPages.SelectMany(p => p.Lines));

        foreach (var text in texts)
        {
            var shaped = PageText.Shape(text);
            // UTF-32 gives one glyph per code point, which lets glyphs[i] be paired with character
            // i of the shaped text. That pairing holds as long as no character needs a surrogate
            // pair. Glyph 0 is the font's sign for a missing character.
            var glyphs = font.GetGlyphs(System.Text.Encoding.UTF32.GetBytes(shaped), SKTextEncoding.Utf32);
            var missing = shaped.Where((c, i) => glyphs[i] == 0).ToList();
            Assert.True(missing.Count == 0, $"'{text}' has no glyph for {string.Join(", ", missing.Select(c => $"U+{(int)c:X4}"))}");
        }
    }

    [Fact]
    public void Every_page_fits_its_panel_and_no_line_is_left_with_a_single_word()
    {
        foreach (var page in StoryBook.Shipped.Pages)
        {
            // FitLines may both rewrap the lines and shrink the type, so the two results are
            // checked together: at least 22 pt, and a space in each line, which shows it holds
            // more than one word.
            var (lines, size) = StoryPageLayout.FitLines(page.Lines, StoryPageLayout.Panel);

            Assert.True(size >= 22, $"page {page.Number} shrinks its text to {size} pt");
            Assert.All(lines, line => Assert.Contains(' ', line));
        }
    }

    /// <summary>
    /// Pairs file content with a fragment of the expected error. Replace alters all twelve pages,
    /// yet the reason names page 1, so the first faulty page is the one reported. A "voiced" value
    /// that is a string instead of a list counts as 0 voiced lines.
    /// </summary>
    public static TheoryData<string, string> BadStories => new()
    {
        { "not json {", "not valid JSON" },
        { "[1, 2]", "one object" },
        { """{ "pages": [] }""", "no \"title\"" },
        { """{ "title": "قصة" }""", "no \"pages\"" },
        { Story(11), "11 pages instead of 12" },
        { Story(12).Replace("\"lines\": [\"سطر\"]", "\"lines\": []"), "page 1 has no lines" },
        { Story(12).Replace("\"lines\": [\"سطر\"]", "\"lines\": [\"  \"]"), "page 1 has a line that is not text" },
        { Story(12).Replace("\"lines\": [\"سطر\"]", "\"text\": \"سطر\""), "page 1 has no \"lines\" list" },
        { Story(12).Replace(", \"scene\": \"a\"", ""), "page 1 has no \"scene\"" },
        { FirstPage(Story(12), "\"scene\"", "\"voiced\": [\"سَطْرٌ\", \"ثانٍ\"], \"scene\""), "page 1 has 2 voiced lines for 1 lines" },
        { FirstPage(Story(12), "\"scene\"", "\"voiced\": \"سَطْرٌ\", \"scene\""), "page 1 has 0 voiced lines for 1 lines" },
        { FirstPage(Story(12), "\"scene\"", "\"voiced\": [\"سَطْرانِ\"], \"scene\""), "page 1's voiced line 1 is not its printed line" },
    };

    [Theory]
    [MemberData(nameof(BadStories))]
    public void A_faulty_story_file_is_refused_with_what_is_wrong_and_where(string content, string reason)
    {
        var path = Path.Combine(folder, "story.json");
        File.WriteAllText(path, content);

        var error = Assert.Throws<InvalidDataException>(() => StoryBook.Load(path));

        Assert.Contains(reason, error.Message);
        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void A_missing_story_file_is_named_in_the_error()
    {
        var path = Path.Combine(folder, "nowhere.json");

        var error = Assert.Throws<FileNotFoundException>(() => StoryBook.Load(path));

        Assert.Equal(path, error.FileName);
    }

    [Fact]
    public void A_well_formed_file_is_read_with_its_lines_trimmed_and_in_order()
    {
        var path = Path.Combine(folder, "story.json");
        // Page 1 alone gets two lines, the first with blanks around it, so trimming and order show
        // there while page 2 keeps its single line.
        File.WriteAllText(path, FirstPage(Story(12), "\"lines\": [\"سطر\"]", "\"lines\": [\" أول \", \"ثان\"]"));

        var book = StoryBook.Load(path);

        Assert.Equal("قصة", book.Title);
        Assert.Equal(new[] { "أول", "ثان" }, book.Page(1).Lines);
        Assert.Equal(new[] { "سطر" }, book.Page(2).Lines);
        Assert.Throws<ArgumentOutOfRangeException>(() => book.Page(13));
    }

    /// <summary>
    /// The page count is free so that Story(11) can be one page short. The pages carry no number,
    /// so Page(2) finds its page by position.
    /// </summary>
    private static string Story(int pages) =>
        "{ \"title\": \"قصة\", \"pages\": [" + string.Join(", ", Enumerable.Repeat("{ \"lines\": [\"سطر\"], \"scene\": \"a\" }", pages)) + "] }";

    /// <summary>
    /// Changes the first occurrence, unlike string.Replace, which changes them all. The part must
    /// be present: IndexOf otherwise gives -1 and the slice throws.
    /// </summary>
    private static string FirstPage(string story, string part, string replacement)
    {
        var at = story.IndexOf(part, StringComparison.Ordinal);
        return story[..at] + replacement + story[(at + part.Length)..];
    }

    /// <summary>
    /// One Arabic letter is enough. The range stops before the vowel marks, which start at U+064B,
    /// so marks alone do not count.
    /// </summary>
    private static bool IsArabic(string text) => text.Any(c => c is >= '\u0621' and <= '\u064A');
}
