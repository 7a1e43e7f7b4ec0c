using System.Text;
using Tavrina.Platform.Text;

namespace Tavrina.Desktop;

/// <summary>
/// For content authors: prints the display text the app would draw for each TEXT argument, or for each
/// line of standard input. Needs no window.
/// </summary>
internal static class ShapeVerb
{
    public const string FlagsHelp =
        """
          --keep-diacritics            keep the diacritics (tashkeel), each after its letter
          --eastern-digits             write the digits 0-9 as Eastern Arabic digits
          --                           the arguments after it are text, even those starting with -
          Without TEXT, each line of standard input is shaped. Input and output are UTF-8.
        """;

    /// <summary>Standard input is read whole, so it is refused beyond this size (a book's texts are a few hundred KB).</summary>
    private const int MaxInputBytes = 256 * 1024 * 1024;

    private const int InputChunkBytes = 1024 * 1024;

    private const int OutputBufferChars = 64 * 1024;

    // Both directions are UTF-8 whatever the locale says. The runtime takes the console's encoding from
    // the locale's charset (UTF-8 when LANG is unset, C or POSIX), so under a locale such as
    // en_US.ISO-8859-1 Arabic would otherwise come out as question marks.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static int Run(string[] args)
    {
        bool keepDiacritics = false;
        bool easternDigits = false;
        var texts = new List<string>();
        bool flagsEnded = false;
        foreach (string arg in args)
        {
            if (flagsEnded || !arg.StartsWith('-'))
            {
                texts.Add(arg);
            }
            else if (arg == "--")
            {
                flagsEnded = true;
            }
            else if (arg == "--keep-diacritics")
            {
                keepDiacritics = true;
            }
            else if (arg == "--eastern-digits")
            {
                easternDigits = true;
            }
            else
            {
                Console.Error.WriteLine($"tavrina: unknown flag {arg} for shape; its flags are --keep-diacritics and --eastern-digits, and -- before text that starts with - (see tavrina help)");
                return Program.UsageExitCode;
            }
        }

        // One buffered writer for the whole output: a console write per piece costs a system call each.
        using var output = new StreamWriter(Console.OpenStandardOutput(), Utf8, OutputBufferChars);
        if (texts.Count > 0)
        {
            foreach (string text in texts)
            {
                WriteLine(output, ArabicShaper.Fix(text, keepDiacritics, easternDigits));
            }

            return 0;
        }

        if (ReadInput() is not { } input)
        {
            Console.Error.WriteLine($"tavrina: standard input is larger than the {MaxInputBytes / (1024 * 1024)} MB that shape reads; split it into smaller files");
            return DesktopApp.FailureExitCode;
        }

        // Lines end at "\n", "\r\n" or "\r", as a text reader reads them, so files saved on Windows give no stray CR.
        // Each line is shaped into one buffer, as long as the longest line so far, and written from there.
        var rest = input.Span;
        char[] shaped = [];
        while (!rest.IsEmpty)
        {
            int end = rest.IndexOfAny('\r', '\n');
            var line = end < 0 ? rest : rest[..end];
            if (shaped.Length < line.Length)
            {
                shaped = new char[Math.Max(line.Length, shaped.Length * 2)];
            }

            int written = ArabicShaper.Fix(line, shaped, keepDiacritics, easternDigits);
            output.Write(shaped.AsSpan(0, written));
            output.Write('\n');
            if (end < 0)
            {
                break;
            }

            int breakLength = rest[end] == '\r' && end + 1 < rest.Length && rest[end + 1] == '\n' ? 2 : 1;
            rest = rest[(end + breakLength)..];
        }

        return 0;
    }

    /// <summary>All of standard input as text, read in one go; null when it is larger than <see cref="MaxInputBytes"/>.</summary>
    private static ReadOnlyMemory<char>? ReadInput()
    {
        using var input = Console.OpenStandardInput();
        var bytes = new byte[InputChunkBytes];
        int length = 0;
        int read;
        while ((read = input.Read(bytes, length, bytes.Length - length)) > 0)
        {
            length += read;
            if (length == bytes.Length)
            {
                if (length >= MaxInputBytes)
                {
                    // Full at the cap: one byte more means too much.
                    return input.Read(new byte[1], 0, 1) > 0 ? null : Decode(bytes, length);
                }

                Array.Resize(ref bytes, Math.Min(MaxInputBytes, bytes.Length * 2));
            }
        }

        return Decode(bytes, length);
    }

    // As a text reader decodes: a byte order mark says the encoding, UTF-8 otherwise. Plain UTF-8 is decoded in
    // one call; the reader, which also knows the other marks, takes the rest.
    private static ReadOnlyMemory<char> Decode(byte[] bytes, int length)
    {
        var content = bytes.AsSpan(0, length);
        bool utf8Mark = content.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]);
        bool otherMark = content.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) || content.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])
            || content.StartsWith((ReadOnlySpan<byte>)[0x00, 0x00, 0xFE, 0xFF]);
        if (!otherMark)
        {
            // Into characters rather than a string: the runtime's string decoding is several times slower
            // until it is recompiled, which a short run never waits for.
            var encoded = utf8Mark ? content[3..] : content;
            var chars = new char[Utf8.GetMaxCharCount(encoded.Length)];
            return chars.AsMemory(0, Utf8.GetChars(encoded, chars));
        }

        using var text = new StreamReader(new MemoryStream(bytes, 0, length), Utf8);
        return text.ReadToEnd().AsMemory();
    }

    // "\n" on every system, the line break the shaper itself puts between the lines of one text.
    private static void WriteLine(StreamWriter output, string displayText)
    {
        output.Write(displayText);
        output.Write('\n');
    }
}
