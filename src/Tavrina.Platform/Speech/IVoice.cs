namespace Tavrina.Platform;

/// <summary>
/// A speech synthesiser: turns text into a narration, blocking until it is made. It is called from one thread
/// at a time, never from the frame loop (see <see cref="NarrationService"/>).
/// </summary>
public interface IVoice
{
    /// <summary>The voice and the synthesiser's version: a stored narration made by another one is not used.</summary>
    string Identity { get; }

    Narration Synthesize(string text);
}
