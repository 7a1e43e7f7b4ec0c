using Tavrina.Art;

namespace Tavrina.Desktop;

/// <summary>
/// <c>icons build [--out DIR]</c>: writes the program's icon at every size of a desktop icon theme, as
/// DIR/NxN/apps/tavrina.png, the layout of an icon theme's folder.
/// </summary>
internal static class IconsVerb
{
    public const string IconName = "tavrina";

    public const string FlagsHelp =
        """
          build                        the icon at every size a desktop's menus look for
          --out DIR                    the icon theme's folder to write into (default: the current folder)
        """;

    public static int Run(string[] args)
    {
        try
        {
            var folder = Parse(args);
            foreach (var size in AppIcon.Sizes)
            {
                var sizeFolder = Path.Combine(folder, $"{size}x{size}", "apps");
                Directory.CreateDirectory(sizeFolder);
                var path = Path.Combine(sizeFolder, IconName + ".png");
                File.WriteAllBytes(path, AppIcon.Png(size));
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
            Console.Error.WriteLine($"tavrina: the icons could not be written: {problem.Message}");
            return 1;
        }
    }

    private static string Parse(string[] args)
    {
        if (args is not ["build", ..])
        {
            throw new UsageException("icons needs the word build");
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
                    throw new UsageException($"unknown argument {args[i]} for icons build");
            }
        }
        return folder;
    }
}
