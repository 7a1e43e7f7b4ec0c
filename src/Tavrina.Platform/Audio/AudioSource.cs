namespace Tavrina.Platform;

/// <summary>
/// Plays a clip through the engine's sound device. A source that is disabled, deactivated with its
/// object or destroyed stops its own clip; a one-shot is left to finish.
/// </summary>
public sealed class AudioSource : Component
{
    private double playingUntil = double.NegativeInfinity;
    private bool loopStarted;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>How loud the clip plays, from 0 to 1; a change reaches a clip already playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = value;
            // A source that never played, such as one in a content template, has no world to ask.
            if (Clip is not null && (loopStarted || !double.IsNegativeInfinity(playingUntil)) && IsPlaying)
            {
                Engine.Audio.SetVolume(Clip, Math.Clamp(volume, 0f, 1f));
            }
        }
    }

    public bool Loop { get; set; }

    /// <summary>Start playing when the source starts, the frame after it joins the scene.</summary>
    public bool PlayOnStart { get; set; }

    public bool IsPlaying => Clip is not null && (loopStarted || Engine.Time.Time < playingUntil);

    public void Play()
    {
        if (Clip is null || !Enabled || !Owner.ActiveInHierarchy)
        {
            return;
        }
        Engine.Audio.Play(Clip, Math.Clamp(Volume, 0f, 1f), Loop);
        loopStarted = Loop;
        playingUntil = Engine.Time.Time + Clip.Length;
    }

    /// <summary>Plays another clip once at this source's volume, leaving the source's own clip alone.</summary>
    public void PlayOneShot(AudioClip clip)
    {
        if (!Enabled || !Owner.ActiveInHierarchy)
        {
            return;
        }
        Engine.Audio.Play(clip, Math.Clamp(Volume, 0f, 1f), loop: false);
    }

    public void Stop()
    {
        if (Clip is not null && IsPlaying)
        {
            Engine.Audio.Stop(Clip);
        }
        loopStarted = false;
        playingUntil = double.NegativeInfinity;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();
}
