using Tavrina.Platform;
using Tavrina.Platform.Automation;

namespace Tavrina.Desktop;

/// <summary>
/// What a scripted run does after each frame: the screenshots and scene dumps due at it, and the frame to quit
/// after. A file that could not be written is logged and makes the exit code 1; the run goes on.
/// </summary>
internal sealed class FrameAutomation(RunOptions options, Log log)
{
    public int ExitCode { get; private set; }

    /// <summary>Called while the frame is drawn but not yet shown, so the picture is the one the user sees.</summary>
    public void TakeScreenshots(Window window, long frame)
    {
        foreach (var shot in options.Screenshots.Where(s => s.Frame == frame))
        {
            if (!window.SaveScreenshot(shot.Path))
            {
                log.Error($"automation: the screenshot of frame {frame} could not be written to {shot.Path}");
                ExitCode = DesktopApp.FailureExitCode;
            }
        }
    }

    public void WriteDumps(Engine engine, long frame)
    {
        foreach (var dump in options.Dumps.Where(d => d.Frame == frame))
        {
            try
            {
                SceneDump.Save(engine, dump.Path);
            }
            catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
            {
                log.Error($"automation: the dump of frame {frame} could not be written to {dump.Path} ({problem.Message})");
                ExitCode = DesktopApp.FailureExitCode;
            }
        }
    }

    public bool IsLastFrame(long frame) => frame >= options.QuitAfter;
}
