using System.Numerics;
using Raylib_cs;
using Tavrina.Platform;
using Tavrina.Platform.Automation;

namespace Tavrina.Desktop;

/// <summary>
/// One frame of the app in its window: <see cref="Update"/> takes the input (the mouse and keyboard, or the
/// replay's events due now) and steps the engine, then <see cref="Draw"/> draws the scene and answers the
/// pictures of the screen the app asked for. A frame that would draw what the one before drew, when that one
/// was drawn the same way too, shows the picture kept of it instead of drawing it all again (see
/// <see cref="FrameSignature"/>); frames that change every time only pay for writing down their signature.
/// </summary>
internal sealed class WindowFrame(Engine engine, Window window, DesktopServices services, RunOptions options, InputReplay? replay, FontCache fonts, FramePhases phases) : IDisposable
{
    /// <summary>Set to 1, every frame is drawn, even one the same as the frame before: for comparing.</summary>
    public const string RedrawEveryFrameVariable = "TAVRINA_REDRAW_EVERY_FRAME";

    private readonly SceneRenderer renderer = new(fonts, phases);
    private readonly DesktopInput desktopInput = new(services.Input);
    private readonly KeptFrame kept = new();
    private readonly bool redrawEveryFrame = Environment.GetEnvironmentVariable(RedrawEveryFrameVariable) == "1";
    private FrameSignature signature = new();
    private FrameSignature lastSignature = new();
    private bool lastRecorded;

    /// <summary>Whether the frame last drawn showed the kept picture again instead of drawing.</summary>
    public bool Reused { get; private set; }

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
        var shake = services.Vibration.ShakeOffset();
        var widgets = UiDrawList.Build(engine);
        Reused = false;
        if (redrawEveryFrame)
        {
            renderer.Draw(engine, shake, widgets);
        }
        else
        {
            DrawOrReuse(shake, widgets);
        }
        services.ScreenCaptures.AnswerWaiting(() => ScreenReader.Read(engine.Screen.Width, engine.Screen.Height));
    }

    public void Dispose()
    {
        kept.Dispose();
        renderer.Dispose();
    }

    /// <summary>
    /// Draws the frame, or shows the kept picture when the frame is the same as the one before. The first frame
    /// that is the same is still drawn, and kept: a frame that changes every time costs no copy.
    /// </summary>
    private void DrawOrReuse(Vector2 shake, List<UiDrawItem> widgets)
    {
        (signature, lastSignature) = (lastSignature, signature);
        signature.Record(engine, shake, widgets);
        var unchanged = lastRecorded && signature.SameAs(lastSignature);
        lastRecorded = true;
        var pixelWidth = Raylib.GetRenderWidth();
        var pixelHeight = Raylib.GetRenderHeight();
        if (unchanged && kept.TryShow(pixelWidth, pixelHeight))
        {
            Reused = true;
            phases.EndWorld();
            phases.EndWidgets();
            return;
        }
        renderer.Draw(engine, shake, widgets);
        if (unchanged)
        {
            kept.Keep(pixelWidth, pixelHeight);
        }
        else
        {
            kept.Forget();
        }
    }
}
