using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tavrina.Desktop;

/// <summary>
/// How many arenas the C library's allocator shares among the threads, set before the window, the GL driver and the
/// image library start theirs. Left alone it gives a thread that finds the others' arenas busy one of its own, up to
/// eight a processor, and memory freed in an arena stays there for that arena's next requests. The GL driver's, the
/// image library's and the runtime's worker threads each filled one with frame-sized buffers: a camera scene ended
/// with fifteen or so arenas holding about 10 MB each, most of it freed, and its peak memory went up and down by a
/// hundred megabytes from one run to the next. With two, what one thread frees another reuses. A limit the user set
/// in the environment is left as it is.
/// </summary>
internal static class NativeArenas
{
    public const int Limit = 2;

    // The C library's name for the setting; its own value, not a count of bytes.
    private const int ArenaMaxOption = -8;

#pragma warning disable CA2255 // The limit must be in place before any native library of the program runs a thread.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux() || !ShouldLimit(Environment.GetEnvironmentVariables()))
        {
            return;
        }
        try
        {
            SetAllocatorOption(ArenaMaxOption, Limit);
        }
        catch (Exception problem) when (problem is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library keeps its memory its own way; nothing to set.
        }
    }

    /// <summary>Whether the environment leaves the arenas to the program: neither of the C library's two ways of setting them is used.</summary>
    internal static bool ShouldLimit(IDictionary environment)
    {
        if (environment["MALLOC_ARENA_MAX"] is string)
        {
            return false;
        }
        return environment["GLIBC_TUNABLES"] is not string tunables || !tunables.Contains("glibc.malloc.arena_max", StringComparison.Ordinal);
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int SetAllocatorOption(int option, int value);
}
