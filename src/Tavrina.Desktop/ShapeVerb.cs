using System.Text;
using Microsoft.Win32.SafeHandles;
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

    private const int BatchChars = 16 * 1024;

    private const int StandardOutputHandle = 1;

    // The error a write to a pipe whose reader has gone gives: the rest of the output is not wanted.
    private const int BrokenPipe = 32;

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

        try
        {
            return Shape(texts, keepDiacritics, easternDigits);
        }
        catch (IOException exception)
        {
            Console.Error.WriteLine($"tavrina: shape stopped: {exception.Message}");
            return DesktopApp.FailureExitCode;
        }
    }

    private static int Shape(List<string> texts, bool keepDiacritics, bool easternDigits)
    {
        // One buffer for the whole output: a console write per piece costs a system call each.
        using var output = new ShapedOutput(OpenOutput(), keepDiacritics, easternDigits);
        if (texts.Count > 0)
        {
            foreach (string text in texts)
            {
                output.Write(text, endLine: true);
            }

            return 0;
        }

        if (ReadInput() is not { } input)
        {
            Console.Error.WriteLine($"tavrina: standard input is larger than the {MaxInputBytes / (1024 * 1024)} MB that shape reads; split it into smaller files");
            return DesktopApp.FailureExitCode;
        }

        // Whole lines are shaped a batch at a time: the shaper splits its text into lines at "\n" itself, and a call
        // of its own for every short line would cost more than the line's shaping.
        var rest = input.Span;
        while (!rest.IsEmpty && !output.IsClosed)
        {
            var batch = NextBatch(rest);
            if (batch.Contains('\r'))
            {
                WriteLineByLine(output, batch);
            }
            else
            {
                output.Write(batch, endLine: !batch.EndsWith('\n'));
            }

            rest = rest[batch.Length..];
        }

        return 0;
    }

    // Up to BatchChars of whole lines, the break after the last one included; one whole line when it is longer.
    private static ReadOnlySpan<char> NextBatch(ReadOnlySpan<char> text)
    {
        if (text.Length <= BatchChars)
        {
            return text;
        }

        int end = text[..BatchChars].LastIndexOf('\n');
        if (end < 0)
        {
            end = text.IndexOf('\n');
        }

        return end < 0 ? text : text[..(end + 1)];
    }

    // Lines end at "\n", "\r\n" or "\r", as a text reader reads them, so files saved on Windows give no stray CR.
    // A batch ends after a "\n", so a "\r\n" never falls between two batches.
    private static void WriteLineByLine(ShapedOutput output, ReadOnlySpan<char> batch)
    {
        while (!batch.IsEmpty)
        {
            int end = batch.IndexOfAny('\r', '\n');
            output.Write(end < 0 ? batch : batch[..end], endLine: true);
            if (end < 0)
            {
                return;
            }

            int breakLength = batch[end] == '\r' && end + 1 < batch.Length && batch[end + 1] == '\n' ? 2 : 1;
            batch = batch[(end + breakLength)..];
        }
    }

    // Redirected output goes to a plain file stream: the console's own stream sets up the terminal at its first
    // write, a few milliseconds a short run does not need.
    private static Stream OpenOutput() =>
        Console.IsOutputRedirected
            ? new FileStream(new SafeFileHandle(StandardOutputHandle, ownsHandle: false), FileAccess.Write, bufferSize: 0)
            : Console.OpenStandardOutput();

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

    /// <summary>
    /// Shapes each line straight into one character buffer and writes the buffer out as UTF-8 when it is full:
    /// large conversions, where a writer fed line by line would spend longer on its own bookkeeping.
    /// </summary>
    private sealed class ShapedOutput(Stream stream, bool keepDiacritics, bool easternDigits) : IDisposable
    {
        private char[] chars = new char[OutputBufferChars];
        private byte[] bytes = [];
        private int count;

        /// <summary>Whether the reader of the output has gone, so that nothing more is written.</summary>
        public bool IsClosed { get; private set; }

        /// <summary>
        /// Shapes <paramref name="text"/>, whole lines, and with <paramref name="endLine"/> ends it with "\n" on every
        /// system, the line break the shaper itself puts between the lines of one text.
        /// </summary>
        public void Write(ReadOnlySpan<char> text, bool endLine)
        {
            // Lines go into the buffer whole, so the two halves of a character are never written apart.
            if (chars.Length - count < text.Length + 1)
            {
                Flush();
                if (chars.Length < text.Length + 1)
                {
                    chars = new char[text.Length + 1];
                }
            }

            count += ArabicShaper.Fix(text, chars.AsSpan(count), keepDiacritics, easternDigits);
            if (endLine)
            {
                chars[count++] = '\n';
            }
        }

        public void Dispose()
        {
            Flush();
            stream.Dispose();
        }

        private void Flush()
        {
            if (count == 0 || IsClosed)
            {
                count = 0;
                return;
            }

            int longest = Utf8.GetMaxByteCount(count);
            if (bytes.Length < longest)
            {
                bytes = new byte[longest];
            }

            int length = Utf8.GetBytes(chars, 0, count, bytes, 0);
            count = 0;
            try
            {
                stream.Write(bytes, 0, length);
            }
            catch (IOException exception) when (exception.HResult == BrokenPipe)
            {
                IsClosed = true;
            }
        }
    }
}
