using System.Numerics;
using Tavrina.App.Content;
using Tavrina.Desktop.Services;
using Tavrina.Platform;
using Tavrina.Platform.Automation;
using Tavrina.Platform.Net;
using Tavrina.Platform.Services;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Story;

namespace Tavrina.Desktop;

/// <summary>
/// One run of the app in its window: the real services, the engine on the chosen scene, and the frame
/// loop (input or replay, step, draw, then the screenshots and dumps due at that frame) until the window
/// closes, the app quits, or the frame to quit after is reached.
/// </summary>
internal static class DesktopApp
{
    public const int FailureExitCode = 1;

    /// <summary>
    /// The page trackers' setup: the camera the setting names and the printed pages' pictures and tracker data,
    /// made on the first visit to a camera scene. Null when the camera setting is not one of the known forms.
    /// </summary>
    private static TrackerSetup? TrackerSetupFor(string setting, Log log)
    {
        try
        {
            // Checked now so a bad setting is told before the window opens.
            CameraSourceFactory.Validate(setting);
        }
        catch (ArgumentException problem)
        {
            Console.Error.WriteLine($"tavrina: {problem.Message}");
            return null;
        }
        if (CameraSourceFactory.KnownProblem(setting) is { } known)
        {
            // The rest of the app works without a camera; the camera scenes say so and offer the virtual one.
            log.Warning(known + " The camera scenes will offer the virtual camera instead.");
        }
        return new TrackerSetup
        {
            PackageFolder = TrackerSetup.ProgramPackageFolder,
            PrivateFolder = Path.Combine(UserFolders.DataFolder, "tracker"),
            PreparePackage = folder => PreparePages(folder, log),
            OpenCamera = folder => CameraSourceFactory.Open(setting, log, () => PackagedContent.Desk(folder, log)),
            OpenVirtualCamera = folder => CameraSourceFactory.Open("virtual", log, () => PackagedContent.Desk(folder, log)),
        };
    }

    /// <summary>Makes what the package lacks in <paramref name="folder"/>, or in the user's data when that cannot be written; answers where the pages are.</summary>
    private static string PreparePages(string folder, Log log)
    {
        try
        {
            PackagedContent.Ensure(folder, log);
            return folder;
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            // An installed program's folder may be read-only: the pages then live with the user's data.
            log.Warning($"The pages cannot be written next to the program ({problem.Message}); they go to the user's data folder.");
            var userPages = Path.Combine(UserFolders.DataFolder, "pages");
            PackagedContent.Ensure(userPages, log);
            return userPages;
        }
    }

