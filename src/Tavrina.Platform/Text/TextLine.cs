namespace Tavrina.Platform.Text;

/// <summary>
/// One laid-out line: <see cref="Length"/> chars of the text from <see cref="FirstCharIndex"/>, including
/// the spaces or newline that end it, and the drawn width in pixels, which leaves those out.
/// </summary>
public readonly record struct TextLine(int FirstCharIndex, int Length, float Width);
