using System.Buffers.Binary;
using System.Text;
using Tavrina.Platform.Text;

namespace Tavrina.Platform.Tests.Text;

/// <summary>The shipped fonts, as copied next to the test assembly, and ways to make damaged copies.</summary>
internal static class TestFonts
{
    public const string RegularFileName = "DejaVuSans.ttf";
    public const string BoldFileName = "DejaVuSans-Bold.ttf";

    public static FontFace Regular { get; } = FontFace.Load(PathOf(RegularFileName));

    public static string PathOf(string fileName) =>
        Path.Combine(AppContext.BaseDirectory, "assets", "fonts", fileName);

    public static byte[] RegularBytes() => File.ReadAllBytes(PathOf(RegularFileName));

    /// <summary>Where the table with <paramref name="tag"/> starts in the file.</summary>
    public static int TableOffset(byte[] file, string tag)
    {
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(4));
        for (int i = 0; i < tableCount; i++)
        {
            var record = file.AsSpan(12 + (16 * i), 16);
            if (Encoding.ASCII.GetString(record[..4]) == tag)
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            }
        }

        throw new InvalidOperationException($"The test font has no '{tag}' table.");
    }

    public static void WriteUInt16(byte[] file, int offset, int value) =>
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(offset), (ushort)value);

    /// <summary>
    /// Relabels the cmap subtables of the given format as Macintosh ones, which the loader passes over,
    /// so that it has to fall back on the others.
    /// </summary>
    public static void HideCharacterMaps(byte[] file, int format)
    {
        const int MacintoshPlatform = 1;
        int cmap = TableOffset(file, "cmap");
        int count = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(cmap + 2));
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + (8 * i);
            int subtable = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(record + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(subtable)) == format)
            {
                WriteUInt16(file, record, MacintoshPlatform);
                WriteUInt16(file, record + 2, 0);
            }
        }
    }
}
