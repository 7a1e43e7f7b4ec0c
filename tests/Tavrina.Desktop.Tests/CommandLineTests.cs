/*
 * Runs the program through TavrinaProgram without a window and reads its exit code, output and
 * errors. Each test works in its own temporary folder, which is disposed when the test ends. The
 * codes expected here are 2 for a command line or replay that is refused, 1 when there is no
 * display, and 0 for help and for settings, even when the settings file had to be passed over.
 */
using Tavrina.Desktop.Tests.Window;

namespace Tavrina.Desktop.Tests;

/// <summary>The program's answers to command lines that need no window.</summary>
public class CommandLineTests
{
    /// <summary>
    /// The values after the message are gathered into args, so each row holds a whole command line.
    /// Two rows put the unknown flag before and after the word to shape, since its place must not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData(2, "unknown flag --bogus", "--bogus")]
    [InlineData(2, "unknown flag --bogus for shape", "shape", "--bogus", "سلام")]
    [InlineData(2, "unknown flag -k for shape", "shape", "سلام", "-k")]
    [InlineData(2, "unknown verb \"fly\"", "fly")]
    [InlineData(2, "--scene Nowhere: there is no such scene; the scenes are Tavrina", "--scene", "Nowhere")]
    [InlineData(2, "--quit-after soon: the frame must be a whole number", "--quit-after", "soon")]
    [InlineData(2, "cannot be read", "--replay", "no-such-replay.json")]
    public void A_command_line_that_cannot_be_run_is_refused_with_code_2_and_says_why(int exitCode, string message, params string[] args)
    {
        using var folder = new TempFolder();

        var run = TavrinaProgram.Run(folder.Path, withWindow: false, args);

        Assert.True(run.ExitCode == exitCode, run.ToString());
        Assert.Contains(message, run.Errors);
        // A refusal goes to the errors alone, so a caller reading the output never takes it for a
        // result.
        Assert.Empty(run.Output);
    }

    [Fact]
    public void A_malformed_replay_is_refused_naming_the_event()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("bad.json"), """{ "events": [ { "frame": 1, "type": "key", "key": "Escape" }, { "frame": 2, "type": "tap" } ] }""");

        var run = TavrinaProgram.Run(folder.Path, withWindow: false, "--replay", folder.File("bad.json"));

        Assert.True(run.ExitCode == 2, run.ToString());
        // Events are counted from 0, so the faulty second event is number 1; the valid first one
        // shows that the count is of events and not of faults.
        Assert.Contains("event 1: unknown type \"tap\"", run.Errors);
    }

    [Theory]
    [InlineData("a swipe of two billion frames", "event 0: \"frames\" must be at most 100000, not 2000000000")]
    [InlineData("a named pipe", "cannot be read (it is a named pipe, not a regular file)")]
    [InlineData("a symbolic link to /dev/zero", "cannot be read (it is a device, not a regular file)")]
    public void A_replay_that_would_fill_the_memory_or_wait_for_ever_is_refused_before_it_runs(string what, string message)
    {
        // The file is made according to what, and the same command line is then run on it. A
        // replay accepted by mistake would be asked to quit after 200 frames, though that cannot
        // help if reading the file itself does not end.
        using var folder = new TempFolder();
        var path = folder.File("replay.json");
        switch (what)
        {
            case "a named pipe":
                // Opening a pipe for reading normally waits for a writer, and none comes here. The
                // wait for mkfifo makes sure the pipe exists before the program looks for it.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                }
                break;
            case "a symbolic link to /dev/zero":
                // Reading /dev/zero never reaches an end, and the path itself looks like an
                // ordinary .json file, so the check has to follow the link.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                File.WriteAllText(path, """{ "events": [ { "frame": 10, "type": "swipe", "from": [300, 360], "to": [800, 360], "frames": 2000000000 } ] }""");
                break;
        }

        var run = TavrinaProgram.Run(folder.Path, withWindow: false, "--replay", path, "--quit-after", "200");

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains($"replay {path}: {message}", run.Errors);
    }

    [Theory]
    [InlineData("not UTF-8", "cannot be used (it is not UTF-8 text (an invalid byte at offset 18))")]
    [InlineData("a symbolic link to /dev/zero", "cannot be used (it is a device, not a regular file)")]
    [InlineData("a lone surrogate", "holds a string that is not text")]
    public void A_settings_file_that_cannot_be_used_gives_the_defaults_and_says_why(string what, string message)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "config", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (what)
        {
            case "not UTF-8":
                // The bytes before 0xE9 number 18, hence offset 18 in the message. In UTF-8 that
                // byte must be followed by continuation bytes, and the full stop after it is not
                // one.
                File.WriteAllBytes(path, [.. "{ \"ShopHost\": \"caf"u8, 0xE9, .. ".local\" }"u8]);
                break;
            case "a symbolic link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                File.WriteAllText(path, "{ \"ShopHost\": \"\\ud800\" }");
                break;
        }

        var run = TavrinaProgram.Run(folder.Path, withWindow: false, "settings");

        Assert.True(run.ExitCode == 0, run.ToString());
        // The address is the default one, which shows that nothing from the unusable file was
        // kept.
        Assert.Contains("ShopHost=127.0.0.1:5080", run.Output);
        Assert.Contains($"[E] settings: {path} {message}", run.Errors);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_instead_of_crashing()
    {
        using var folder = new TempFolder();

        // This command line is valid, so the run gets as far as needing a display and ends with 1
        // rather than the 2 of a refusal.
        var run = TavrinaProgram.Run(folder.Path, withWindow: false, "--quit-after", "1");

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("there is no display", run.Errors);
    }

    [Theory]
    [InlineData("help")]
    [InlineData("--help")]
    public void Help_lists_the_verbs_and_every_flag(string verb)
    {
        using var folder = new TempFolder();

        var run = TavrinaProgram.Run(folder.Path, withWindow: false, verb);

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var word in new[] { "run", "help", "--scene", "--fixed-step", "--replay", "--dump-at", "--screenshot-at", "--quit-after", "--size", "--report-fps", "shape", "--keep-diacritics", "--eastern-digits" })
        {
            Assert.Contains(word, run.Output);
        }
    }
}
