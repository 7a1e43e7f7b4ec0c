using System.Globalization;
using System.Text;

namespace Tavrina.Platform.Services;

/// <summary>
/// Appends each line with its time to a UTF-8 log file (by default <c>tavrina.log</c> in the state folder),
/// flushing every line so nothing is lost if the app stops. A file grown past its limit is renamed to
/// <c>.1</c>, replacing the previous one, and a new file is started, so a long session never fills the disk.
/// New files are readable by their owner only. A path that is not a regular file (a named pipe, a device)
/// is never opened: the lines then go to the other sinks only.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly long maxBytes;
    private readonly TimeProvider clock;
    private FileStream? stream;
    private bool disposed;

    /// <param name="path">The log file; <c>tavrina.log</c> in the state folder when not given.</param>
    /// <param name="maxBytes">The size past which the file is rotated.</param>
    /// <param name="clock">The source of the time written before each line.</param>
    public FileLogSink(string? path = null, long maxBytes = DefaultMaxBytes, TimeProvider? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        Path = path ?? System.IO.Path.Combine(UserFolders.StateFolder, "tavrina.log");
        this.maxBytes = maxBytes;
        this.clock = clock ?? TimeProvider.System;
    }

    public string Path { get; }

    /// <summary>Where the previous file goes when the current one grows past its limit.</summary>
    public string RotatedPath => Path + ".1";

    public void Write(LogLine line)
    {
        var time = clock.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff zzz", CultureInfo.InvariantCulture);
        var bytes = Utf8WithoutMark.GetBytes($"{time} {line}\n");
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            try
            {
                var stream = this.stream ??= Open();
                if (stream.Length > 0 && stream.Length + bytes.Length > maxBytes)
                {
                    stream = Rotate(stream);
                }
                stream.Write(bytes);
                stream.Flush(flushToDisk: false);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // A full or unwritable disk must not stop the app, and the log has nowhere else to say so.
                stream?.Dispose();
                stream = null;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            stream?.Dispose();
            stream = null;
        }
    }

    /// <summary>Says, once at start, what keeps the file from being written or makes it readable by others; the sink itself has nowhere to say it.</summary>
    public void Check(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            if (CappedFile.NotRegularReason(CappedFile.KindOf(Path)) is { } reason)
            {
                log.Error($"log: {Path} cannot be written ({reason}); the log goes to the console only");
                return;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return;
        }
        PrivateFiles.Mend(Path, log);
        PrivateFiles.Mend(RotatedPath, log);
    }

    private FileStream Open()
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(folder))
        {
            PrivateFiles.CreateFolder(folder);
        }
        // Opening a named pipe for writing would wait for a reader, and a device is no log.
        if (CappedFile.NotRegularReason(CappedFile.KindOf(Path)) is { } reason)
        {
            throw new IOException(reason);
        }
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = PrivateFiles.OwnerOnlyFile;
        }
        return new FileStream(Path, options);
    }

    private FileStream Rotate(FileStream current)
    {
        current.Dispose();
        stream = null;
        File.Move(Path, RotatedPath, overwrite: true);
        return stream = Open();
    }
}
