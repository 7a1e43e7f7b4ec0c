namespace Tavrina.Art.Book;

/// <summary>
/// One page of the story: its number from 1, its Arabic lines in reading order, the same lines with their full
/// vowel marks for the voice that reads them aloud (word for word the printed ones), and what its picture shows.
/// </summary>
public sealed record StoryBookPage(int Number, IReadOnlyList<string> Lines, IReadOnlyList<string> VoicedLines, string Scene);
