using Tavrina.App.Content;
using Tavrina.Art;
using Tavrina.Desktop.Services;
using Tavrina.Platform;
using Tavrina.Platform.Net;
using Tavrina.Platform.Services;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Story;

namespace Tavrina.Desktop;

/// <summary>
/// The composition root: every real service of one run of the app and the page trackers' setup, built in one
/// place from the settings and the flags and handed to the engine as its <see cref="EngineServices"/>. The
/// window's frame reaches the few it drives itself (the input, the sound, the screen read-back) from here.
/// </summary>
internal sealed class DesktopServices : IDisposable
{
    private readonly FileLogSink logFile;
    private readonly Task<(EngineServices Services, NarrationService? Speech)> rest;

    private DesktopServices(FileLogSink logFile, Log log, AppSettings settings, TrackerSetup tracking, RunOptions options, Action? picturesReady)
    {
        this.logFile = logFile;
        Log = log;
        // Made beside the window's opening, which needs none of it and takes longer.
        rest = Task.Run(() => MakeTheRest(log, settings, tracking, options, picturesReady));
    }

    public Log Log { get; }

    /// <summary>Where the window's mouse and keyboard, or the replay, put this frame's input.</summary>
    public InputCollector Input { get; } = new();

    /// <summary>The pictures of the screen the app asked for, answered once the frame is drawn.</summary>
    public ScreenCaptureQueue ScreenCaptures { get; } = new();

    public DesktopVibration Vibration { get; } = new();

    public DesktopAudio Audio { get; } = new();

    /// <summary>Holds the requests to the shop server the app starts for its session until it answers.</summary>
    public LocalServerWait LocalServer { get; } = new();

    /// <summary>The story read aloud; null where the speech library is missing, and the read-aloud controls then stay hidden.</summary>
    public NarrationService? Speech => rest.GetAwaiter().GetResult().Speech;

    /// <summary>All of it as the engine is given it; waits for the part still being made.</summary>
    public EngineServices ForEngine => rest.GetAwaiter().GetResult().Services;

    /// <summary>
    /// Opens the log, closes what an earlier run left open to others, reads the settings and starts building the
    /// services. Null when the camera setting is not one of the known forms, which standard error has been told.
    /// </summary>
    /// <param name="picturesReady">Called beside the window's opening once the art's pictures are read from their store, before the rest is made.</param>
    public static DesktopServices? Compose(RunOptions options, Action? picturesReady = null)
    {
        var logFile = new FileLogSink();
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        log.AddSink(logFile);
        // Folders and files an earlier version or a restore left open to other users are closed first.
        UserFolders.MendPrivacy(log);
        logFile.Check(log);
        var settings = AppSettings.Load(log: log);
        if (TrackerSetupFor(options.Camera ?? settings.CameraSource, log) is not { } tracking)
        {
            logFile.Dispose();
            return null;
        }
        return new DesktopServices(logFile, log, settings, tracking, options, picturesReady);
    }

    /// <summary>
    /// Makes what the printed pages' package lacks in <paramref name="folder"/>, or in the user's data folder when
    /// that one cannot be written; answers the folder the pages are in.
    /// </summary>
    public static string PreparePages(string folder, Log log)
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

    /// <summary>The sound goes before the window closes the sound device.</summary>
    public void StopSound()
    {
        Vibration.Dispose();
        Audio.Dispose();
    }

    public void Dispose()
    {
        StopSound();
        // The window may not have opened, so the rest may never have been asked for; what it made is closed all the same.
        if (MadeSpeech() is { } speech)
        {
            speech.Dispose();
        }
        logFile.Dispose();
    }

    private NarrationService? MadeSpeech()
    {
        try
        {
            return Speech;
        }
        catch (Exception problem)
        {
            Log.Error($"The services could not be made: {problem.Message}");
            return null;
        }
    }

    private (EngineServices Services, NarrationService? Speech) MakeTheRest(Log log, AppSettings settings, TrackerSetup tracking, RunOptions options, Action? picturesReady)
    {
        // The art's pictures are drawn once and read back at the next start.
        PictureStore.Use(PictureStore.Open(Path.Combine(UserFolders.CacheFolder, "pictures"), log));
        picturesReady?.Invoke();
        var urlOpener = new DesktopUrlOpener(log);
        var clock = new SystemClock();
        var speech = OpenSpeech(log);
        var slots = new ServiceSlots { tracking };
        if (speech is not null)
        {
            slots.Add<ISpeech>(speech);
        }
        var services = new EngineServices
        {
            Input = Input,
            Log = log,
            Preferences = new FilePreferences(log),
            Credentials = CredentialStores.Open(log),
            Http = new SystemHttpClient(beforeSending: LocalServer.BeforeSendingAsync),
            Bundles = new BundleCache(Path.Combine(UserFolders.CacheFolder, "bundles"), new SystemHttpClient(beforeSending: LocalServer.BeforeSendingAsync), log),
            Vibration = Vibration,
            Audio = Audio,
            UrlOpener = urlOpener,
            Browser = new DesktopBrowser(log, urlOpener, settings.BrowserPath),
            ScreenCapture = ScreenCaptures,
            // Both folders are looked up at the first picture, so a run that takes none makes neither.
            Gallery = new PicturesGallery(() => UserFolders.PicturesFolder, log),
            ShareSheet = new DesktopShareSheet(() => Path.Combine(UserFolders.CacheFolder, "share"), log, clock: clock),
            // A fixed-step run repeats itself exactly, random choices included.
            Random = new SeededRandom(options.FixedStep is null ? unchecked((int)clock.Now.Ticks) : 1),
            Clock = clock,
            Settings = settings,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Slots = slots,
        };
        return (services, speech);
    }

    private static NarrationService? OpenSpeech(Log log)
    {
        if (EspeakVoice.TryOpen(out var problem) is not { } voice)
        {
            log.Warning($"The story cannot be read aloud: {problem}. The read-aloud buttons are hidden.");
            return null;
        }
        return new NarrationService(voice, Path.Combine(UserFolders.CacheFolder, "narration"), log);
    }

    /// <summary>
    /// The page trackers' setup: the camera the setting names and the printed pages' pictures and tracker data,
    /// made on the first visit to a camera scene. Null when the camera setting is not one of the known forms.
    /// </summary>
    private static TrackerSetup? TrackerSetupFor(string setting, Log log)
    {
        try
        {
            // Checked now so a bad setting is told at the start, before a scene is shown.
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
}
