using Tavrina.Platform;

namespace Tavrina.Testing;

/// <summary>Reads aloud with a <see cref="ScriptedVoice"/> at once, so a test's frames never wait; records the texts asked for.</summary>
public sealed class InstantSpeech : ISpeech
{
    public ScriptedVoice Voice { get; init; } = new();

    public List<string> Asked { get; } = [];

    public Task<Narration> Narrate(string text)
    {
        Asked.Add(text);
        return Task.FromResult(Voice.Synthesize(text));
    }
}
