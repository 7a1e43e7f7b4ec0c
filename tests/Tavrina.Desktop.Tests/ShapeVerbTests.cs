using System.Text;
using Tavrina.Desktop.Tests.Window;

namespace Tavrina.Desktop.Tests;

// Expected strings are display order, as the shaper's own tests write them: the first character is drawn
// leftmost, so an Arabic word appears last letter first. Comments give the forms from left to right.
public class ShapeVerbTests
{
    // سلام: meem isolated, lam-alef final, seen initial
    private const string Salam = "سلام";
    private const string SalamShaped = "\uFEE1\uFEFC\uFEB3";

    // لا: lam-alef isolated
    private const string La = "لا";
    private const string LaShaped = "\uFEFB";

    // باب 12: the number, a space, then beh isolated, alef final, beh initial
    private const string DoorTwelve = "باب 12";
    private const string DoorTwelveShaped = "12 \uFE8F\uFE8E\uFE91";
    private const string DoorTwelveEastern = "\u0661\u0662 \uFE8F\uFE8E\uFE91";

    // بَابٌ: beh isolated with dammatan, alef final, beh initial with fatha
    private const string VowelledDoor = "بَابٌ";
    private const string VowelledDoorKept = "\uFE8F\u064C\uFE8E\uFE91\u064E";
    private const string VowelledDoorDropped = "\uFE8F\uFE8E\uFE91";

