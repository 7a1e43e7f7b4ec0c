/*
 * Checks the in-memory log and the console and file sinks it passes lines to. A Log keeps a
 * bounded list of recent lines, and hands each new line to the sinks and listeners joined so far.
 * File tests write through a FileLogSink in a temporary folder and then read the file back, mostly
 * after the sink is disposed. A FixedClock is passed in where the text or length of the timestamp
 * matters.
 */
using System.Text;
using Tavrina.Platform.Services;

namespace Tavrina.Platform.Tests.Services;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case and deleted by Dispose, so tests can share the name tavrina.log
    /// without meeting.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Each_level_is_kept_in_order_with_its_message()
    {
        var log = new Log();

        log.Info("sending...");
        log.Warning("settings: unknown key");
        log.Error("url opener: xdg-open could not be started");

        Assert.Equal(
            [
                new LogLine(LogLevel.Information, "sending..."),
                new LogLine(LogLevel.Warning, "settings: unknown key"),
                new LogLine(LogLevel.Error, "url opener: xdg-open could not be started"),
            ],
            log.Lines);
    }

    /// <summary>
    /// The match is on the whole message, case and trailing spaces included: a part, another case
    /// or an added space finds nothing.
    /// </summary>
    [Fact]
    public void Contains_matches_a_whole_message_and_optionally_its_level()
    {
        var log = new Log();
        log.Warning("Done");

        Assert.True(log.Contains("Done"));
        Assert.True(log.Contains(LogLevel.Warning, "Done"));
        Assert.False(log.Contains(LogLevel.Information, "Done"));
        Assert.False(log.Contains("Don"));
        Assert.False(log.Contains("done"));
        Assert.False(log.Contains("Done "));
    }

    [Fact]
    public void Only_the_latest_ten_thousand_lines_are_kept()
    {
        var log = new Log();

        for (var i = 0; i < 10_005; i++)
        {
            log.Info($"line {i}");
        }

        var lines = log.Lines;
        Assert.Equal(10_000, lines.Count);
        Assert.Equal("line 5", lines[0].Message);
        Assert.Equal("line 10004", lines[^1].Message);
        Assert.False(log.Contains("line 4"));
        Assert.True(log.Contains("line 5"));
    }

    [Fact]
    public void A_snapshot_of_the_lines_does_not_change_with_later_lines()
    {
        // With room for two, "three" pushes "one" out of the log. The snapshot taken earlier must
        // still hold "one", so a reader can walk it while others write.
        var log = new Log(capacity: 2);
        log.Info("one");
        var snapshot = log.Lines;

        log.Info("two");
        log.Info("three");

        Assert.Equal(["one"], snapshot.Select(line => line.Message));
        Assert.Equal(["two", "three"], log.Lines.Select(line => line.Message));
    }

    [Fact]
    public void Sinks_and_listeners_receive_every_line_written_after_they_joined()
    {
        var log = new Log();
        // Written before anyone joined; neither the sink nor the listener may be given it later.
        log.Info("before");
        var sink = new StringWriter();
        var heard = new List<LogLine>();
        log.AddSink(new ConsoleLogSink(sink));
        log.Written += heard.Add;

        log.Info("a");
        log.Warning("b");
        log.Error("c");

        // The console sink ends lines as the platform does, so endings are made uniform before
        // comparing.
        Assert.Equal("[I] a\n[W] b\n[E] c\n", sink.ToString().ReplaceLineEndings("\n"));
        Assert.Equal(["a", "b", "c"], heard.Select(line => line.Message));
    }

    [Fact]
    public void Lines_written_from_many_threads_are_all_kept_and_written_whole()
    {
        var path = folder.Combine("tavrina.log");
        var log = new Log();
        // The sink is disposed at the end of this block, before the file is read. The log still
        // holds it, so nothing may be logged afterwards.
        using (var file = new FileLogSink(path))
        {
            log.AddSink(file);
            // 8 threads of 500 lines make 4000, below the 10,000 the log keeps, so a missing line
            // would mean a lost write and not a dropped old one.
            Parallel.For(0, 8, thread =>
            {
                for (var i = 0; i < 500; i++)
                {
                    log.Info($"thread {thread} line {i}");
                }
            });
        }

        Assert.Equal(4000, log.Lines.Count);
        var fileLines = File.ReadAllLines(path);
        Assert.Equal(4000, fileLines.Length);
        // Threads are numbered 0 to 7, so one digit is enough. Together with the line count this
        // shows that no two messages ran into each other.
        Assert.All(fileLines, line => Assert.Matches(@" \[I\] thread \d line \d+$", line));
    }

    [Fact]
    public void The_file_sink_appends_timestamped_utf8_lines()
    {
        var path = folder.Combine("state", "tavrina.log");
        // The folder and an earlier session's text are there first, to show that opening the sink
        // appends and does not truncate.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "earlier session\n");
        var clock = new FixedClock(new DateTimeOffset(2025, 3, 1, 10, 20, 30, 456, TimeSpan.Zero));

        using (var sink = new FileLogSink(path, clock: clock))
        {
            sink.Write(new LogLine(LogLevel.Warning, "كود رقم: 12"));
            sink.Write(new LogLine(LogLevel.Information, "sending..."));
        }

        var bytes = File.ReadAllBytes(path);
        // Decoding is strict, so bad UTF-8 throws. GetString also keeps a byte order mark as a
        // character, so one written by the sink would fail the comparison.
        Assert.Equal(
            "earlier session\n" +
            "2025-03-01 10:20:30.456 +00:00 [W] كود رقم: 12\n" +
            "2025-03-01 10:20:30.456 +00:00 [I] sending...\n",
            new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes));
    }

    [Fact]
    public void Each_line_is_in_the_file_as_soon_as_it_is_written()
    {
        var path = folder.Combine("tavrina.log");
        using var sink = new FileLogSink(path);

        sink.Write(new LogLine(LogLevel.Error, "cannot save"));

        // The sink is not disposed yet, so the reader must allow others to write, and the line can
        // be there only if Write flushed it.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.EndsWith("[E] cannot save", reader.ReadLine());
    }

    [Fact]
    public void A_file_past_five_megabytes_is_rotated_before_the_next_line()
    {
        var path = folder.Combine("tavrina.log");
        // Ten bytes are left under the limit. A line's timestamp alone is 30 characters, so the
        // next line cannot fit and the file must be rotated first.
        File.WriteAllBytes(path, new byte[5 * 1024 * 1024 - 10]);
        File.WriteAllText(path + ".1", "oldest");

        using (var sink = new FileLogSink(path))
        {
            sink.Write(new LogLine(LogLevel.Information, "after rotation"));
        }

        // The previous file now has the full old length, so it took the place of the "oldest" one,
        // and the new file holds the new line alone.
        Assert.Equal(5 * 1024 * 1024 - 10, new FileInfo(path + ".1").Length);
        Assert.EndsWith("[I] after rotation", Assert.Single(File.ReadAllLines(path)));
    }

    [Fact]
    public void A_file_with_room_left_is_not_rotated()
    {
        var path = folder.Combine("tavrina.log");
        File.WriteAllBytes(path, new byte[1024]);

        using (var sink = new FileLogSink(path))
        {
            sink.Write(new LogLine(LogLevel.Information, "fits"));
        }

        Assert.False(File.Exists(path + ".1"));
        Assert.True(new FileInfo(path).Length > 1024);
    }

    [Fact]
    public void Rotation_keeps_only_the_previous_file()
    {
        var path = folder.Combine("tavrina.log");
        var clock = new FixedClock(DateTimeOffset.UnixEpoch);
        // Each line is 42 bytes with its time, so two fit under the limit and the third starts a new file.
        using (var sink = new FileLogSink(path, maxBytes: 110, clock: clock))
        {
            for (var i = 1; i <= 5; i++)
            {
                sink.Write(new LogLine(LogLevel.Information, $"line {i}"));
            }
        }

        Assert.Equal(["line 3", "line 4"], File.ReadAllLines(path + ".1").Select(MessageOf));
        Assert.Equal(["line 5"], File.ReadAllLines(path).Select(MessageOf));
    }

    [Fact]
    public void A_sink_that_cannot_write_does_not_stop_the_log()
    {
        // A plain file stands where the log's folder would be, so the folder cannot be made.
        // Neither creating the sink nor writing to it may throw.
        var blocker = folder.Combine("not-a-folder");
        File.WriteAllText(blocker, "");
        var log = new Log();
        using var sink = new FileLogSink(Path.Combine(blocker, "tavrina.log"));
        log.AddSink(sink);

        log.Error("still kept");

        Assert.True(log.Contains(LogLevel.Error, "still kept"));
    }

    public static TheoryData<string, string> ControlCharacters => new()
    {
        { "a path\nwith a new line", @"a path\nwith a new line" },
        { "an answer\r\n[E] forged line", @"an answer\r\n[E] forged line" },
        { "colour \u001B[31mred\u001B[0m", @"colour \u001B[31mred\u001B[0m" },
        { "tab\tand nul\0 and delete\u007F", @"tab\tand nul\u0000 and delete\u007F" },
        { "next line \u0085 and other C1 \u009B", @"next line \u0085 and other C1 \u009B" },
        { "line \u2028 and paragraph \u2029 separators", @"line \u2028 and paragraph \u2029 separators" },
        { "تافرينا \u200F كود 🎀", "تافرينا \u200F كود 🎀" },
    };

    [Theory]
    [MemberData(nameof(ControlCharacters))]
    public void A_value_with_control_characters_stays_on_one_line_escaped_in_the_file_and_on_the_console(string message, string written)
    {
        var path = folder.Combine("tavrina.log");
        var console = new StringWriter();
        var log = new Log();
        log.AddSink(new ConsoleLogSink(console));
        using (var file = new FileLogSink(path))
        {
            log.AddSink(file);
            log.Warning(message);
        }

        // Split at \n alone, because ReadAllLines would also break at a bare \r and so hide where
        // it came from.
        var fileLine = Assert.Single(File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.EndsWith("[W] " + written, fileLine);
        Assert.Equal("[W] " + written + Environment.NewLine, console.ToString());
        // What the app keeps in memory, and what its tests read, is the message as it was written.
        Assert.True(log.Contains(LogLevel.Warning, message));
    }

    private static string MessageOf(string fileLine) => fileLine[(fileLine.IndexOf("] ", StringComparison.Ordinal) + 2)..];
}
