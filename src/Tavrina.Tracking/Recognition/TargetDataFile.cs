using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Tavrina.Platform.Services;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// Reads and writes tracker data files (".tvt"), a target's precomputed features so loading does no detection.
/// All numbers are little-endian.
/// <code>
/// header   8  magic 89 'T' 'V' 'T' 0D 0A 1A 0A
///          2  format version (uint16), now 1
///          2  reserved, 0
///          4  body length in bytes (uint32)
/// body        name: uint16 byte count, UTF-8 bytes
///             page width, page height in scene units (float32 each)
///             reference width, reference height in pixels (uint16 each)
///             keypoint count N (uint32), then N × (x, y, size, angle as float32) in reference pixels
///             descriptor length D (uint16, 32), then N × D descriptor bytes
///             track level count L (uint8), then per level: point count (uint16), points as (x, y float32)
///             reference picture: width × height grey bytes, row by row
/// trailer 16  the first 16 bytes of the SHA-256 of header and body
/// </code>
/// </summary>
public static class TargetDataFile
{
    public const string Extension = ".tvt";
    public const ushort FormatVersion = 1;

    /// <summary>Larger files are refused before they are read: no page needs more than a few megabytes.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    internal const int HeaderLength = 16;
    internal const int ChecksumLength = 16;

    private static readonly byte[] Magic = [0x89, (byte)'T', (byte)'V', (byte)'T', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Writes the file whole or not at all: a failed write leaves no half-written file behind.</summary>
    public static void Write(string path, TrackerTarget target)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(target);
        var bytes = Encode(target);
        var partial = path + ".part";
        try
        {
            File.WriteAllBytes(partial, bytes);
            File.Move(partial, path, overwrite: true);
        }
        finally
        {
            File.Delete(partial);
        }
    }

