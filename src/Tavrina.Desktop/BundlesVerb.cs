using Tavrina.App.Content;

namespace Tavrina.Desktop;

/// <summary>
/// <c>bundles build [--out DIR]</c>: writes the content files the asset host serves, as the app makes them: the
/// colouring pages' model bundles and the printable story book.
/// </summary>
internal static class BundlesVerb
{
    public const string FlagsHelp =
        """
          build                        the colouring pages' model bundles and the story book PDF
          --out DIR                    where to write (default: the current folder)
        """;

    public static int Run(string[] args)
    {
        try
        {
            var folder = Parse(args);
            foreach (var path in AppBundles.WriteAll(folder))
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
            Console.Error.WriteLine($"tavrina: the content files could not be written: {problem.Message}");
            return 1;
        }
    }

    private static string Parse(string[] args)
    {
        if (args is not ["build", ..])
        {
            throw new UsageException("bundles needs the word build");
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
                    throw new UsageException($"unknown argument {args[i]} for bundles build");
            }
        }
        return folder;
    }
}
