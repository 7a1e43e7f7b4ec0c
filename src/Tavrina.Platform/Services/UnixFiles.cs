using System.Buffers.Binary;
using System.ComponentModel;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tavrina.Platform.Services;

/// <summary>
/// The few Linux calls .NET does not offer: opening a file without waiting on a named pipe that has no
/// writer, and asking what kind of file a path or an open handle is.
/// </summary>
internal static class UnixFiles
{
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int CurrentFolder = -100;
    private const int EmptyPath = 0x1000;
    private const uint TypeField = 0x1;
    private const int StatusLength = 256;
    private const int ModeOffset = 28;

    private const int NoSuchEntry = 2;
    private const int NotPermitted = 1;
    private const int AccessDenied = 13;
    private const int NotAFolder = 20;

    /// <summary>Opens <paramref name="path"/> for reading; a named pipe opens at once instead of waiting for a writer.</summary>
    /// <exception cref="FileNotFoundException">Nothing is at the path.</exception>
    /// <exception cref="DirectoryNotFoundException">A folder on the way is missing or is a file.</exception>
    /// <exception cref="UnauthorizedAccessException">The user may not read it.</exception>
    /// <exception cref="IOException">Any other failure to open it.</exception>
    public static SafeFileHandle OpenForReading(string path)
    {
        var descriptor = Open(path, ReadOnly | NonBlocking | CloseOnExec, 0);
        if (descriptor < 0)
        {
            throw ErrorFor(Marshal.GetLastPInvokeError(), path);
        }
        return new SafeFileHandle(descriptor, ownsHandle: true);
    }

    public static FileKind KindOf(SafeFileHandle handle)
    {
        var status = new byte[StatusLength];
        var result = Status((int)handle.DangerousGetHandle(), "", EmptyPath, TypeField, status);
        return result < 0 ? throw ErrorFor(Marshal.GetLastPInvokeError(), "an open file") : KindOf(status);
    }

    public static FileKind KindOf(string path)
    {
        var status = new byte[StatusLength];
        if (Status(CurrentFolder, path, 0, TypeField, status) < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            return error is NoSuchEntry or NotAFolder ? FileKind.Missing : throw ErrorFor(error, path);
        }
        return KindOf(status);
    }

    private static FileKind KindOf(byte[] status) =>
        (BinaryPrimitives.ReadUInt16LittleEndian(status.AsSpan(ModeOffset)) & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0x1000 => FileKind.NamedPipe,
            0xC000 => FileKind.Socket,
            _ => FileKind.Device,
        };

    private static Exception ErrorFor(int error, string path) => error switch
    {
        NoSuchEntry => new FileNotFoundException($"Could not find file '{path}'.", path),
        NotAFolder => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
        AccessDenied or NotPermitted => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        _ => new IOException($"{new Win32Exception(error).Message}: '{path}'"),
    };

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    // statx has one layout on every Linux architecture, unlike stat.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Status(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] status);
}
