using System.Diagnostics;
using Tavrina.Platform.Services;

namespace Tavrina.Platform.Tests.Services;

/// <summary>Remembers what would have been started instead of starting it.</summary>
public sealed class RecordingLauncher(bool succeeds = true) : IProcessLauncher
{
    public List<ProcessStartInfo> Started { get; } = [];

    public bool TryStart(ProcessStartInfo startInfo)
    {
        Started.Add(startInfo);
        return succeeds;
    }
}
