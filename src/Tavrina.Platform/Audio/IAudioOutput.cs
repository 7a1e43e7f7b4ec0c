namespace Tavrina.Platform;

/// <summary>The sound device as the audio sources reach it.</summary>
public interface IAudioOutput
{
    /// <summary>Starts the clip from its beginning; a clip already playing starts again.</summary>
    void Play(AudioClip clip, float volume, bool loop);

    void Stop(AudioClip clip);

    /// <summary>Sets how loud the clip plays from now on, also while it is playing.</summary>
    void SetVolume(AudioClip clip, float volume);
}