    /// <exception cref="UsageException">The scene is not in the catalogue, or the replay file cannot be used.</exception>
    public static int Run(RunOptions options, SceneCatalogue scenes, string firstScene)
    {
        var scene = options.Scene ?? firstScene;
        if (!scenes.Contains(scene))
        {
            throw new UsageException($"--scene {scene}: there is no such scene; the scenes are {string.Join(", ", scenes.Names)}");
        }
        InputReplay? replay = null;
        if (options.ReplayPath is { } replayPath)
        {
            try
            {
                replay = InputReplay.Load(replayPath);
            }
            catch (InvalidDataException problem)
            {
                throw new UsageException(problem.Message);
            }
        }

        using var logFile = new FileLogSink();
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        log.AddSink(logFile);
        // Folders and files an earlier version or a restore left open to other users are closed first.
        UserFolders.MendPrivacy(log);
        logFile.Check(log);
        var settings = AppSettings.Load(log: log);
        if (TrackerSetupFor(options.Camera ?? settings.CameraSource, log) is not { } tracking)
        {
            return FailureExitCode;
        }
        var urlOpener = new DesktopUrlOpener(log);
        var screenCaptures = new ScreenCaptureQueue();
        var input = new InputCollector();
        using var vibration = new DesktopVibration();
        using var audio = new DesktopAudio();
        var clock = new SystemClock();
        var engine = new Engine(scenes, new EngineServices
        {
            Input = input,
            Log = log,
            Preferences = new FilePreferences(log),
            Credentials = CredentialStores.Open(log),
            Http = new SystemHttpClient(),
            Bundles = new BundleCache(Path.Combine(UserFolders.CacheFolder, "bundles"), new SystemHttpClient(), log),
            Vibration = vibration,
            Audio = audio,
            UrlOpener = urlOpener,
            Browser = new DesktopBrowser(log, urlOpener, settings.BrowserPath),
            ScreenCapture = screenCaptures,
            // Both folders are looked up at the first picture, so a run that takes none makes neither.
            Gallery = new PicturesGallery(() => UserFolders.PicturesFolder, log),
            ShareSheet = new DesktopShareSheet(() => Path.Combine(UserFolders.CacheFolder, "share"), log, clock: clock),
            // A fixed-step run repeats itself exactly, random choices included.
            Random = new SeededRandom(options.FixedStep is null ? unchecked((int)clock.Now.Ticks) : 1),
            Clock = clock,
            Settings = settings,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Slots = { tracking },
        });

        Window window;
        try
        {
            window = new Window(engine, options.Width, options.Height, unpaced: options.FixedStep is not null);
        }
        catch (InvalidOperationException problem)
        {
            Console.Error.WriteLine($"tavrina: {problem.Message}");
            return FailureExitCode;
        }

        var exitCode = 0;
        var report = new FrameRateReport();
        using (window)
        using (var renderer = new SceneRenderer())
        {
            var desktopInput = new DesktopInput(input);
            vibration.LoadSound();
            engine.LoadScene(scene);
            while (!window.CloseRequested && !engine.App.QuitRequested)
            {
                window.Update();
                // A scripted run gives the same frames whatever the desktop's focus does.
                var paused = !options.IsAutomated && window.IsInBackground;
                if (paused)
                {
                    engine.Pause();
                }
                else
                {
                    engine.Resume();
                    var step = options.FixedStep ?? window.FrameSeconds;
                    input.PinchCentre = new Vector2(engine.Screen.Width / 2f, engine.Screen.Height / 2f);
                    if (replay is null)
                    {
                        desktopInput.Poll(engine.Screen.Height);
                    }
                    else
                    {
                        var nextTime = engine.Time.FrameCount == 0 ? 0 : engine.Time.Time + step;
                        replay.FeedDue(input, engine.Time.FrameCount + 1, nextTime, engine.Screen.Height);
                    }
                    engine.Step(step);
                    audio.Update();
                }

                var frame = engine.Time.FrameCount;
                window.BeginDrawing();
                renderer.Draw(engine, vibration.ShakeOffset());
                screenCaptures.AnswerWaiting(() => ScreenReader.Read(engine.Screen.Width, engine.Screen.Height));
                foreach (var shot in paused ? [] : options.Screenshots.Where(s => s.Frame == frame))
                {
                    if (!window.SaveScreenshot(shot.Path))
                    {
                        log.Error($"automation: the screenshot of frame {frame} could not be written to {shot.Path}");
                        exitCode = FailureExitCode;
                    }
                }
                window.EndDrawing();
                foreach (var dump in paused ? [] : options.Dumps.Where(d => d.Frame == frame))
                {
                    try
                    {
                        SceneDump.Save(engine, dump.Path);
                    }
                    catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
                    {
                        log.Error($"automation: the dump of frame {frame} could not be written to {dump.Path} ({problem.Message})");
                        exitCode = FailureExitCode;
                    }
                }
                // The first frame loads the fonts and pictures; the frame rate is measured from its end.
                report.FrameEnded();
                if (frame >= options.QuitAfter)
                {
                    break;
                }
            }
            report.Stop();
            engine.Shutdown();
            // The sound goes before the window closes the sound device.
            vibration.Dispose();
            audio.Dispose();
        }

        if (options.ReportFps)
        {
            Console.WriteLine(report);
        }
        return exitCode;
    }
}
