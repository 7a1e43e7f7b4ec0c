using Raylib_cs;
using Tavrina.Platform;

namespace Tavrina.Desktop;

/// <summary>
/// Plays the engine's clips through the window's sound device; without one the app is silent.
/// Each clip is loaded once, on its first play.
/// </summary>
internal sealed class DesktopAudio : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> looping = new(ReferenceEqualityComparer.Instance);

    public void Play(AudioClip clip, float volume, bool loop)
    {
        if (!Raylib.IsAudioDeviceReady())
        {
            return;
        }
        if (!sounds.TryGetValue(clip, out var sound))
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            sounds[clip] = sound;
        }
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        if (loop)
        {
            looping.Add(clip);
        }
    }

    public void Stop(AudioClip clip)
    {
        looping.Remove(clip);
        if (sounds.TryGetValue(clip, out var sound))
        {
            Raylib.StopSound(sound);
        }
    }

    public void SetVolume(AudioClip clip, float volume)
    {
        if (sounds.TryGetValue(clip, out var sound))
        {
            Raylib.SetSoundVolume(sound, volume);
        }
    }

    /// <summary>Once a frame: starts the looping clips again that have come to their end.</summary>
    public void Update()
    {
        foreach (var clip in looping)
        {
            var sound = sounds[clip];
            if (!Raylib.IsSoundPlaying(sound))
            {
                Raylib.PlaySound(sound);
            }
        }
    }

    public void Dispose()
    {
        foreach (var sound in sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }
        sounds.Clear();
        looping.Clear();
    }
}
