using System.Numerics;
using Tavrina.Platform;
using Tavrina.Platform.Automation;

namespace Tavrina.Desktop;

/// <summary>
/// One frame of the app in its window: <see cref="Update"/> takes the input (the mouse and keyboard, or the
/// replay's events due now) and steps the engine, then <see cref="Draw"/> draws the scene and answers the
/// pictures of the screen the app asked for.
/// </summary>
internal sealed class WindowFrame(Engine engine, Window window, DesktopServices services, RunOptions options, InputReplay? replay, FontCache fonts, FramePhases phases) : IDisposable
{
    private readonly SceneRenderer renderer = new(fonts, phases);
    private readonly DesktopInput desktopInput = new(services.Input);

    /// <summary>False when the app is in the background and the engine stood still.</summary>
    public bool Update()
    {
        // A scripted run gives the same frames whatever the desktop's focus does.
        if (!options.IsAutomated && window.IsInBackground)
        {
            engine.Pause();
            return false;
        }
        engine.Resume();
        var step = options.FixedStep ?? window.FrameSeconds;
        services.Input.PinchCentre = new Vector2(engine.Screen.Width / 2f, engine.Screen.Height / 2f);
        if (replay is null)
        {
            desktopInput.Poll(engine.Screen.Height);
        }
        else
        {
            var nextTime = engine.Time.FrameCount == 0 ? 0 : engine.Time.Time + step;
            replay.FeedDue(services.Input, engine.Time.FrameCount + 1, nextTime, engine.Screen.Height);
        }
        engine.Step(step);
        services.Audio.Update();
        return true;
    }

    /// <summary>Draws into the back buffer; the caller begins and ends the drawing around it.</summary>
    public void Draw()
    {
        renderer.Draw(engine, services.Vibration.ShakeOffset());
        services.ScreenCaptures.AnswerWaiting(() => ScreenReader.Read(engine.Screen.Width, engine.Screen.Height));
    }

    public void Dispose() => renderer.Dispose();
}
