namespace Tavrina.Platform;

/// <summary>
/// Reads texts aloud for the scenes, found in the engine's slots (<c>engine.Slots.Find&lt;ISpeech&gt;()</c>); there
/// is none where no voice could be loaded, and the read-aloud controls then stay hidden.
/// </summary>
public interface ISpeech
{
    /// <summary>
    /// The narration of <paramref name="text"/>, made beside the frame loop: a component checks the task in later
    /// frames. Asking again for a text already made answers at once.
    /// </summary>
    Task<Narration> Narrate(string text);
}
