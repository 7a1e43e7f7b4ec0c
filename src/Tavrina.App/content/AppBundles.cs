using Tavrina.App.Ar;
using Tavrina.Art.Book;
using Tavrina.Art.Coloring;
using Tavrina.Art.Pages;
using Tavrina.Platform;

namespace Tavrina.App.Content;

/// <summary>
/// The content files the asset host serves below the book's asset folder: one bundle per colouring page, each
/// holding that page's model under its content name at the path the colouring scene asks for, and the printable
/// story book that the selfie screen's e-mail links to.
/// </summary>
public static class AppBundles
{
    /// <summary>Where the bundles are kept in the repository, for the local asset host.</summary>
    public const string RepositoryFolder = "assets/bundles";

    /// <summary>Lets bundles hold the app's own marker components; safe to call more than once.</summary>
    public static void RegisterComponents() => BundleComponents.Register<Coloring3D>(nameof(Coloring3D));

    /// <summary>Each file's path below the asset host's folder, and its bytes: the colouring pages' bundles, then the story book.</summary>
    public static IReadOnlyList<(string Path, byte[] Bytes)> Build()
    {
        RegisterComponents();
        var files = new List<(string, byte[])>();
        foreach (var page in PrintedBook.ColoringPages)
        {
            // A bundle is named as its file is.
            var name = Path.GetFileNameWithoutExtension(page.BundlePath);
            files.Add((page.BundlePath, ContentBundle.Write(name, [ColoringTemplate(page.Number)])));
        }
        files.Add((PrintedBook.StoryBookFile, StoryBook()));
        return files;
    }

    /// <summary>
    /// A template of colouring page <paramref name="page"/>'s model as its bundle holds it: one object with the model's
    /// mesh, a material of the colouring shader and the <see cref="Coloring3D"/> that drives it.
    /// </summary>
    public static SceneObject ColoringTemplate(int page)
    {
        var mesh = ColoringModels.Mesh(page);
        var model = new SceneObject(PrintedBook.Coloring(page).ContentName);
        model.AddComponent<MeshFilter>().Mesh = mesh;
        model.AddComponent<MeshRenderer>().Material = new Material { Shader = Coloring3D.ShaderName, Colour = Rgba.White };
        model.AddComponent<Coloring3D>();
        return model;
    }

    /// <summary>The printable story book as the app makes it for the package, so the two never differ.</summary>
    private static byte[] StoryBook()
    {
        var path = Path.Combine(Path.GetTempPath(), "tavrina-book-" + Guid.NewGuid().ToString("N") + ".pdf");
        try
        {
            BookPdf.WriteStoryBook(path);
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Writes every file under <paramref name="folder"/>, each through a temporary file so a reader never sees half of one.</summary>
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
