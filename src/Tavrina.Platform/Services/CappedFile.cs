using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tavrina.Platform.Services;

/// <summary>
/// Reads the files the app did not write in this session (settings, preferences, replays, stored data)
/// without trusting them: only a regular file is read, never more than its cap and one byte, and text only
/// when it is valid UTF-8. A symbolic link to <c>/dev/zero</c>, a named pipe or a folder is refused at once
/// instead of filling the memory or waiting forever.
/// </summary>
public static class CappedFile
{
    private const int GrowthStep = 64 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>What <paramref name="path"/> names once its links are followed.</summary>
    /// <exception cref="IOException">The path cannot be looked at.</exception>
    /// <exception cref="UnauthorizedAccessException">A folder on the way may not be entered.</exception>
    public static FileKind KindOf(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux())
        {
            return UnixFiles.KindOf(path);
        }
        return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>Why a file of this kind is refused, in the words of the refusals; null for a regular file.</summary>
    public static string? NotRegularReason(FileKind kind) => kind switch
    {
        FileKind.Regular or FileKind.Missing => null,
        FileKind.Folder => "it is a folder, not a regular file",
        FileKind.NamedPipe => "it is a named pipe, not a regular file",
        FileKind.Socket => "it is a socket, not a regular file",
        _ => "it is a device, not a regular file",
    };

    /// <summary>The whole file, when it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="FileNotFoundException">There is no file.</exception>
    /// <exception cref="DirectoryNotFoundException">A folder on the way is missing.</exception>
    /// <exception cref="UnauthorizedAccessException">The user may not read it.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    /// <exception cref="InvalidDataException">It is not a regular file, or it is larger than the cap; the message says which.</exception>
    public static byte[] ReadBytes(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var handle = OpenRegular(path);
        var length = RandomAccess.GetLength(handle);
        if (length > maxBytes)
        {
            throw TooLarge(length, maxBytes);
        }
        return length > 0 ? ReadKnownLength(handle, (int)length, maxBytes) : ReadUnknownLength(handle, maxBytes);
    }

    /// <summary>The whole file as text, when it is a regular file of at most <paramref name="maxBytes"/> bytes of UTF-8; a leading byte order mark is dropped.</summary>
    /// <exception cref="FileNotFoundException">There is no file.</exception>
    /// <exception cref="DirectoryNotFoundException">A folder on the way is missing.</exception>
    /// <exception cref="UnauthorizedAccessException">The user may not read it.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    /// <exception cref="InvalidDataException">It is not a regular file, is larger than the cap or is not UTF-8 text; the message says which.</exception>
    public static string ReadText(string path, int maxBytes) => DecodeUtf8(ReadBytes(path, maxBytes));

    /// <summary>Decodes strictly: one invalid byte refuses the whole text, so it never turns into a replacement character or a crash later.</summary>
    /// <exception cref="InvalidDataException">The bytes are not UTF-8 text.</exception>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        var body = bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;
        try
        {
            return StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException problem)
        {
            var offset = problem.Index + (bytes.Length - body.Length);
            throw new InvalidDataException($"it is not UTF-8 text (an invalid byte at offset {offset})", problem);
        }
    }

    /// <summary>Opens a regular file for reading as a stream, for files read piece by piece.</summary>
    /// <exception cref="FileNotFoundException">There is no file.</exception>
    /// <exception cref="DirectoryNotFoundException">A folder on the way is missing.</exception>
    /// <exception cref="UnauthorizedAccessException">The user may not read it.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    /// <exception cref="InvalidDataException">It is not a regular file.</exception>
    public static FileStream OpenRead(string path)
    {
        var handle = OpenRegular(path);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static SafeFileHandle OpenRegular(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        SafeFileHandle handle;
        FileKind kind;
        if (OperatingSystem.IsLinux())
        {
            handle = UnixFiles.OpenForReading(path);
            try
            {
                kind = UnixFiles.KindOf(handle);
            }
            catch
            {
                handle.Dispose();
                throw;
            }
        }
        else
        {
            kind = Directory.Exists(path) ? FileKind.Folder : FileKind.Regular;
            handle = kind == FileKind.Regular ? File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read) : new SafeFileHandle();
        }
        if (NotRegularReason(kind) is { } reason)
        {
            handle.Dispose();
            throw new InvalidDataException(reason);
        }
        return handle;
    }

    private static byte[] ReadKnownLength(SafeFileHandle handle, int length, int maxBytes)
    {
        var bytes = new byte[length];
        var total = 0;
        while (total < length)
        {
            var read = RandomAccess.Read(handle, bytes.AsSpan(total), total);
            if (read == 0)
            {
                // The file shrank while it was read; what is there is all there is.
                return bytes[..total];
            }
            total += read;
        }
        Span<byte> probe = stackalloc byte[1];
        return RandomAccess.Read(handle, probe, total) == 0 ? bytes : ReadRest(handle, bytes, maxBytes);
    }

    // Files of the system's own folders (/proc) say they are empty and still have something to read.
    private static byte[] ReadUnknownLength(SafeFileHandle handle, int maxBytes) => ReadRest(handle, [], maxBytes);

    private static byte[] ReadRest(SafeFileHandle handle, byte[] start, int maxBytes)
    {
        var buffer = new byte[Math.Min((long)start.Length + GrowthStep, (long)maxBytes + 1)];
        start.CopyTo(buffer, 0);
        var total = start.Length;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes)
                {
                    throw new InvalidDataException($"it is more than the {maxBytes} bytes it may have");
                }
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)maxBytes + 1));
            }
            var read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (read == 0)
            {
                return buffer[..total];
            }
            total += read;
        }
    }

    private static InvalidDataException TooLarge(long length, int maxBytes) =>
        new($"it is {length} bytes long, more than the {maxBytes} it may have");
}
