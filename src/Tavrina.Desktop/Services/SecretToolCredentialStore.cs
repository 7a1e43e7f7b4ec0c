using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.Desktop.Services;

/// <summary>
/// Secrets in the desktop's keyring through the Secret Service's command-line tool. The secret
/// travels on the tool's standard input, never on its command line, where other users could see it.
/// </summary>
internal sealed class SecretToolCredentialStore : ICredentialStore
{
    public const string Tool = "secret-tool";
    private const string Application = "tavrina";

    private readonly ICommandRunner runner;
    private readonly Log log;

    public SecretToolCredentialStore(ICommandRunner runner, Log log)
    {
        this.runner = runner;
        this.log = log;
    }

    public string Description => "the desktop keyring";

    /// <summary>Whether the tool is installed and a keyring answers it.</summary>
    public static bool IsAvailable(ICommandRunner runner)
    {
        // A lookup of a key that was never stored ends with code 1 and says nothing when a keyring
        // answers; without one the tool explains why on its error output.
        var probe = runner.Run(Tool, new[] { "lookup", "application", Application, "key", "availability-probe" }, limit: TimeSpan.FromSeconds(5));
        return !probe.TimedOut && probe.ExitCode is 0 or 1 && probe.Errors.Trim().Length == 0;
    }

    public string Get(string key)
    {
        var result = runner.Run(Tool, Attributes("lookup", key));
        if (result.ExitCode == 0)
        {
            return result.Output;
        }
        if (result.Errors.Trim().Length > 0)
        {
            log.Warning($"The keyring could not be read: {result.Errors.Trim()}");
        }
        return "";
    }

    public void Set(string key, string secret)
    {
        var arguments = new List<string> { "store", "--label=Tavrina " + key };
        arguments.AddRange(Attributes(null, key));
        var result = runner.Run(Tool, arguments, input: secret);
        if (!result.Succeeded)
        {
            log.Error($"The keyring did not take the {key}: {result.Errors.Trim()}");
        }
    }

    public void Delete(string key) => runner.Run(Tool, Attributes("clear", key));

    private static List<string> Attributes(string? verb, string key)
    {
        var arguments = new List<string>();
        if (verb is not null)
        {
            arguments.Add(verb);
        }
        arguments.AddRange(new[] { "application", Application, "key", key });
        return arguments;
    }
}
