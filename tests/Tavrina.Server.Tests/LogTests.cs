/*
 * Checks that text from outside cannot break up the line-based logs: control, format and separator
 * characters come out as visible escapes while readable text stays as it is. The tests climb from
 * the escaping function alone, to a LineLog over a StringWriter, to the logger provider on top of
 * it, and last to a running server. They read what was written after DisposeAsync or StopAsync, so
 * a line still on its way is not missed.
 */
using Microsoft.Extensions.Logging;
using Tavrina.Server.Logging;

namespace Tavrina.Server.Tests;

public sealed class LogTests
{
    /// <summary>
    /// A backslash in the text is doubled, so a typed \n cannot be taken for an escaped line break:
    /// C:\path\n becomes C:\\path\\n.
    /// </summary>
    [Theory]
    [InlineData("a\nb", @"a\nb")]
    [InlineData("a\r\nb", @"a\r\nb")]
    [InlineData("tab\there", @"tab\there")]
    [InlineData("\x1b[2J\x1b[31mred", @"\e[2J\e[31mred")]
    [InlineData("nul\0bell\a", @"nul\x00bell\x07")]
    [InlineData("del\x7f", @"del\x7F")]
    [InlineData("next line\u0085", @"next line\x85")]
    [InlineData("line\u2028paragraph\u2029", @"line\u2028paragraph\u2029")]
    [InlineData("evil\u202Etxt.exe", @"evil\u202Etxt.exe")]
    [InlineData("bom\uFEFF", @"bom\uFEFF")]
    [InlineData(@"C:\path\n", @"C:\\path\\n")]
    [InlineData("لينا تحب الدمى 😀 ☕", "لينا تحب الدمى 😀 ☕")]
    [InlineData("GET /Tavrina_app/gettoys.php 200 0.5ms", "GET /Tavrina_app/gettoys.php 200 0.5ms")]
    public void Control_format_and_separator_characters_are_escaped_and_readable_text_is_kept(string text, string expected) =>
        Assert.Equal(expected, LogText.Escape(text));

    // Kept out of the table: test case names cannot carry half a character.
    [Fact]
    public void Half_a_character_is_escaped_and_a_whole_one_kept() =>
        Assert.Equal(@"lone \uD83D half, whole 😀", LogText.Escape("lone \uD83D half, whole \uD83D\uDE00"));

    [Fact]
    public async Task Whatever_a_line_holds_it_is_written_as_one_line()
    {
        var writer = new StringWriter();
        var log = new LineLog(writer);

        log.Add("first\nsecond\rthird");
        log.Add(new string('x', 5_000));
        await log.DisposeAsync();

        var lines = writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Equal(@"first\nsecond\rthird", lines[0]);
        // The 5,000 characters are cut to 2,000 and one ellipsis is added, which makes 2,001.
        Assert.Equal(2_000 + 1, lines[1].Length);
        Assert.EndsWith("…", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_web_hosts_own_errors_keep_their_stack_trace_on_one_line()
    {
        var writer = new StringWriter();
        var log = new LineLog(writer);
        using var provider = new NoticeLoggerProvider(log);
        var logger = provider.CreateLogger("Kestrel");

        logger.LogError(new InvalidOperationException("broken\nreally"), "request {Path} failed", "/x\n/y");
        // Assert.Single below holds only if this information entry is dropped and the error fills
        // one line, stack trace included.
        logger.LogInformation("not a trouble");
        await log.DisposeAsync();

        var line = Assert.Single(writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(@"Error: Kestrel: request /x\n/y failed System.InvalidOperationException: broken\nreally", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_request_path_with_terminal_escapes_stays_one_line_of_the_request_log()
    {
        var server = await TestServer.StartAsync();
        await using (server)
        {
            // A raw socket carries the escape characters to the server unchanged, so it is the log
            // that has to escape them.
            var response = await RawHttp.GetAsync(server.Server.Port, "/Tavrina_app/\x1b[2J\x1b[1Agettoys.php");
            Assert.Equal(404, response.Status);
            await server.StopAsync();

            Assert.Contains(@"GET /Tavrina_app/\e[2J\e[1Agettoys.php 404 ", server.Log, StringComparison.Ordinal);
            Assert.DoesNotContain("\x1b", server.Log, StringComparison.Ordinal);
        }
    }
}
