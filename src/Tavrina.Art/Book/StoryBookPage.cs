namespace Tavrina.Art.Book;

/// <summary>One page of the story: its number from 1, its Arabic lines in reading order and what its picture shows.</summary>
public sealed record StoryBookPage(int Number, IReadOnlyList<string> Lines, string Scene);
