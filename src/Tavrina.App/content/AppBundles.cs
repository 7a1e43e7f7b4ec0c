using System.Globalization;
using Tavrina.App.Ar;
using Tavrina.App.Art.Coloring;
using Tavrina.Platform;

namespace Tavrina.App.Content;

/// <summary>
/// The content bundles the asset host serves: one per colouring page, each holding that page's model
/// under its content name, at the path the colouring scene asks for below "/TavrinaAssets/".
/// </summary>
public static class AppBundles
{
    /// <summary>Where the bundles are kept in the repository, for the local asset host.</summary>
    public const string RepositoryFolder = "assets/bundles";

    /// <summary>Lets bundles hold the app's own marker components; safe to call more than once.</summary>
    public static void RegisterComponents() => BundleComponents.Register<Coloring3D>(nameof(Coloring3D));

    /// <summary>The path of colouring page <paramref name="page"/>'s bundle under the asset host's "/TavrinaAssets/".</summary>
    public static string ColoringBundlePath(int page) =>
        "ColoringAssets/pagecoloring" + page.ToString(CultureInfo.InvariantCulture) + ".model";

    public static IReadOnlyList<(string Path, byte[] Bytes)> Build()
    {
        RegisterComponents();
        var bundles = new List<(string, byte[])>();
        for (var page = 1; page <= ColoringModels.PageCount; page++)
        {
            var name = "pagecoloring" + page.ToString(CultureInfo.InvariantCulture);
            bundles.Add((ColoringBundlePath(page), ContentBundle.Write(name, [ColoringModels.Build(page)])));
        }
        return bundles;
    }

    /// <summary>Writes every bundle under <paramref name="folder"/>, each through a temporary file so a reader never sees half of one.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        var written = new List<string>();
        foreach (var (path, bytes) in Build())
        {
            var target = Path.Combine(folder, path.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var part = target + ".part";
            File.WriteAllBytes(part, bytes);
            File.Move(part, target, overwrite: true);
            written.Add(target);
        }
        return written;
    }
}
