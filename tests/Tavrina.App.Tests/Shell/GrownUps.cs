using Tavrina.App.Shell;
using Tavrina.Platform;

namespace Tavrina.App.Tests.Shell;

/// <summary>A grown-up at hand: passes the gate by pressing the digits it asks for, as a parent would.</summary>
internal static class GrownUps
{
    /// <summary>
    /// Opens the gate for the engine's clock, so a guarded button then acts at once. An engine whose scene has
    /// no gate gets one of its own, without a panel.
    /// </summary>
    public static void PassGate(Engine engine)
    {
        var gate = engine.FindObjectOfType<GrownUpGate>() ?? engine.Create("GrownUpGate").AddComponent<GrownUpGate>();
        var passed = false;
        gate.Ask(() => passed = true);
        foreach (var digit in gate.Asked.ToArray())
        {
            gate.Press(digit);
        }
        if (!passed || !GrownUpGate.IsOpen(engine))
        {
            throw new InvalidOperationException("The grown-ups' gate did not open.");
        }
    }
}
