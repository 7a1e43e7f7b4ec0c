namespace Tavrina.Platform;

/// <summary>
/// Class-wide values live as long as the process. A new engine stands for a new start of
/// the app, so it puts every registered class-wide value back to its initial state; that
/// keeps tests that start the app several times in one process independent.
/// </summary>
public static class ProcessState
{
    private static readonly List<Action> Resets = new();

    public static void Register(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    internal static void ResetAll()
    {
        Action[] all;
        lock (Resets)
        {
            all = Resets.ToArray();
        }
        foreach (var reset in all)
        {
            reset();
        }
    }
}
