using Tavrina.Platform;
using Tavrina.Platform.Automation;

namespace Tavrina.Desktop;

/// <summary>
/// One run of the app in its window. Set up: the services, the engine on the chosen scene, the window. Loop:
/// update (input or replay, step), draw, then the screenshots and dumps due at that frame, until the window
/// closes, the app quits, or the frame to quit after is reached. Tear down: the scene, the sound, the window.
/// </summary>
internal static class DesktopApp
{
    public const int FailureExitCode = 1;

    /// <exception cref="UsageException">The scene is not in the catalogue, or the replay file cannot be used.</exception>
    public static int Run(RunOptions options, SceneCatalogue scenes, string firstScene)
    {
        var scene = SceneToOpen(options, scenes, firstScene);
        var replay = ReplayOf(options);
        // The log, the settings, the services and the labels' glyphs are made while the window opens, which needs
        // none of them and takes longer. What the first scene's build can have made on other threads is started
        // then too; its pictures are the art's, so it starts once they can be read from their store.
        var composing = Task.Run(() => (
            Fonts: new FontCache([() => Fonts.Regular, () => Fonts.Bold]),
            Services: DesktopServices.Compose(options, picturesReady: () => scenes.Prepare(scene))));
        var opened = OpenWindow(options);
        var (fonts, composed) = composing.GetAwaiter().GetResult();
        using var services = composed;
        if (services is null || opened is not { } window)
        {
            // A camera setting that is not one of the known forms has been told on standard error.
            opened?.Dispose();
            return FailureExitCode;
        }
        var engine = new Engine(scenes, services.ForEngine);
        using var shopServer = LocalShopServer.Start(services.ForEngine.Settings, services.Log, services.LocalServer);
        window.Show(engine);

        var automation = new FrameAutomation(options, services.Log);
        var report = new FrameRateReport();
        var phases = new FramePhases();
        using (window)
        using (var frame = new WindowFrame(engine, window, services, options, replay, fonts, phases))
        {
            services.Vibration.LoadSound();
            engine.LoadScene(scene);
            while (!window.CloseRequested && !engine.App.QuitRequested)
            {
                phases.BeginFrame(counted: report.IsCounting);
                window.Update();
                var stepped = frame.Update();
                phases.EndStep();

                var frameNumber = engine.Time.FrameCount;
                window.BeginDrawing();
                frame.Draw();
                // While the engine stands still its frame number does not move on, and that frame was written already.
                if (stepped)
                {
                    automation.TakeScreenshots(window, frameNumber);
                }
                window.EndDrawing();
                phases.EndPresent();
                if (stepped)
                {
                    automation.WriteDumps(engine, frameNumber);
                }

                // The first frame loads the fonts and pictures; the frame rate is measured from its end.
                report.FrameEnded(frame.Reused);
                if (automation.IsLastFrame(frameNumber))
                {
                    break;
                }
            }
            report.Stop();
            engine.Shutdown();
            services.StopSound();
        }

        if (options.ReportFps)
        {
            Console.WriteLine(report);
            Console.WriteLine(phases);
        }
        return automation.ExitCode;
    }

    private static string SceneToOpen(RunOptions options, SceneCatalogue scenes, string firstScene)
    {
        var scene = options.Scene ?? firstScene;
        if (!scenes.Contains(scene))
        {
            throw new UsageException($"--scene {scene}: there is no such scene; the scenes are {string.Join(", ", scenes.Names)}");
        }
        return scene;
    }

    private static InputReplay? ReplayOf(RunOptions options)
    {
        if (options.ReplayPath is not { } replayPath)
        {
            return null;
        }
        try
        {
            return InputReplay.Load(replayPath);
        }
        catch (InvalidDataException problem)
        {
            throw new UsageException(problem.Message);
        }
    }

    private static Window? OpenWindow(RunOptions options)
    {
        try
        {
            return new Window(options.Width, options.Height, unpaced: options.FixedStep is not null);
        }
        catch (InvalidOperationException problem)
        {
            Console.Error.WriteLine($"tavrina: {problem.Message}");
            return null;
        }
    }
}
