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

    public static int Run(string[] args) => FolderBuild.Run("icons", "the icons", args, WriteAll);

    private static IEnumerable<string> WriteAll(string folder)
    {
        foreach (var size in AppIcon.Sizes)
        {
            var sizeFolder = Path.Combine(folder, $"{size}x{size}", "apps");
            Directory.CreateDirectory(sizeFolder);
            var path = Path.Combine(sizeFolder, IconName + ".png");
            File.WriteAllBytes(path, AppIcon.Png(size));
            yield return path;
        }
    }
}
