namespace Tavrina.Platform;

/// <summary>
/// One word of a narration: when the voice starts it, in seconds from the narration's start, and the characters of
/// the narrated text it says.
/// </summary>
public readonly record struct SpokenWord(double Start, int TextStart, int TextLength);
