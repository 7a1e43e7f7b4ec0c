namespace Tavrina.Platform;

/// <summary>
/// Runs short-lived per-frame functions that belong to no component of their own, such as a fading
/// effect; each runs once a frame, from the frame after it was added, until it reports that it is done.
/// The functions go with the scene: loading another one drops them.
/// </summary>
public sealed class FrameUpdater : Component
{
    public const string ObjectName = "FrameUpdater";

    private List<Entry> entries = new();

    public int Count => entries.Count;

    /// <summary>Adds <paramref name="step"/>, which returns true when it is done, to the scene of <paramref name="engine"/>.</summary>
    public static void Add(Engine engine, Func<bool> step) => For(engine).Add(step);

    public void Add(Func<bool> step) => entries.Add(new Entry(step, Engine.Time.FrameCount));

    protected internal override void OnFrame()
    {
        var frame = Engine.Time.FrameCount;
        // Steps added while this runs wait for the next frame, so each one's first step comes a whole frame after it was added.
        var count = entries.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var entry = entries[i];
            if (entry.AddedAt == frame || !Done(entry))
            {
                entries[kept++] = entry;
            }
        }
        entries.RemoveRange(kept, count - kept);
    }

    protected internal override Component CloneForInstantiate()
    {
        var copy = (FrameUpdater)base.CloneForInstantiate();
        copy.entries = new List<Entry>();
        return copy;
    }

    private static FrameUpdater For(Engine engine)
    {
        foreach (var updater in engine.FindObjectsOfType<FrameUpdater>())
        {
            if (!updater.IsDestroyed)
            {
                return updater;
            }
        }
        return engine.Create(ObjectName).AddComponent<FrameUpdater>();
    }

    private bool Done(Entry entry)
    {
        try
        {
            return entry.Step();
        }
        catch (Exception e)
        {
            // A failing step is dropped, so it neither stops the others nor fails again every frame.
            Engine.Log.Error($"A per-frame step failed and was dropped: {e}");
            return true;
        }
    }

    private readonly record struct Entry(Func<bool> Step, long AddedAt);
}
