using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tavrina.Tracking;

/// <summary>
/// How the image library's own threads wait, set before the library is first loaded (it reads the setting once, from
/// the native environment, which the managed one does not reach). After each parallel job its worker threads spin,
/// yielding, for the next one; with the camera drawn and tracked on a thread of ours once a frame, that kept about a
/// core busy doing nothing. They go to sleep at once instead; the thread that hands out a job still waits actively
/// for its end, so a job takes no longer. A value already in the environment is left as it is.
/// </summary>
internal static class ImageLibraryThreads
{
    private const string WorkerActiveWait = "OPENCV_THREAD_POOL_ACTIVE_WAIT_WORKER";

#pragma warning disable CA2255 // The setting must be in place before any code of this library can load the image library.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void SleepBetweenJobs()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            SetNativeVariable(WorkerActiveWait, "0", 0);
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeVariable([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
