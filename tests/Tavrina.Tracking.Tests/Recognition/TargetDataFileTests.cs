/*
 * Checks that tracker targets survive being written to and read from their binary format, and that
 * damaged data is refused with TargetDataException. A file is a header, a body and a checksum over
 * both. The helpers at the end step through that layout by hand to damage chosen fields, so they
 * must change together with the format. Tests share the fixture's targets, which are only read,
 * and write into a temporary folder of their own.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Tests.Recognition;

[Collection(RecognitionCollection.Name)]
public sealed class TargetDataFileTests(RecognitionFixture fixture) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tvt-tests-").FullName;

    private TrackerTarget Target => fixture.Targets[3];

    [Fact]
    public void A_written_target_reads_back_equal()
    {
        var path = Path.Combine(folder, "page-4" + TargetDataFile.Extension);
        TargetDataFile.Write(path, Target);

        var read = TargetDataFile.Read(path);

        Assert.Equal(Target.Name, read.Name);
        Assert.Equal(Target.Id, read.Id);
        Assert.Equal((Target.Width, Target.Height), (read.Width, read.Height));
        Assert.Equal((Target.ReferenceWidth, Target.ReferenceHeight), (read.ReferenceWidth, read.ReferenceHeight));
        Assert.Equal(Target.Features, read.Features);
        Assert.True(Target.Descriptors.Span.SequenceEqual(read.Descriptors.Span));
        // ToArray lets the comparison go point by point through the levels.
        Assert.Equal(Target.TrackPoints.Select(l => l.ToArray()), read.TrackPoints.Select(l => l.ToArray()));
        Assert.True(Target.ReferencePixels.Span.SequenceEqual(read.ReferencePixels.Span));
    }

    [Fact]
    public void A_read_target_recognises_the_page_where_the_built_one_does()
    {
        using var stream = new MemoryStream();
        TargetDataFile.Write(stream, Target);
        // Writing leaves the position at the end; without the rewind the reader would find no
        // bytes.
        stream.Position = 0;
        var read = TargetDataFile.Read(stream, "page-4");
        var (frame, _) = fixture.View(3, new PagePlacement(0.55, 30, 70, -20));
        using var _ = frame;
        using var fromBuilt = new PageRecogniser([Target]);
        using var fromFile = new PageRecogniser([read]);

        var built = Assert.Single(fromBuilt.Recognise(frame));
        var loaded = Assert.Single(fromFile.Recognise(frame));

        // No tolerance is allowed: a target that lost any precision in the file could give
        // slightly different corners.
        Assert.Equal(built.Corners, loaded.Corners);
        Assert.Equal(built.InlierCount, loaded.InlierCount);
    }

    [Fact]
    public void A_name_in_any_script_survives()
    {
        // Only the name differs from Target. The stored length counts bytes, and Arabic letters
        // take more than one byte each, so a length in characters would cut the name short.
        var arabic = new TrackerTarget("صفحة القطة", 0.21f, 0.297f, Target.ReferenceWidth, Target.ReferenceHeight, Target.Features, Target.Descriptors.Span, Target.TrackPoints, Target.ReferencePixels.Span);
        using var stream = new MemoryStream();
        TargetDataFile.Write(stream, arabic);
        stream.Position = 0;

        Assert.Equal("صفحة القطة", TargetDataFile.Read(stream).Name);
    }

    /// <summary>
    /// The first column selects the case in Damaged and, with hyphens for spaces, names the file;
    /// the second is a part of the message expected. A new row needs its own case there, or Damaged
    /// throws.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "is empty" },
        { "foreign", "is not a tracker data file" },
        { "short foreign", "is not a tracker data file" },
        { "header only", "is truncated" },
        { "cut short", "is truncated" },
        { "flipped byte in the keypoints", "checksum does not match" },
        { "flipped byte in the picture", "checksum does not match" },
        { "flipped checksum", "checksum does not match" },
        { "newer version", "newer than this program reads" },
        { "version 0", "format version is 0" },
        { "huge body length", "is truncated" },
        { "bytes after the end", "follow the end" },
        { "huge keypoint count", "more than its remaining" },
        { "huge name length", "a name of" },
        { "negative page size", "is damaged" },
        { "no track levels", "at least one level" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_bad_file_is_refused_naming_the_file_and_the_fault(string damage, string complaint)
    {
        var path = Path.Combine(folder, damage.Replace(' ', '-') + TargetDataFile.Extension);
        File.WriteAllBytes(path, Damaged(TargetDataFile.Encode(Target), damage));

        var refused = Assert.Throws<TargetDataException>(() => TargetDataFile.Read(path));

        Assert.Contains(path, refused.Message);
        Assert.Contains(complaint, refused.Message);
    }

    [Fact]
    public void Every_single_damaged_byte_is_refused_as_bad_data()
    {
        var good = TargetDataFile.Encode(Target);
        var random = new Random(5);
        // Covers the first 40 bytes one by one, then 200 random places. The query is lazy, so
        // positions and bits are drawn in turn from one generator; the fixed seed repeats them,
        // but adding ToList would change which are tested.
        var positions = Enumerable.Range(0, 40).Select(i => i).Concat(Enumerable.Range(0, 200).Select(_ => random.Next(good.Length)));
        foreach (var position in positions)
        {
            var bad = (byte[])good.Clone();
            // Flips exactly one bit, so the byte is sure to differ from the good one.
            bad[position] ^= (byte)(1 << random.Next(8));
            Assert.Throws<TargetDataException>(() => TargetDataFile.Read(new MemoryStream(bad), $"byte {position}"));
        }

        // Next stays below the full length, so at least one byte is missing; a length of 0 may
        // occur.
        foreach (var length in Enumerable.Range(0, 60).Select(_ => random.Next(good.Length)))
        {
            Assert.Throws<TargetDataException>(() => TargetDataFile.Read(new MemoryStream(good[..length]), $"first {length} bytes"));
        }
    }

    [Fact]
    public void Writing_over_a_file_replaces_it_and_leaves_nothing_else()
    {
        var path = Path.Combine(folder, "page" + TargetDataFile.Extension);
        TargetDataFile.Write(path, fixture.Targets[0]);

        TargetDataFile.Write(path, Target);

        Assert.Equal(Target.Id, TargetDataFile.Read(path).Id);
        // The folder is new for this test, so a temporary file left behind by writing would show
        // up here.
        Assert.Equal([path], Directory.GetFiles(folder));
    }

    [Fact]
    public void A_missing_file_is_refused_as_bad_data()
    {
        var path = Path.Combine(folder, "absent" + TargetDataFile.Extension);

        var refused = Assert.Throws<TargetDataException>(() => TargetDataFile.Read(path));

        Assert.Contains(path, refused.Message);
        // A missing file is reported as the same exception type as bad content, with the cause
        // kept inside it.
        Assert.IsType<FileNotFoundException>(refused.InnerException);
    }

    [Fact]
    public void A_stream_that_cannot_seek_is_read_too()
    {
        var bytes = TargetDataFile.Encode(Target);

        var read = TargetDataFile.Read(new OneWayStream(bytes), "pipe");

        Assert.Equal(Target.Id, read.Id);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Returns the damaged bytes and leaves good unchanged. Cases that go through Resealed get a
    /// matching checksum, so a later check has to refuse them; the others keep the old checksum or
    /// lose it.
    /// </summary>
    private static byte[] Damaged(byte[] good, string damage)
    {
        const int Header = TargetDataFile.HeaderLength;
        var body = good.AsSpan(Header, good.Length - Header - TargetDataFile.ChecksumLength);
        var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(body);
        var widthAt = 2 + nameLength;
        // The body starts with a two-byte name length and the name, then 12 bytes that begin with
        // the page width, then the keypoint count. These offsets count from the start of the body,
        // so Header is added when writing into the file.
        var featureCountAt = widthAt + 12;
        var bad = (byte[])good.Clone();
        switch (damage)
        {
            case "empty":
                return [];
            case "foreign":
                return [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, .. new byte[200]];
            case "short foreign":
                // Two bytes only: a file this short must still be called foreign, not truncated.
                return "{}"u8.ToArray();
            case "header only":
                return good[..Header];
            case "cut short":
                return good[..(good.Length - 100)];
            case "flipped byte in the keypoints":
                // Past the four-byte count this is byte 36 of the keypoints, which take 16 bytes
                // each, so it falls in the third one.
                bad[Header + featureCountAt + 40] ^= 0x10;
                return bad;
            case "flipped byte in the picture":
                bad[good.Length - TargetDataFile.ChecksumLength - 1000] ^= 0x01;
                return bad;
            case "flipped checksum":
                bad[^1] ^= 0x80;
                return bad;
            case "newer version":
                // The checksum no longer matches here, yet the version is the expected complaint,
                // so the reader must look at the version first. The same holds for the body length
                // at offset 12.
                BinaryPrimitives.WriteUInt16LittleEndian(bad.AsSpan(8), TargetDataFile.FormatVersion + 1);
                return bad;
            case "version 0":
                BinaryPrimitives.WriteUInt16LittleEndian(bad.AsSpan(8), 0);
                return bad;
            case "huge body length":
                BinaryPrimitives.WriteUInt32LittleEndian(bad.AsSpan(12), uint.MaxValue);
                return bad;
            case "bytes after the end":
                return [.. good, 0, 0, 0];
            case "huge keypoint count":
                // At 16 bytes each these keypoints would need 6.4 billion bytes, more than a
                // 32-bit int can hold, so the reader's size check must not overflow.
                BinaryPrimitives.WriteUInt32LittleEndian(bad.AsSpan(Header + featureCountAt), 400_000_000);
                return Resealed(bad);
            case "huge name length":
                BinaryPrimitives.WriteUInt16LittleEndian(bad.AsSpan(Header), ushort.MaxValue);
                return Resealed(bad);
            case "no track levels":
                return Resealed(WithoutTrackLevels(good));
            case "negative page size":
                // The number is well formed and the checksum right, so only a check of the value
                // itself can refuse it.
                BinaryPrimitives.WriteSingleLittleEndian(bad.AsSpan(Header + widthAt), -0.21f);
                return Resealed(bad);
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    /// <summary>The file with its track levels cut out and its lengths set to match.</summary>
    private static byte[] WithoutTrackLevels(byte[] good)
    {
        const int Header = TargetDataFile.HeaderLength;
        var at = Header + 2 + BinaryPrimitives.ReadUInt16LittleEndian(good.AsSpan(Header)) + 12;
        var features = (int)BinaryPrimitives.ReadUInt32LittleEndian(good.AsSpan(at));
        // Skips the keypoint count, 16 bytes per keypoint, a two-byte field and the descriptors.
        // With 500 keypoints the second part is 8000 bytes.
        var levelsAt = at + 4 + (features * 16) + 2 + (features * TrackerTarget.DescriptorLength);
        var end = levelsAt + 1;
        for (var level = 0; level < good[levelsAt]; level++)
        {
            // A level is a two-byte count and 8 bytes per point, so 100 points take 802 bytes.
            // After the loop, end is the first byte behind the levels.
            end += 2 + (BinaryPrimitives.ReadUInt16LittleEndian(good.AsSpan(end)) * 8);
        }

        // A level count of 0 replaces the levels, and the rest follows unchanged, including the
        // old checksum, so the caller must reseal the result.
        byte[] cut = [.. good.AsSpan(0, levelsAt), 0, .. good.AsSpan(end)];
        // Without the new body length the file would be refused as truncated before its levels
        // were looked at.
        BinaryPrimitives.WriteUInt32LittleEndian(cut.AsSpan(12), (uint)(cut.Length - Header - TargetDataFile.ChecksumLength));
        return cut;
    }

    /// <summary>Writes a fresh checksum, as a faulty writer would, so the reader's own checks are what refuses the content.</summary>
    private static byte[] Resealed(byte[] bytes)
    {
        // The checksum covers the header as well as the body and is the leading part of their
        // SHA-256 hash. It is written into the array passed in, which is also the one returned.
        var content = bytes.AsSpan(0, bytes.Length - TargetDataFile.ChecksumLength);
        SHA256.HashData(content).AsSpan(0, TargetDataFile.ChecksumLength).CopyTo(bytes.AsSpan(content.Length));
        return bytes;
    }

    /// <summary>
    /// Behaves like a pipe: asking for the length or position, or seeking, throws, so a reader that
    /// relies on them fails the test.
    /// </summary>
    private sealed class OneWayStream(byte[] bytes) : Stream
    {
        private readonly MemoryStream inner = new(bytes);

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        /// <summary>
        /// Hands out at most 1000 bytes a call, however many are asked for, so the reader must keep
        /// reading until it has enough.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, Math.Min(count, 1000));

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
