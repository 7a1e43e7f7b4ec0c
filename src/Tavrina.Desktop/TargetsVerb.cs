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
        var specs = new List<TargetSpec>();
        var folder = ".";
        var pages = false;
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length:
                    folder = args[++i];
                    break;
                case "--pages":
                    pages = true;
                    break;
                case var arg when arg.StartsWith('-'):
                    throw new UsageException($"unknown flag {arg} for targets build");
                default:
                    specs.Add(TargetSpec.Parse(args[i]));
                    break;
            }
        }
        if (!pages && specs.Count == 0)
        {
            throw new UsageException("targets build needs NAME=IMAGE pages or --pages");
        }
        if (pages)
        {
            PackagedContent.Build(folder);
            Console.WriteLine($"wrote the printed pages, the books and their tracker data to {Path.GetFullPath(folder)}");
        }
        var failed = false;
        foreach (var spec in specs)
        {
            var path = Path.Combine(folder, spec.Name + TargetDataFile.Extension);
            try
            {
                Directory.CreateDirectory(folder);
                TargetDataFile.Write(path, TargetBuilder.Build(spec.Name, spec.ImagePath, spec.Width, spec.Height));
                Console.WriteLine($"{spec.Name}: {path}");
            }
            catch (Exception problem) when (problem is ArgumentException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"tavrina: {spec.Name}: {problem.Message}");
                failed = true;
            }
        }
        return failed ? DesktopApp.FailureExitCode : 0;
    }
}
