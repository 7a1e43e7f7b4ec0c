/*
 * Checks how secrets reach the desktop keyring through the secret-tool program, without running
 * it. A fake runner notes each call and returns a prepared result, so the tests can fix both the
 * command line sent and the meaning given to the exit code and error text. The store is also
 * opened through its factory, to show that the availability probe waits for the first read.
 */
using Tavrina.Desktop.Services;
using Tavrina.Platform;

namespace Tavrina.Desktop.Tests.Services;

/// <summary>The desktop keyring, reached through its command-line tool, as the credential store asks it.</summary>
public sealed class SecretToolCredentialStoreTests
{
    private const string Secret = "Tavrina-سر-2026!";

    /// <summary>
    /// Each row holds the exit code, the error text, whether the call timed out and the expected
    /// answer. Exit code 1 with no error text still counts as available; the same code with a
    /// complaint does not.
    /// </summary>
    public static TheoryData<int, string, bool, bool> Probes => new()
    {
        { 1, "", false, true },
        { 0, "", false, true },
        { 1, "Cannot autolaunch D-Bus without X11 $DISPLAY", false, false },
        { -1, "not found", false, false },
        { -1, "timed out", true, false },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_keyring_is_used_only_when_the_tool_answers_without_complaint(int exitCode, string errors, bool timedOut, bool available)
    {
        var runner = new FakeRunner { Next = new CommandResult(exitCode, "", errors, timedOut) };
        Assert.Equal(available, SecretToolCredentialStore.IsAvailable(runner));
    }

    [Fact]
    public void The_keyring_store_hands_the_secret_over_standard_input_never_as_an_argument()
    {
        var runner = new FakeRunner { Next = new CommandResult(0, "", "") };
        var store = new SecretToolCredentialStore(runner, new Log());
        store.Set("password", Secret);

        // Single also proves that storing takes exactly one call. The secret is compared with the
        // input alone, as arguments can be seen in the system's process list.
        var (program, arguments, input) = runner.Calls.Single();
        Assert.Equal("secret-tool", program);
        Assert.Equal(new[] { "store", "--label=Tavrina password", "application", "tavrina", "key", "password" }, arguments);
        Assert.Equal(Secret, input);

        runner.Next = new CommandResult(0, Secret, "");
        Assert.Equal(Secret, store.Get("password"));
        Assert.Equal(new[] { "lookup", "application", "tavrina", "key", "password" }, runner.Calls[^1].Arguments);
        // Exit code 1 with no output is read as a missing secret and comes back as an empty
        // string.
        runner.Next = new CommandResult(1, "", "");
        Assert.Equal("", store.Get("password"));
    }

    [Fact]
    public void The_keyring_is_asked_for_once_when_a_secret_is_first_needed_not_when_the_store_opens()
    {
        // Code 1 with no errors serves both purposes here: the probe passes, and each lookup finds
        // nothing.
        var runner = new FakeRunner { Next = new CommandResult(1, "", "") };
        var log = new Log();
        var store = CredentialStores.Open(log, runner);
        Assert.Empty(runner.Calls);
        Assert.False(log.Contains("Secrets are kept in the desktop keyring."));

        Assert.Equal("", store.Get("password"));
        store.Get("password");

        // The last argument identifies each call: one probe, then one lookup per Get. The second
        // Get asks the tool again but does not probe again.
        Assert.Equal(new[] { "availability-probe", "password", "password" }, runner.Calls.Select(call => call.Arguments[^1]));
        Assert.Single(log.Lines, line => line.Message == "Secrets are kept in the desktop keyring.");
    }

    private sealed class FakeRunner : ICommandRunner
    {
        /// <summary>
        /// The result stays in place until a test replaces it, so one value can answer several
        /// calls.
        /// </summary>
        public CommandResult Next { get; set; }

        public List<(string Program, IReadOnlyList<string> Arguments, string? Input)> Calls { get; } = new();

        public CommandResult Run(string program, IReadOnlyList<string> arguments, string? input = null, TimeSpan? limit = null)
        {
            // The arguments are copied, so a list the caller changes later cannot alter the
            // record.
            Calls.Add((program, arguments.ToArray(), input));
            return Next;
        }
    }
}
