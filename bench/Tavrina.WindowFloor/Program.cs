using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Tavrina.WindowFloor;

/// <summary>
/// The least a window of this machine costs: the app's window library opens a window the app's way and
/// draws one texture a frame, unpaced, with game time advanced by a fixed step. It prints the lines the
/// app prints for --report-fps, so a bench can set the app's figures against these.
/// </summary>
internal static class Program
{
    private const string Usage = "usage: tavrina-window-floor [--size WxH] [--quit-after N] [--fixed-step] [--report-fps]";
    private const float Step = 1f / 60f;
    private const int TextureSide = 256;

    private static int Main(string[] args)
    {
        var width = 1280;
        var height = 720;
        long frames = 600;
        var report = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--size" when i + 1 < args.Length && Size(args[++i]) is { } size:
                    (width, height) = size;
                    break;
                case "--quit-after" when i + 1 < args.Length && long.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames >= 1:
                    break;
                case "--fixed-step":
                    // Always so: the flag is taken for the same command line as the app's.
                    break;
                case "--report-fps":
                    report = true;
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Tavrina window floor");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("tavrina-window-floor: the window could not be opened (is DISPLAY set?)");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        var image = Raylib.GenImageChecked(TextureSide, TextureSide, 32, 32, Color.Orange, Color.SkyBlue);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);

        var clock = new Stopwatch();
        var firstFrameEnded = default(DateTime);
        var time = 0f;
        long drawn = 0;
        while (drawn < frames && !Raylib.WindowShouldClose())
        {
            time += Step;
            var x = (int)((width - TextureSide) * (0.5f + 0.5f * MathF.Sin(time)));
            var y = (int)((height - TextureSide) * (0.5f + 0.5f * MathF.Cos(time * 0.7f)));
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            Raylib.DrawTexture(texture, x, y, Color.White);
            Raylib.EndDrawing();
            if (++drawn == 1)
            {
                firstFrameEnded = DateTime.UtcNow;
                clock.Start();
            }
        }
        clock.Stop();
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();

        if (report)
        {
            // The same words and figures as the app's report: the clock starts at the end of the first frame.
            var counted = Math.Max(0, drawn - 1);
            var seconds = clock.Elapsed.TotalSeconds;
            var fps = seconds > 0 ? counted / seconds : 0;
            var milliseconds = counted > 0 ? seconds * 1000 / counted : 0;
            using var process = Process.GetCurrentProcess();
            var firstFrame = (firstFrameEnded - process.StartTime.ToUniversalTime()).TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames {counted}, seconds {seconds:F2}, average fps {fps:F1}, average ms per frame {milliseconds:F2}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame drawn {firstFrame:F3} s after the process started"));
        }
        return 0;
    }

    private static (int Width, int Height)? Size(string value)
    {
        var parts = value.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384
                ? (width, height)
                : null;
    }
}
