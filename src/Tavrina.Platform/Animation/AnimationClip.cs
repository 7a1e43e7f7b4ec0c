namespace Tavrina.Platform;

/// <summary>
/// One state's motion: a function of the time since the state began, applied to the animated
/// object every frame, for <see cref="Length"/> seconds or looping.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, Action<SceneObject, float> apply, bool loop = false)
    {
        Name = name;
        Length = length;
        Apply = apply;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds the clip lasts; a looping clip starts over after it.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Poses the object at a time from 0 to <see cref="Length"/>.</summary>
    public Action<SceneObject, float> Apply { get; }
}
