namespace Tavrina.Desktop;

/// <summary>
/// The shape the verbs that write files share: <c>VERB build [--out DIR]</c>, each file written named on its own
/// line, a usage mistake or a folder that cannot be written told on standard error with the matching exit code.
/// </summary>
internal static class FolderBuild
{
    /// <param name="verb">The verb's name, as the usage messages give it.</param>
    /// <param name="what">What is written, for the message when it cannot be.</param>
    /// <param name="write">Writes everything into the folder it is given and names each file written.</param>
    public static int Run(string verb, string what, string[] args, Func<string, IEnumerable<string>> write)
    {
        try
        {
            var folder = OutFolder(verb, args);
            foreach (var path in write(folder))
            {
                Console.WriteLine(path);
            }
            return 0;
        }
        catch (UsageException problem)
        {
            Console.Error.WriteLine($"tavrina: {problem.Message} (see tavrina help)");
            return Program.UsageExitCode;
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tavrina: {what} could not be written: {problem.Message}");
            return 1;
        }
    }

    private static string OutFolder(string verb, string[] args)
    {
        if (args is not ["build", ..])
        {
            throw new UsageException($"{verb} needs the word build");
        }
        var folder = ".";
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length:
                    folder = args[++i];
                    break;
                default:
                    throw new UsageException($"unknown argument {args[i]} for {verb} build");
            }
        }
        return folder;
    }
}
