using System.Text.Json;
using Tavrina.Platform.Services;

namespace Tavrina.Art.Book;

/// <summary>
/// The story of the printed book: a title and, for each of the book's story pages, short Arabic lines, read from
/// the shipped data file.
/// </summary>
public sealed class StoryBook
{
    /// <summary>Far more than a story for young children takes; a larger file is not a story.</summary>
    private const int MaxBytes = 1024 * 1024;

    private static readonly Lazy<StoryBook> ShippedBook = new(() => Load());

    private StoryBook(string title, IReadOnlyList<StoryBookPage> pages)
    {
        Title = title;
        Pages = pages;
    }

    /// <summary>Where the app keeps the story: assets/story/story.json beside the program.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "assets", "story", "story.json");

    /// <summary>The shipped story, read once.</summary>
    public static StoryBook Shipped => ShippedBook.Value;

    public string Title { get; }

    public IReadOnlyList<StoryBookPage> Pages { get; }

    /// <summary>Page <paramref name="number"/>, from 1.</summary>
    public StoryBookPage Page(int number) =>
        number >= 1 && number <= Pages.Count
            ? Pages[number - 1]
            : throw new ArgumentOutOfRangeException(nameof(number), number, $"The story has pages 1 to {Pages.Count}.");

    /// <summary>Reads the shipped story.</summary>
    public static StoryBook Load() => Load(ShippedPath);

    /// <summary>
    /// Reads a story file: a JSON object with "title" and "pages", each page with "lines" (Arabic, at least one),
    /// "voiced" (the same lines with their vowel marks, for reading aloud; the printed lines when it is left out)
    /// and "scene" (what the picture shows).
    /// </summary>
    /// <exception cref="FileNotFoundException">The file is not there.</exception>
    /// <exception cref="InvalidDataException">
    /// The file is not a regular file of UTF-8 text of at most a megabyte, or not a story of as many pages as the
    /// book has with text on each.
    /// </exception>
    public static StoryBook Load(string path)
    {
        string text;
        try
        {
            text = CappedFile.ReadText(path, MaxBytes);
        }
        catch (Exception problem) when (problem is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new FileNotFoundException($"The story file is missing: {path}", path, problem);
        }
        catch (InvalidDataException problem)
        {
            throw new InvalidDataException($"The story file {path} is not usable: {problem.Message}.", problem);
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The story file {path} is not valid JSON: {e.Message}", e);
        }
        using (document)
        {
            return Read(document.RootElement, path);
        }
    }

    private static StoryBook Read(JsonElement root, string path)
    {
        InvalidDataException Bad(string what) => new($"The story file {path} is not usable: {what}.");

        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Bad("it must hold one object with \"title\" and \"pages\"");
        }
        var title = Text(root, "title") ?? throw Bad("it has no \"title\"");
        if (!root.TryGetProperty("pages", out var pagesElement) || pagesElement.ValueKind != JsonValueKind.Array)
        {
            throw Bad("it has no \"pages\" list");
        }
        if (pagesElement.GetArrayLength() != PrintedBook.StoryPageCount)
        {
            throw Bad($"it has {pagesElement.GetArrayLength()} pages instead of {PrintedBook.StoryPageCount}");
        }
        var pages = new List<StoryBookPage>();
        foreach (var page in pagesElement.EnumerateArray())
        {
            var number = pages.Count + 1;
            if (page.ValueKind != JsonValueKind.Object
                || !page.TryGetProperty("lines", out var linesElement)
                || linesElement.ValueKind != JsonValueKind.Array)
            {
                throw Bad($"page {number} has no \"lines\" list");
            }
            var lines = new List<string>();
            foreach (var line in linesElement.EnumerateArray())
            {
                if (line.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(line.GetString()))
                {
                    throw Bad($"page {number} has a line that is not text");
                }
                lines.Add(line.GetString()!.Trim());
            }
            if (lines.Count == 0)
            {
                throw Bad($"page {number} has no lines");
            }
            var voiced = lines;
            if (page.TryGetProperty("voiced", out var voicedElement))
            {
                voiced = voicedElement.ValueKind == JsonValueKind.Array
                    ? voicedElement.EnumerateArray().Select(v => v.ValueKind == JsonValueKind.String ? v.GetString()!.Trim() : "").ToList()
                    : [];
                if (voiced.Count != lines.Count)
                {
                    throw Bad($"page {number} has {voiced.Count} voiced lines for {lines.Count} lines");
                }
                for (var i = 0; i < lines.Count; i++)
                {
                    // The voice lights the printed words as it says them, so its words must be the printed ones.
                    if (WithoutVowelMarks(voiced[i]) != lines[i])
                    {
                        throw Bad($"page {number}'s voiced line {i + 1} is not its printed line with vowel marks");
                    }
                }
            }
            var scene = Text(page, "scene") ?? throw Bad($"page {number} has no \"scene\"");
            pages.Add(new StoryBookPage(number, lines, voiced, scene));
        }
        return new StoryBook(title, pages);
    }

    /// <summary>The text without its short vowels, nunation, shadda, sukun and dagger alef.</summary>
    public static string WithoutVowelMarks(string text) =>
        string.Concat(text.Where(c => c is not ((>= '\u064B' and <= '\u0652') or '\u0670')));

    private static string? Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(value.GetString())
            ? value.GetString()!.Trim()
            : null;
}