    public static void Write(Stream stream, TrackerTarget target)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(target);
        var bytes = Encode(target);
        stream.Write(bytes);
        stream.Flush();
    }

    /// <exception cref="TargetDataException">The file is missing, unreadable, no regular file, empty, damaged, truncated, of another kind or of a newer format.</exception>
    public static TrackerTarget Read(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        byte[] bytes;
        try
        {
            // A named pipe would keep the reader waiting and a device would never end.
            using var file = CappedFile.OpenRead(path);
            bytes = ReadAll(file, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidDataException)
        {
            throw new TargetDataException($"Tracker data file '{path}' cannot be opened: {e.Message}", e);
        }

        return Decode(bytes, path);
    }

    /// <param name="sourceName">What to call the data in messages, e.g. its file name.</param>
    /// <exception cref="TargetDataException">The data is empty, damaged, truncated, of another kind or of a newer format.</exception>
    public static TrackerTarget Read(Stream stream, string sourceName = "stream")
    {
        ArgumentNullException.ThrowIfNull(stream);
        byte[] bytes;
        try
        {
            bytes = ReadAll(stream, sourceName);
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            throw new TargetDataException($"Tracker data '{sourceName}' cannot be read: {e.Message}", e);
        }

        return Decode(bytes, sourceName);
    }

    internal static byte[] Encode(TrackerTarget target)
    {
        var body = new MemoryStream();
        var writer = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true);
        var name = Encoding.UTF8.GetBytes(target.Name);
        writer.Write((ushort)name.Length);
        writer.Write(name);
        writer.Write(target.Width);
        writer.Write(target.Height);
        writer.Write((ushort)target.ReferenceWidth);
        writer.Write((ushort)target.ReferenceHeight);
        writer.Write((uint)target.Features.Count);
        foreach (var feature in target.FeatureArray)
        {
            writer.Write(feature.X);
            writer.Write(feature.Y);
            writer.Write(feature.Size);
            writer.Write(feature.Angle);
        }

        writer.Write((ushort)TrackerTarget.DescriptorLength);
        writer.Write(target.DescriptorArray);
        var levels = target.TrackPointArrays;
        if (levels.Length > byte.MaxValue)
        {
            throw new ArgumentException($"A target has at most {byte.MaxValue} track levels.", nameof(target));
        }

        writer.Write((byte)levels.Length);
        foreach (var level in levels)
        {
            if (level.Length > ushort.MaxValue)
            {
                throw new ArgumentException($"A track level holds at most {ushort.MaxValue} points.", nameof(target));
            }

            writer.Write((ushort)level.Length);
            foreach (var point in level)
            {
                writer.Write(point.X);
                writer.Write(point.Y);
            }
        }

        writer.Write(target.ReferenceArray);
        writer.Flush();

        var bytes = new byte[HeaderLength + body.Length + ChecksumLength];
        Magic.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(8), FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), (uint)body.Length);
        body.GetBuffer().AsSpan(0, (int)body.Length).CopyTo(bytes.AsSpan(HeaderLength));
        var content = bytes.AsSpan(0, bytes.Length - ChecksumLength);
        SHA256.HashData(content).AsSpan(0, ChecksumLength).CopyTo(bytes.AsSpan(content.Length));
        return bytes;
    }

    internal static TrackerTarget Decode(byte[] bytes, string source)
    {
        if (bytes.Length == 0)
        {
            throw Fault(source, "is empty");
        }

        var magicPresent = Math.Min(bytes.Length, Magic.Length);
        if (!bytes.AsSpan(0, magicPresent).SequenceEqual(Magic.AsSpan(0, magicPresent)))
        {
            throw Fault(source, "is not a tracker data file (its first bytes are not the tracker data mark)");
        }

        if (bytes.Length < HeaderLength + ChecksumLength)
        {
            throw Fault(source, $"is truncated: {bytes.Length} bytes, less than a header and checksum");
        }

        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(8));
        if (version == 0)
        {
            throw Fault(source, "is damaged: its format version is 0");
        }

        if (version > FormatVersion)
        {
            throw Fault(source, $"was written in format version {version}, newer than this program reads (up to {FormatVersion})");
        }

        var bodyLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(12));
        long expected = HeaderLength + (long)bodyLength + ChecksumLength;
        if (expected > bytes.Length)
        {
            throw Fault(source, $"is truncated: {bytes.Length} bytes of the {expected} its header announces");
        }

        if (expected < bytes.Length)
        {
            throw Fault(source, $"is damaged: {bytes.Length - expected} bytes follow the end its header announces");
        }

        var content = bytes.AsSpan(0, bytes.Length - ChecksumLength);
        Span<byte> checksum = stackalloc byte[32];
        SHA256.HashData(content, checksum);
        if (!checksum[..ChecksumLength].SequenceEqual(bytes.AsSpan(content.Length)))
        {
            throw Fault(source, "is damaged: its checksum does not match its content");
        }

        try
        {
            return ReadBody(new BodyReader(bytes.AsMemory(HeaderLength, (int)bodyLength), source), source);
        }
        catch (ArgumentException e)
        {
            throw Fault(source, $"is damaged: {e.Message}");
        }
    }

    private static TrackerTarget ReadBody(BodyReader body, string source)
    {
        var nameLength = body.UInt16();
        if (nameLength == 0 || nameLength > TrackerTarget.MaxNameBytes)
        {
            throw Fault(source, $"is damaged: a name of {nameLength} bytes");
        }

        string name;
        try
        {
            name = StrictUtf8.GetString(body.Bytes(nameLength, "the name"));
        }
        catch (DecoderFallbackException)
        {
            throw Fault(source, "is damaged: its name is not UTF-8 text");
        }

        var width = body.Single();
        var height = body.Single();
        int referenceWidth = body.UInt16();
        int referenceHeight = body.UInt16();

        var featureCount = body.Count(body.UInt32(), 16, "keypoints");
        var features = new TargetFeature[featureCount];
        for (var i = 0; i < featureCount; i++)
        {
            features[i] = new TargetFeature(body.Single(), body.Single(), body.Single(), body.Single());
        }

        var descriptorLength = body.UInt16();
        if (descriptorLength != TrackerTarget.DescriptorLength)
        {
            throw Fault(source, $"is damaged: descriptors of {descriptorLength} bytes, not {TrackerTarget.DescriptorLength}");
        }

        var descriptors = body.Bytes(body.Count((uint)featureCount, descriptorLength, "descriptors") * descriptorLength, "the descriptors");

        int levelCount = body.Byte();
        var trackPoints = new Vector2[levelCount][];
        for (var l = 0; l < levelCount; l++)
        {
            var pointCount = body.Count(body.UInt16(), 8, "track points");
            var points = new Vector2[pointCount];
            for (var i = 0; i < pointCount; i++)
            {
                points[i] = new Vector2(body.Single(), body.Single());
            }

            trackPoints[l] = points;
        }

        var pixels = body.Bytes(body.Count((uint)(referenceWidth * referenceHeight), 1, "reference pixels"), "the reference picture");
        if (body.Remaining != 0)
        {
            throw Fault(source, $"is damaged: {body.Remaining} unexpected bytes at the end of its body");
        }

        return new TrackerTarget(name, width, height, referenceWidth, referenceHeight, features, descriptors, trackPoints, pixels);
    }

    private static byte[] ReadAll(Stream stream, string source)
    {
        if (stream.CanSeek)
        {
            var remaining = stream.Length - stream.Position;
            if (remaining > MaxFileBytes)
            {
                throw Fault(source, $"is {remaining} bytes long, more than the {MaxFileBytes} a tracker data file may have");
            }

            var bytes = new byte[remaining];
            stream.ReadExactly(bytes);
            return bytes;
        }

        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer)) > 0)
        {
            if (copy.Length + read > MaxFileBytes)
            {
                throw Fault(source, $"is more than the {MaxFileBytes} bytes a tracker data file may have");
            }

            copy.Write(buffer, 0, read);
        }

        return copy.ToArray();
    }

    private static TargetDataException Fault(string source, string what) => new($"Tracker data file '{source}' {what}.");

    /// <summary>Reads the body in order; every length is checked against the bytes that are left before anything is allocated.</summary>
    private sealed class BodyReader(ReadOnlyMemory<byte> body, string source)
    {
        private int position;

        public int Remaining => body.Length - position;

        public byte Byte() => Take(1, "a byte")[0];

        public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, "a number"));

        public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4, "a number"));

        public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4, "a number"));

        public ReadOnlySpan<byte> Bytes(int count, string what) => Take(count, what);

        /// <summary>A count of items of <paramref name="itemBytes"/> each, refused when the rest of the body could not hold them.</summary>
        public int Count(uint count, int itemBytes, string what)
        {
            if (count > (ulong)Remaining / (ulong)itemBytes)
            {
                throw Fault(source, $"is damaged: it announces {count} {what}, more than its remaining {Remaining} bytes can hold");
            }

            return (int)count;
        }

        private ReadOnlySpan<byte> Take(int count, string what)
        {
            if (count > Remaining)
            {
                throw Fault(source, $"is damaged: its body ends before {what}");
            }

            var span = body.Span.Slice(position, count);
            position += count;
            return span;
        }
    }
}
