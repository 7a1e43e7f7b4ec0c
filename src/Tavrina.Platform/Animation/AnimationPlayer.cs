namespace Tavrina.Platform;

/// <summary>
/// Plays one default clip on its object: <see cref="Play"/> starts it from the beginning, and it runs
/// while the object is active. Deactivating the object halts the clip where it is; playing again
/// starts it over.
/// </summary>
public sealed class AnimationPlayer : Component
{
    public AnimationClip? Clip { get; set; }

    /// <summary>Start the clip when the player starts, the frame after it joins the scene.</summary>
    public bool PlayAutomatically { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the clip was started, counting only frames in which the object was active.</summary>
    public float Time { get; private set; }

    /// <summary>How many times the clip has been started.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        IsPlaying = true;
        Time = 0;
        PlayCount++;
        Clip.Apply(Owner, 0);
    }

    public void Stop() => IsPlaying = false;

    protected internal override void OnStart()
    {
        if (PlayAutomatically && !IsPlaying)
        {
            Play();
        }
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying || Clip is null)
        {
            return;
        }
        Time += Engine.Time.DeltaTime;
        if (Clip.Loop && Clip.Length > 0)
        {
            Clip.Apply(Owner, Time % Clip.Length);
            return;
        }
        Clip.Apply(Owner, MathF.Min(Time, Clip.Length));
        if (Time >= Clip.Length)
        {
            IsPlaying = false;
        }
    }
}
