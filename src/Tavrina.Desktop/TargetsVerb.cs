/*
 * Turns the arguments of the targets command into tracker data files and an exit code. Run hands
 * everything to Build and turns a UsageException into a message on standard error and the usage
 * exit code. Build reads the whole argument list before it writes anything, then makes the app's
 * own pages if asked, then the requested pages one by one.
 */
using Tavrina.App.Content;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Desktop;

/// <summary>
/// Makes tracker data: <c>targets build NAME=IMAGE[:WIDTHxHEIGHT] ... [--out DIR]</c> writes DIR/NAME.tvt for
/// each page, and <c>targets build --pages [--out DIR]</c> draws the app's sixteen printed pages with the two
/// books and builds their data, as the app does on its first visit to the story.
/// </summary>
internal static class TargetsVerb
{
    public const string FlagsHelp =
        """
          build NAME=IMAGE[:WxH] ...   one tracker data file per page picture, W and H in metres (default A4)
          build --pages                the app's sixteen pages, their books and data, as the app makes them
          --out DIR                    where to write (default: the current folder)
        """;

    public static int Run(string[] args)
    {
        try
        {
            return Build(args);
        }
        catch (UsageException problem)
        {
            Console.Error.WriteLine($"tavrina: {problem.Message} (see tavrina help)");
            return Program.UsageExitCode;
        }
    }

    private static int Build(string[] args)
    {
        if (args is not ["build", ..])
        {
            throw new UsageException("targets needs the word build");
        }
        // Pages are only collected here, so an --out after them still applies to them all; when it
        // is repeated, the last one wins.
        var requested = new List<PageArgument>();
        var folder = ".";
        var appPages = false;
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard keeps ++i inside the array. An --out that ends the list fails it and
                // falls to the unknown flag case below.
                case "--out" when i + 1 < args.Length:
                    folder = args[++i];
                    break;
                case "--pages":
                    appPages = true;
                    break;
                // Must stay below the known flags, since it matches whatever starts with a dash.
                case var arg when arg.StartsWith('-'):
                    throw new UsageException($"unknown flag {arg} for targets build");
                default:
                    requested.Add(PageArgument.Parse(args[i]));
                    break;
            }
        }
        if (!appPages && requested.Count == 0)
        {
            throw new UsageException("targets build needs NAME=IMAGE pages or --pages");
        }
        if (appPages)
        {
            PackagedContent.Build(folder);
            Console.WriteLine($"wrote the printed pages, the books and their tracker data to {Path.GetFullPath(folder)}");
        }
        var failed = false;
        foreach (var page in requested)
        {
            var path = Path.Combine(folder, page.Name + TargetDataFile.Extension);
            try
            {
                // Does nothing when the folder exists. Inside the try, so a folder that can't be
                // made is reported against the page.
                Directory.CreateDirectory(folder);
                TargetDataFile.Write(path, TargetBuilder.Build(page.Name, page.ImagePath, page.Width, page.Height));
                Console.WriteLine($"{page.Name}: {path}");
            }
            catch (Exception problem) when (problem is ArgumentException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"tavrina: {page.Name}: {problem.Message}");
                // The loop goes on: with three pages and a bad second one, the third is still
                // tried and the exit code reports failure.
                failed = true;
            }
        }
        return failed ? DesktopApp.FailureExitCode : 0;
    }
}
