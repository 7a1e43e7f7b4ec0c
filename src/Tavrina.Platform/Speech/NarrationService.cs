using System.Collections.Concurrent;
using Tavrina.Platform.Services;

namespace Tavrina.Platform;

/// <summary>
/// Reads texts aloud with one voice on one worker thread of its own, since a synthesiser is seldom safe to call
/// from two threads at once and must never hold up a frame. Each narration is kept once made: in memory for the
/// run, and in a folder (the cache) for later runs, written atomically and checked when read back. The folder is
/// kept under a size cap by removing the oldest files.
/// </summary>
public sealed class NarrationService : ISpeech, IDisposable
{
    /// <summary>Enough for the whole story many times over.</summary>
    public const long DefaultFolderCap = 64L * 1024 * 1024;

    private const string Extension = ".narration";

    private readonly IVoice voice;
    private readonly string? folder;
    private readonly Log log;
    private readonly long folderCap;
    private readonly ConcurrentDictionary<string, Task<Narration>> made = new();
    private readonly BlockingCollection<(string Text, TaskCompletionSource<Narration> Done)> queue = new();
    private readonly Thread worker;

    /// <param name="folder">Where narrations are kept between runs; null keeps them in memory only.</param>
    public NarrationService(IVoice voice, string? folder, Log log, long folderCap = DefaultFolderCap)
    {
        this.voice = voice;
        this.folder = folder;
        this.log = log;
        this.folderCap = folderCap;
        worker = new Thread(Work) { IsBackground = true, Name = "narration" };
        worker.Start();
    }

    public Task<Narration> Narrate(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return made.GetOrAdd(text, t =>
        {
            var done = new TaskCompletionSource<Narration>(TaskCreationOptions.RunContinuationsAsynchronously);
            if (!queue.IsAddingCompleted)
            {
                queue.Add((t, done));
            }
            else
            {
                done.SetCanceled();
            }
            return done.Task;
        });
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        worker.Join();
        queue.Dispose();
    }

    private void Work()
    {
        foreach (var (text, done) in queue.GetConsumingEnumerable())
        {
            try
            {
                done.SetResult(FromFolder(text) ?? Make(text));
            }
            catch (Exception problem)
            {
                log.Error($"The text could not be read aloud: {problem.Message}");
                made.TryRemove(text, out _);
                done.SetException(problem);
            }
        }
    }

    private Narration Make(string text)
    {
        var narration = voice.Synthesize(text);
        ToFolder(narration);
        return narration;
    }

    private string? PathOf(string text) => folder is null ? null : Path.Combine(folder, NarrationFile.KeyOf(voice.Identity, text) + Extension);

    private Narration? FromFolder(string text)
    {
        if (PathOf(text) is not { } path || !File.Exists(path))
        {
            return null;
        }
        try
        {
            var narration = NarrationFile.Read(CappedFile.ReadBytes(path, NarrationFile.MaxBytes), voice.Identity, text, out var problem);
            if (narration is null)
            {
                log.Warning($"The stored narration {path} is not usable ({problem}); it is made again.");
                File.Delete(path);
            }
            return narration;
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Warning($"The stored narration {path} cannot be read ({problem.Message}); it is made again.");
            return null;
        }
    }

    private void ToFolder(Narration narration)
    {
        if (PathOf(narration.Text) is not { } path)
        {
            return;
        }
        var bytes = NarrationFile.Write(voice.Identity, narration);
        if (bytes.Length > NarrationFile.MaxBytes)
        {
            return;
        }
        var part = path + $".{Guid.NewGuid():N}.tmp";
        try
        {
            PrivateFiles.CreateFolder(folder!);
            using (var stream = PrivateFiles.CreateNew(part))
            {
                stream.Write(bytes);
            }
            // Written beside its final name, so the move is on one file system and a reader never sees half a file.
            File.Move(part, path, overwrite: true);
            KeepUnderCap();
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The narration could not be kept in {folder} ({problem.Message}); it will be made again next time.");
            try
            {
                File.Delete(part);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: a stray part file is never read.
            }
        }
    }

    private void KeepUnderCap()
    {
        var files = new DirectoryInfo(folder!).GetFiles("*" + Extension).OrderBy(f => f.LastWriteTimeUtc).ToList();
        var total = files.Sum(f => f.Length);
        for (var i = 0; total > folderCap && i < files.Count - 1; i++)
        {
            total -= files[i].Length;
            files[i].Delete();
        }
    }
}
