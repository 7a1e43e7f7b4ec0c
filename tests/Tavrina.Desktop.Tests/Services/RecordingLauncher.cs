using System.Diagnostics;
using Tavrina.Desktop.Services;

namespace Tavrina.Desktop.Tests.Services;

/// <summary>Remembers what would have been started instead of starting it.</summary>
internal sealed class RecordingLauncher(bool succeeds = true) : IProcessLauncher
{
    public List<ProcessStartInfo> Started { get; } = [];

    public bool TryStart(ProcessStartInfo startInfo)
    {
        Started.Add(startInfo);
        return succeeds;
    }
}
