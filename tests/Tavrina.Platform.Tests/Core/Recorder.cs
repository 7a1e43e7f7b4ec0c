/*
 * Turns each hook call into one journal line by way of Note, so tests can compare the order and
 * frame of calls as plain text.
 */
namespace Tavrina.Platform.Tests.Core;

/// <summary>Writes each lifecycle hook it hears, with the frame it heard it in, as "name.Hook@frame".</summary>
internal class Recorder : Component
{
    public Recorder(Journal journal)
    {
        Journal = journal;
    }

    public Journal Journal { get; }

    public int FrameSteps { get; private set; }

    protected long FrameNow => Engine.Time.FrameCount;

    /// <summary>
    /// Reads the name and frame at the moment of the call, giving for example "a.Start@1".
    /// </summary>
    public void Note(string what) => Journal.Write($"{Name}.{what}@{FrameNow}");

    protected internal override void OnWake() => Note("Wake");

    protected internal override void OnEnabled() => Note("Enabled");

    protected internal override void OnStart() => Note("Start");

    protected internal override void OnFrame()
    {
        // Tells apart recorders on one object, whose journal lines share a name. An override that
        // skips the base call is not counted.
        FrameSteps++;
        Note("Frame");
    }

    protected internal override void OnLateFrame() => Note("Late");

    protected internal override void OnDisabled() => Note("Disabled");

    protected internal override void OnDestroyed() => Note("Destroyed");

    protected internal override void OnPause(bool paused) => Note(paused ? "Paused" : "Resumed");
}
