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

    public static int Run(string[] args) => FolderBuild.Run("bundles", "the content files", args, AppBundles.WriteAll);
}
