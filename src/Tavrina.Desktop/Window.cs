using System.Runtime.InteropServices;
using Raylib_cs;
using Tavrina.Platform;

namespace Tavrina.Desktop;

/// <summary>
/// The native window: opened resizable with the product name as its title, turned when the app locks
/// the orientation, paced at the app's frame rate with or without vertical sync, and able to save
/// what it shows as a PNG.
/// </summary>
internal sealed class Window : IDisposable
{
    public const int DefaultFrameRate = 60;

    /// <summary>The longest frame the game clock is told about, so a stall does not jump the world ahead.</summary>
    public const float LongestFrame = 0.1f;

    /// <summary>How much of the monitor a turned window may cover.</summary>
    private const float MonitorShare = 0.9f;

    private const string NoDisplay = "the window could not be opened: there is no display (DISPLAY); without a desktop, run it under xvfb-run";

    private readonly bool unpaced;
    private readonly FramePacer pacer = new();
    private Engine? engine;
    private int appliedFrameRate = int.MinValue;
    private bool? appliedVSync;
    private string title;
    private bool turnPending;

    /// <summary>Opens the window, titled with the product's name until the engine it then shows names another.</summary>
    /// <param name="unpaced">Run as fast as the machine can: no frame rate cap and no vertical sync.</param>
    /// <exception cref="InvalidOperationException">There is no display to open a window on.</exception>
    public Window(int width, int height, bool unpaced)
    {
        this.unpaced = unpaced;
        title = AppRuntime.DefaultProductName;
        // The probe stays connected until the window is open: a virtual display starts over when its last
        // client leaves, and a window opening during that loses its connection.
        if (!TryConnectToDisplay(out var probe))
        {
            throw new InvalidOperationException(NoDisplay);
        }
        // The library's notes (such as glyphs taller than the font size) are not the user's concern.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        DisconnectFromDisplay(probe);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException(NoDisplay);
        }
        // Without a sound device the app stays silent; nothing else depends on it.
        if (HasSoundDevice())
        {
            Raylib.InitAudioDevice();
        }
        // Escape is the app's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>From now on the window follows <paramref name="shown"/>'s size, orientation, pacing and title.</summary>
    public void Show(Engine shown)
    {
        engine = shown;
        shown.Screen.OrientationChanged += OnOrientationChanged;
        shown.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Minimised or without the keyboard focus: the app should pause.</summary>
    public bool IsInBackground => Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();

    /// <summary>Wall-clock seconds the last frame took, at most <see cref="LongestFrame"/>.</summary>
    public float FrameSeconds
    {
        get
        {
            var seconds = Raylib.GetFrameTime();
            return seconds <= 0 ? 1f / DefaultFrameRate : MathF.Min(seconds, LongestFrame);
        }
    }

    /// <summary>Before each frame: follows the app's title, frame rate, vertical sync and orientation, and tells the engine the size.</summary>
    public void Update()
    {
        if (title != Shown.App.ProductName)
        {
            title = Shown.App.ProductName;
            Raylib.SetWindowTitle(title);
        }
        ApplyPacing();
        if (turnPending)
        {
            turnPending = false;
            Turn();
        }
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0 && (width != Shown.Screen.Width || height != Shown.Screen.Height))
        {
            Shown.Screen.SetSize(width, height);
        }
    }

    public void BeginDrawing() => Raylib.BeginDrawing();

    public void EndDrawing()
    {
        Raylib.EndDrawing();
        pacer.WaitForDueTime();
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG file; false when it could not be written.</summary>
    public bool SaveScreenshot(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        // Draw calls wait in a batch until the frame ends; the picture needs them on the screen now.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Whether the machine has a sound card or a sound server to play through; asking the sound
    /// library without one fills the error output with its complaints.
    /// </summary>
    private static bool HasSoundDevice()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (runtime is { Length: > 0 } && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }
        try
        {
            return File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (engine is not null)
        {
            engine.Screen.OrientationChanged -= OnOrientationChanged;
        }
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Opens a connection to the X display, false when it cannot be opened. The window library crashes the process
    /// when it cannot open one, so it is asked first; where the X library is missing, the window library is left to try.
    /// </summary>
    private static bool TryConnectToDisplay(out IntPtr display)
    {
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            return display != IntPtr.Zero;
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            display = IntPtr.Zero;
            return true;
        }
    }

    private static void DisconnectFromDisplay(IntPtr display)
    {
        if (display != IntPtr.Zero)
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    private Engine Shown => engine ?? throw new InvalidOperationException("the window shows no engine yet");

    private void ApplyPacing()
    {
        var frameRate = unpaced ? 0 : Shown.App.TargetFrameRate > 0 ? Shown.App.TargetFrameRate : DefaultFrameRate;
        if (frameRate != appliedFrameRate)
        {
            // The window library is left unpaced: its wait loses each late wake-up (see FramePacer).
            pacer.FrameRate = frameRate;
            appliedFrameRate = frameRate;
        }
        var vsync = !unpaced && Shown.App.VSyncCount > 0;
        if (vsync != appliedVSync)
        {
            if (vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            appliedVSync = vsync;
        }
    }

    // Raised inside a frame's step; the window turns before the next one.
    private void OnOrientationChanged(ScreenOrientation orientation) => turnPending = true;

    private void Turn()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var wantPortrait = Shown.Screen.Orientation == ScreenOrientation.Portrait;
        if ((height > width) == wantPortrait || width == height)
        {
            return;
        }
        (width, height) = (height, width);
        var monitor = Raylib.GetCurrentMonitor();
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            var fit = MathF.Min(1, MathF.Min(monitorWidth * MonitorShare / width, monitorHeight * MonitorShare / height));
            width = (int)(width * fit);
            height = (int)(height * fit);
        }
        Raylib.SetWindowSize(width, height);
        Shown.Screen.SetSize(width, height);
    }
}
