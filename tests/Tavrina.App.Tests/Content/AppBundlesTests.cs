/*
 * Checks the stored content files against what the app's code produces now, so that a change to a
 * model or page cannot leave old files behind unnoticed. RepositoryBundles finds the stored
 * folder, and the tests that read files start from it. The model test needs no files, as it
 * inspects the template straight from AppBundles.
 */
using Tavrina.App.Ar;
using Tavrina.App.Content;
using Tavrina.App.Social;
using Tavrina.Art.Book;
using Tavrina.Art.Coloring;
using Tavrina.Platform;

namespace Tavrina.App.Tests.Content;

/// <summary>The content files the local asset host serves from the repository are the ones the app's models and pages make.</summary>
public sealed class AppBundlesTests
{
    /// <summary>
    /// Walks up from the folder the tests run in until a parent holds the bundle folder, so the
    /// tests work at any build output depth inside the repository. Reaching the root without
    /// finding it throws.
    /// </summary>
    private static string RepositoryBundles()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var bundles = Path.Combine(folder.FullName, AppBundles.RepositoryFolder);
            if (Directory.Exists(bundles))
            {
                return bundles;
            }
        }
        throw new DirectoryNotFoundException($"No {AppBundles.RepositoryFolder} above {AppContext.BaseDirectory}.");
    }

    [Fact]
    public void The_stored_files_are_those_the_app_makes_now_and_each_bundle_holds_its_page_model()
    {
        var folder = RepositoryBundles();
        foreach (var (path, bytes) in AppBundles.Build())
        {
            var stored = Path.Combine(folder, path);
            Assert.True(File.Exists(stored), $"{stored} is missing");
            // Compared byte for byte, so AppBundles.Build has to give the same bytes on each run
            // for unchanged content.
            Assert.True(
                bytes.AsSpan().SequenceEqual(File.ReadAllBytes(stored)),
                $"{stored} is out of date: run `tavrina bundles build --out {AppBundles.RepositoryFolder}` from the repository");
        }
        foreach (var page in PrintedBook.ColoringPages)
        {
            var bundle = ContentBundle.Read(File.ReadAllBytes(Path.Combine(folder, page.BundlePath)));
            // The bundle must hold exactly one asset, under the page's own content name; an extra
            // asset fails as well.
            Assert.Equal([page.ContentName], bundle.AssetNames);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_page_bundle_holds_its_model_with_the_colouring_shader_and_the_live_colouring_that_drives_it(int page)
    {
        var model = AppBundles.ColoringTemplate(page);

        Assert.Equal(PrintedBook.Coloring(page).ContentName, model.Name);
        Assert.True(model.IsTemplate);
        Assert.Empty(model.Children);
        // Same asks for the very mesh object ColoringModels hands out, not an equal copy, and
        // Single rejects a second mesh filter.
        Assert.Same(ColoringModels.Mesh(page), Assert.Single(model.GetComponents<MeshFilter>()).Mesh);
        var material = model.GetComponent<MeshRenderer>()?.Material;
        Assert.NotNull(material);
        Assert.Equal(Coloring3D.ShaderName, material.Shader);
        Assert.NotNull(model.GetComponent<Coloring3D>());
    }

    [Fact]
    public void The_story_book_is_stored_where_the_mail_button_links_to()
    {
        // The link is spelled out here, so changing the path in the code alone fails the test.
        Assert.Equal("/TavrinaAssets/Tavrina.pdf", SendAnEmail.StoryBookPath);
        var book = File.ReadAllBytes(Path.Combine(RepositoryBundles(), PrintedBook.StoryBookFile));
        // A PDF opens with these five bytes; the rest of the book is not examined.
        Assert.True(book.AsSpan().StartsWith("%PDF-"u8), "the stored story book is not a PDF");
    }
}
