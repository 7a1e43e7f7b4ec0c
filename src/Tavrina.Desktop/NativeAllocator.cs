using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tavrina.Desktop;

/// <summary>
/// How the C library's allocator keeps memory, set before the window, the GL driver and the image library start their
/// threads. Each setting the user gave in the environment is left as it is.
/// </summary>
/// <remarks>
/// <para>
/// Arenas: left alone, the allocator gives a thread that finds the others' arenas busy one of its own, up to eight a
/// processor, and memory freed in an arena stays there for that arena's next requests. The GL driver's, the image
/// library's and the runtime's worker threads each filled one with frame-sized buffers: a camera scene ended with
/// fifteen or so arenas holding about 10 MB each, most of it freed. With two, what one thread frees another reuses.
/// </para>
/// <para>
/// Large buffers: left alone, a request from 128 KB up gets pages of its own, which go back to the system when it is
/// freed, but each such free raises that line to the freed size, up to 32 MB. The first decoded page or font
/// atlas freed so put every later picture-sized buffer inside the arenas, where a freed one leaves a hole that
/// smaller requests split and the next picture does not fit: a camera scene's start left 40 to 60 MB of such holes
/// resident. The line is held at <see cref="LargeBufferBytes"/>, so a picture's buffer always gives its pages back. The
/// arenas' free tops are kept up to <see cref="KeptFreeTopBytes"/>, as the moving line kept them, so the buffers
/// of a frame that come and go do not cost fresh pages every frame.
/// </para>
/// </remarks>
internal static class NativeAllocator
{
    public const int ArenaLimit = 2;

    /// <summary>The size from which a request gets pages of its own.</summary>
    public const int LargeBufferBytes = 1024 * 1024;

    /// <summary>The free memory an arena keeps at its top before it hands it back.</summary>
    public const int KeptFreeTopBytes = 16 * 1024 * 1024;

    // The C library's names for the settings: its own values, not sizes.
    private const int TrimThresholdOption = -1;
    private const int MmapThresholdOption = -3;
    private const int ArenaMaxOption = -8;

    /// <summary>Each setting with its value and the two ways the environment can give it: a variable of its own and a name in GLIBC_TUNABLES.</summary>
    internal static readonly IReadOnlyList<Setting> Settings =
    [
        new(ArenaMaxOption, ArenaLimit, "MALLOC_ARENA_MAX", "glibc.malloc.arena_max"),
        new(MmapThresholdOption, LargeBufferBytes, "MALLOC_MMAP_THRESHOLD_", "glibc.malloc.mmap_threshold"),
        new(TrimThresholdOption, KeptFreeTopBytes, "MALLOC_TRIM_THRESHOLD_", "glibc.malloc.trim_threshold"),
    ];

#pragma warning disable CA2255 // The settings must be in place before any native library of the program runs a thread.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Configure()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var environment = Environment.GetEnvironmentVariables();
        try
        {
            foreach (var setting in Settings)
            {
                if (setting.LeftToProgram(environment))
                {
                    SetAllocatorOption(setting.Option, setting.Value);
                }
            }
        }
        catch (Exception problem) when (problem is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library keeps its memory its own way; nothing to set.
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int SetAllocatorOption(int option, int value);

    internal sealed record Setting(int Option, int Value, string Variable, string Tunable)
    {
        /// <summary>Whether the environment leaves this setting to the program: neither of the C library's two ways of giving it is used.</summary>
        public bool LeftToProgram(IDictionary environment)
        {
            if (environment[Variable] is string)
            {
                return false;
            }
            return environment["GLIBC_TUNABLES"] is not string tunables || !tunables.Split(':').Any(t => t.StartsWith(Tunable + "=", StringComparison.Ordinal));
        }
    }
}
