using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using SkiaSharp;
using Tavrina.Platform;

namespace Tavrina.Art;

/// <summary>
/// The art's pictures as drawn, kept in a folder so the next start reads them back instead of drawing them again.
/// The pictures of one build of the art live in a folder of their own, named by the assemblies that draw them
/// (the art, the engine's textures, the colours and the drawing library), so a changed drawing is never read
/// back: it is drawn again. A stored file names its picture and size and carries a checksum of its pixels; one
/// that does not match (damaged, cut short, too large, another picture's) is drawn again with a log line. Files
/// are written to a temporary name and renamed into place, so two programs drawing at once never leave half a file.
/// Every member may be called from several threads at once.
/// </summary>
public sealed class PictureStore
{
    /// <summary>Raised when the layout of a stored file changes.</summary>
    private const int FormatVersion = 1;

    /// <summary>The largest picture kept, as large as a picture file may be.</summary>
    private const long MaxPixelBytes = 64L * 1024 * 1024;

    /// <summary>The longest picture name kept; the art's names are a few dozen characters.</summary>
    private const int MaxNameBytes = 1024;

    /// <summary>A build's folder not used for this long is taken away, so old builds' pictures do not pile up.</summary>
    private static readonly TimeSpan UnusedBuildKept = TimeSpan.FromDays(7);

    private static readonly byte[] Magic = "TVPICTS1"u8.ToArray();

    private readonly string folder;
    private readonly Log log;
    private volatile bool writesFailed;

    private PictureStore(string folder, Log log)
    {
        this.folder = folder;
        this.log = log;
    }

    /// <summary>Where this build's pictures are kept.</summary>
    public string Folder => folder;

    /// <summary>
    /// The store for this build of the art under <paramref name="root"/>, with the folders of builds unused for a
    /// week taken away. Null, with a log line, when the folder cannot be made: the pictures are then drawn each time.
    /// </summary>
    public static PictureStore? Open(string root, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var build = Path.Combine(root, BuildStamp());
        try
        {
            Directory.CreateDirectory(build);
            // The folder's time says when this build last started, which is what the pruning of old builds reads.
            Directory.SetLastWriteTimeUtc(build, DateTime.UtcNow);
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The drawn pictures cannot be kept in {build} ({problem.Message}); they are drawn at each start.");
            return null;
        }
        PruneOldBuilds(root, build, log);
        return new PictureStore(build, log);
    }

    /// <summary>
    /// From now on the art's sprites are read from this store when it holds them and kept in it when they are drawn;
    /// null draws each one afresh again.
    /// </summary>
    public static void Use(PictureStore? store) => Pictures.KeepIn(store);

    /// <summary>
    /// The stored pixels of picture <paramref name="name"/> (row 0 at the bottom), null when there are none or the
    /// file does not hold them as written, which the log is told.
    /// </summary>
    public Rgba[]? Read(string name, int width, int height)
    {
        if (PixelBytes(width, height) > MaxPixelBytes)
        {
            return null;
        }
        var path = PathOf(name);
        var header = new byte[HeaderLength(name)];
        Rgba[] pixels;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return null;
            }
            if ((info.Attributes & (FileAttributes.Directory | FileAttributes.ReparsePoint | FileAttributes.Device)) != 0)
            {
                return Refuse(name, path, "it is not a regular file");
            }
            // The size is known before anything is read, so a file of another size is never read at all.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var expected = header.Length + PixelBytes(width, height);
            if (file.Length != expected)
            {
                return Refuse(name, path, $"it is {file.Length} bytes, not the {expected} its picture takes");
            }
            // The pixels are read straight into the array handed back: a picture-sized buffer of the whole file and
            // a copy out of it would be two large objects of garbage for every picture read.
            file.ReadExactly(header);
            pixels = new Rgba[width * height];
            file.ReadExactly(MemoryMarshal.AsBytes(pixels.AsSpan()));
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            return Refuse(name, path, problem.Message);
        }
        if (!header.AsSpan().SequenceEqual(Header(name, width, height, MemoryMarshal.AsBytes(pixels.AsSpan()))))
        {
            return Refuse(name, path, "it holds another picture or its pixels are damaged");
        }
        return pixels;
    }

    /// <summary>Whether a file of picture <paramref name="name"/> is there; whether it holds the picture is known only once it is read.</summary>
    public bool Has(string name) => File.Exists(PathOf(name));

    /// <summary>
    /// Keeps the pixels of picture <paramref name="name"/> and says whether they were kept; a store that cannot be
    /// written is told once in the log and then left alone.
    /// </summary>
    public bool Write(string name, int width, int height, ReadOnlySpan<Rgba> pixels)
    {
        if (writesFailed || pixels.Length != width * height || PixelBytes(width, height) > MaxPixelBytes || Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
        {
            return false;
        }
        var path = PathOf(name);
        var temporary = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(Header(name, width, height, MemoryMarshal.AsBytes(pixels)));
                file.Write(MemoryMarshal.AsBytes(pixels));
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            writesFailed = true;
            log.Warning($"The drawn picture {name} cannot be kept in {folder} ({problem.Message}); the pictures are drawn again at the next start.");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>
    /// The name of this build's folder: a hash of the versions of the assemblies whose code decides the pixels,
    /// and of the file layout.
    /// </summary>
    internal static string BuildStamp()
    {
        var stamp = new StringBuilder().Append(FormatVersion);
        foreach (var assembly in new[] { typeof(PictureStore).Assembly, typeof(Texture2D).Assembly, typeof(Rgba).Assembly, typeof(SKCanvas).Assembly })
        {
            stamp.Append('|').Append(assembly.ManifestModule.ModuleVersionId.ToString("N"));
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(stamp.ToString())))[..24];
    }

    private static long PixelBytes(int width, int height) => (long)width * height * 4;

    // Magic, the name's length and the name, width, height, the pixels' checksum.
    private static int HeaderLength(string name) => Magic.Length + 4 + Encoding.UTF8.GetByteCount(name) + 4 + 4 + 8;

    private static byte[] Header(string name, int width, int height, ReadOnlySpan<byte> pixels)
    {
        var nameBytes = Encoding.UTF8.GetBytes(name);
        var header = new byte[HeaderLength(name)];
        var at = 0;
        Magic.CopyTo(header, 0);
        at += Magic.Length;
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(at), nameBytes.Length);
        at += 4;
        nameBytes.CopyTo(header, at);
        at += nameBytes.Length;
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(at), width);
        at += 4;
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(at), height);
        at += 4;
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(at), XxHash64.HashToUInt64(pixels));
        return header;
    }

    private static void PruneOldBuilds(string root, string current, Log log)
    {
        try
        {
            foreach (var other in Directory.EnumerateDirectories(root))
            {
                if (!string.Equals(other, current, StringComparison.Ordinal) && DateTime.UtcNow - Directory.GetLastWriteTimeUtc(other) > UnusedBuildKept)
                {
                    Directory.Delete(other, recursive: true);
                }
            }
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The drawn pictures of older builds in {root} could not all be taken away: {problem.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: a stray temporary file is never read.
        }
    }

    internal string PathOf(string name) =>
        Path.Combine(folder, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name)))[..32] + ".pixels");

    private Rgba[]? Refuse(string name, string path, string why)
    {
        log.Warning($"The stored picture {name} ({path}) is not used and is drawn again: {why}.");
        return null;
    }
}
