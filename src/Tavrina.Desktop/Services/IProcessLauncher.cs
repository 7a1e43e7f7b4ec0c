using System.Diagnostics;

namespace Tavrina.Desktop.Services;

/// <summary>Starts a program without waiting for it; tests give a fake that records what would be started.</summary>
internal interface IProcessLauncher
{
    /// <summary>False when the program could not be started, for example because it is not installed.</summary>
    bool TryStart(ProcessStartInfo startInfo);
}