    public static TheoryData<string[], string, string> Cases => new()
    {
        // Each argument is one line of output; without flags digits stay Western and diacritics go.
        { ["shape", Salam, La], "", $"{SalamShaped}\n{LaShaped}\n" },
        { ["shape", DoorTwelve], "", $"{DoorTwelveShaped}\n" },
        { ["shape", VowelledDoor], "", $"{VowelledDoorDropped}\n" },
        { ["shape", "--keep-diacritics", VowelledDoor], "", $"{VowelledDoorKept}\n" },
        { ["shape", "--eastern-digits", DoorTwelve], "", $"{DoorTwelveEastern}\n" },
        { ["shape", "--keep-diacritics", "--eastern-digits", $"{VowelledDoor} 12"], "", $"\u0661\u0662 {VowelledDoorKept}\n" },
        { ["shape", DoorTwelve, "--eastern-digits"], "", $"{DoorTwelveEastern}\n" },
        // A Latin word keeps its own order between the Arabic ones: alef isolated, reh final, yeh and
        // theh medial, kaf initial; then beh final, hah initial, alef with hamza above isolated.
        { ["shape", "أحب Tavrina كثيرا"], "", "\uFE8D\uFEAE\uFEF4\uFE9C\uFEDB Tavrina \uFE90\uFEA3\uFE83\n" },
        // After --, an argument that looks like a flag is text; flags before it still count.
        { ["shape", "--eastern-digits", "--", "-5"], "", "\u0665-\n" },
        // Text given on the command line: standard input is not read.
        { ["shape", La], $"{Salam}\n", $"{LaShaped}\n" },
        // Without text, each line of standard input, empty lines and Windows line ends included.
        { ["shape"], $"{Salam}\n\n{La}\n", $"{SalamShaped}\n\n{LaShaped}\n" },
        { ["shape"], $"{Salam}\r\n\r\n{La}\r\n", $"{SalamShaped}\n\n{LaShaped}\n" },
        { ["shape"], $"{Salam}\n{La}", $"{SalamShaped}\n{LaShaped}\n" },
        // A lone CR ends a line too, and a byte order mark at the start is not text.
        { ["shape"], $"{Salam}\r{La}\r\r", $"{SalamShaped}\n{LaShaped}\n\n" },
        { ["shape"], $"\uFEFF{Salam}\n", $"{SalamShaped}\n" },
        { ["shape", "--eastern-digits", "--keep-diacritics"], $"{DoorTwelve}\r\n{VowelledDoor}\r\n", $"{DoorTwelveEastern}\n{VowelledDoorKept}\n" },
        { ["shape"], "", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shape_prints_the_display_text_of_each_argument_or_input_line(string[] args, string standardInput, string expected)
    {
        using var folder = new TempFolder();

        var run = TavrinaProgram.RunWithInput(folder.Path, standardInput, "C.UTF-8", args);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(expected, run.Output);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("C")]
    [InlineData("POSIX")]
    [InlineData("en_US.ISO-8859-1")]
    public void Shape_reads_and_writes_UTF8_whatever_the_locale(string? locale)
    {
        using var folder = new TempFolder();

        var fromArgument = TavrinaProgram.RunWithInput(folder.Path, "", locale, "shape", Salam);
        var fromInput = TavrinaProgram.RunWithInput(folder.Path, $"{La}\n", locale, "shape");

        Assert.True(fromArgument.ExitCode == 0, fromArgument.ToString());
        Assert.Equal($"{SalamShaped}\n", fromArgument.Output);
        Assert.True(fromInput.ExitCode == 0, fromInput.ToString());
        Assert.Equal($"{LaShaped}\n", fromInput.Output);
    }

    public static TheoryData<string, byte[]> EncodedInputs => new()
    {
        { "UTF-8 with its byte order mark", [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes($"{Salam}\n{La}")] },
        { "UTF-16 little-endian with its byte order mark", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes($"{Salam}\n{La}")).ToArray() },
        { "UTF-16 big-endian with its byte order mark", Encoding.BigEndianUnicode.GetPreamble().Concat(Encoding.BigEndianUnicode.GetBytes($"{Salam}\n{La}")).ToArray() },
        { "UTF-32 big-endian with its byte order mark", new UTF32Encoding(bigEndian: true, byteOrderMark: true).GetPreamble().Concat(new UTF32Encoding(bigEndian: true, byteOrderMark: true).GetBytes($"{Salam}\n{La}")).ToArray() },
    };

    [Theory]
    [MemberData(nameof(EncodedInputs))]
    public void Shape_reads_the_encoding_a_byte_order_mark_names(string encoding, byte[] standardInput)
    {
        using var folder = new TempFolder();

        var run = TavrinaProgram.RunWithInput(folder.Path, standardInput, "C.UTF-8", "shape");

        Assert.True(run.ExitCode == 0, $"{encoding}: {run}");
        Assert.Equal($"{SalamShaped}\n{LaShaped}\n", run.Output);
    }

    [Fact]
    public void Shape_writes_a_replacement_character_for_bytes_that_are_not_UTF8()
    {
        using var folder = new TempFolder();
        byte[] input = [.. Encoding.UTF8.GetBytes(La), 0xFF, 0xC3, (byte)'\n', .. Encoding.UTF8.GetBytes(Salam)];

        var run = TavrinaProgram.RunWithInput(folder.Path, input, "C.UTF-8", "shape");

        Assert.True(run.ExitCode == 0, run.ToString());
        // The two bad bytes, each replaced, end the right-to-left line on its left.
        Assert.Equal($"\uFFFD\uFFFD{LaShaped}\n{SalamShaped}\n", run.Output);
    }

    [Fact]
    public void Shape_stops_quietly_when_the_reader_of_its_output_goes()
    {
        using var folder = new TempFolder();
        // Far more output than a pipe holds, so the program is still writing when the reader has gone.
        File.WriteAllText(System.IO.Path.Combine(folder.Path, "book.txt"), string.Concat(Enumerable.Repeat($"{Salam} {La}\n", 200_000)));

        var run = TavrinaProgram.RunScript(folder.Path, "$TAVRINA shape < book.txt | head -c 1 > /dev/null; exit ${PIPESTATUS[0]}");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Shape_says_so_when_its_output_cannot_be_written()
    {
        using var folder = new TempFolder();

        var run = TavrinaProgram.RunScript(folder.Path, $"$TAVRINA shape {Salam} > /dev/full");

        Assert.Equal(DesktopApp.FailureExitCode, run.ExitCode);
        Assert.Contains("tavrina: shape stopped:", run.Errors);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
    }
}
