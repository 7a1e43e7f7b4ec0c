namespace Tavrina.Platform;

/// <summary>
/// A state machine of named animation states: a state is played by name, and a clip that does not
/// loop returns to the default state when it ends. Triggers and bools are the parameters that
/// other code sets for the states to read.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, AnimationClip> states = new(StringComparer.Ordinal);
    private HashSet<string> triggers = new(StringComparer.Ordinal);
    private Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private Dictionary<string, int> playCounts = new(StringComparer.Ordinal);

    /// <summary>The state the animator rests in; empty for none.</summary>
    public string DefaultState { get; set; } = "";

    public string CurrentState { get; private set; } = "";

    /// <summary>Seconds since the current state began.</summary>
    public float StateTime { get; private set; }

    /// <summary>How many times each state has been started, for screens that need to know a cue was given.</summary>
    public IReadOnlyDictionary<string, int> PlayCounts => playCounts;

    public Animator AddState(AnimationClip clip)
    {
        states[clip.Name] = clip;
        return this;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>
    /// Starts the named state from its beginning; a state that is already playing goes on, so code that asks
    /// for it every frame does not hold it at its first pose.
    /// </summary>
    /// <param name="restart">Starts it over even when it is playing, for a cue that is given again.</param>
    public void Play(string stateName, bool restart = false)
    {
        if (!states.ContainsKey(stateName))
        {
            Engine.Log.Warning($"Animator on '{Owner.Path}' has no state '{stateName}'.");
            return;
        }
        if (CurrentState == stateName && !restart)
        {
            return;
        }
        CurrentState = stateName;
        StateTime = 0;
        playCounts[stateName] = playCounts.GetValueOrDefault(stateName) + 1;
        states[stateName].Apply(Owner, 0);
    }

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>Whether the trigger was set; reading it uses it up.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    protected internal override void OnStart()
    {
        if (CurrentState == "" && DefaultState != "" && states.ContainsKey(DefaultState))
        {
            Play(DefaultState);
        }
    }

    protected internal override void OnFrame()
    {
        if (!states.TryGetValue(CurrentState, out var clip))
        {
            return;
        }
        StateTime += Engine.Time.DeltaTime;
        if (StateTime < clip.Length || clip.Loop)
        {
            clip.Apply(Owner, clip.Loop && clip.Length > 0 ? StateTime % clip.Length : StateTime);
            return;
        }
        clip.Apply(Owner, clip.Length);
        if (DefaultState != "" && DefaultState != CurrentState && states.ContainsKey(DefaultState))
        {
            Play(DefaultState);
        }
        else
        {
            CurrentState = "";
        }
    }

    protected internal override Component CloneForInstantiate()
    {
        var copy = (Animator)base.CloneForInstantiate();
        copy.states = new Dictionary<string, AnimationClip>(states, StringComparer.Ordinal);
        copy.triggers = new HashSet<string>(StringComparer.Ordinal);
        copy.bools = new Dictionary<string, bool>(bools, StringComparer.Ordinal);
        copy.playCounts = new Dictionary<string, int>(StringComparer.Ordinal);
        copy.CurrentState = "";
        copy.StateTime = 0;
        return copy;
    }
}
