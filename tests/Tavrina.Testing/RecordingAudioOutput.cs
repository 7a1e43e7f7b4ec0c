using Tavrina.Platform;

namespace Tavrina.Testing;

/// <summary>A silent sound device that remembers what it was asked to play, for tests.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<string> played = [];
    private readonly HashSet<string> looping = [];
    private readonly List<string> stopped = [];
    private readonly Dictionary<string, float> volumes = [];

    /// <summary>The names of the clips started, in order.</summary>
    public IReadOnlyList<string> Played => played;

    /// <summary>The names of the looping clips that have not been stopped.</summary>
    public IReadOnlyCollection<string> Looping => looping;

    /// <summary>How loud each clip was last asked to play, by name.</summary>
    public IReadOnlyDictionary<string, float> Volumes => volumes;

    public void Play(AudioClip clip, float volume, bool loop)
    {
        played.Add(clip.Name);
        volumes[clip.Name] = volume;
        if (loop)
        {
            looping.Add(clip.Name);
        }
    }

    /// <summary>The names of the clips stopped before their end, in order.</summary>
    public IReadOnlyList<string> Stopped => stopped;

    public void Stop(AudioClip clip)
    {
        stopped.Add(clip.Name);
        looping.Remove(clip.Name);
    }

    public void SetVolume(AudioClip clip, float volume) => volumes[clip.Name] = volume;
}
