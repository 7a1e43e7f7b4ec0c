using System.ComponentModel;
using System.Diagnostics;

namespace Tavrina.Desktop.Services;

/// <summary>Starts programs for real and lets them run on their own.</summary>
internal sealed class SystemProcessLauncher : IProcessLauncher
{
    public bool TryStart(ProcessStartInfo startInfo)
    {
        ArgumentNullException.ThrowIfNull(startInfo);
        Process? process;
        try
        {
            process = Process.Start(startInfo);
        }
        catch (Win32Exception)
        {
            return false;
        }
        if (process is null)
        {
            return false;
        }

        // Redirected output is drained, not left to fill the pipe, which would stall a chatty program.
        if (startInfo.RedirectStandardOutput)
        {
            process.OutputDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
        }
        if (startInfo.RedirectStandardError)
        {
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
        }
        if (startInfo.RedirectStandardInput)
        {
            process.StandardInput.Close();
        }
        return true;
    }
}
