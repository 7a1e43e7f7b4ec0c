namespace Tavrina.Platform;

/// <summary>A silent sound device that remembers what it was asked to play, for tests and machines without sound.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<string> played = [];
    private readonly HashSet<string> looping = [];

    /// <summary>The names of the clips started, in order.</summary>
    public IReadOnlyList<string> Played => played;

    /// <summary>The names of the looping clips that have not been stopped.</summary>
    public IReadOnlyCollection<string> Looping => looping;

    public void Play(AudioClip clip, float volume, bool loop)
    {
        played.Add(clip.Name);
        if (loop)
        {
            looping.Add(clip.Name);
        }
    }

    public void Stop(AudioClip clip) => looping.Remove(clip.Name);
}
