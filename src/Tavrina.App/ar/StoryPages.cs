using System.Globalization;
using System.Numerics;
using Tavrina.Art.Book;
using Tavrina.Platform;

namespace Tavrina.App.Ar;

/// <summary>
/// Pages through the flat story pages with a next and a previous control and shows the page's number.
/// Page n is the picture named as the book names it in the flat story, with its companion of that name
/// and "Full"; a page is shown and hidden by its scale, never by deactivation, so its objects stay
/// findable by name.
/// </summary>
public sealed class StoryPages : Component
{

    /// <summary>The companion picture's scale while its page is shown.</summary>
    public const float CompanionScale = 0.94586f;

    /// <summary>The page the next control shows; the page on screen is one less (2 to one past the last page).</summary>
    public int storyPage = 2;

    public SceneObject? next;

    public SceneObject? prev;

    public Label? pageNumber;

    /// <summary>Reads the page on screen aloud; turning the page stops it.</summary>
    public ReadAloud? readAloud;

    private static int PageCount => PrintedBook.StoryPageCount;

    public static string PictureName(int page) => PrintedBook.Story(page).FlatPageName;

    public static string CompanionName(int page) => PictureName(page) + "Full";

    public void nextPage()
    {
        var s = storyPage;
        if (s > PageCount)
        {
            return;
        }
        if (s == 2)
        {
            prev?.SetActive(true);
        }
        if (s == PageCount)
        {
            next?.SetActive(false);
        }
        SetNumber(s);
        readAloud?.ShowPage(s, opened: true);
        Scale(PictureName(s - 1), 0);
        Scale(PictureName(s), 1);
        Scale(CompanionName(s - 1), 0);
        Scale(CompanionName(s), CompanionScale);
        storyPage = s + 1;
    }

    public void prevPage()
    {
        var s = storyPage;
        var p = s - 1;
        if (p < 2)
        {
            return;
        }
        storyPage = p;
        if (s == PageCount + 1)
        {
            next?.SetActive(true);
        }
        if (p == 2)
        {
            prev?.SetActive(false);
        }
        SetNumber(p - 1);
        readAloud?.ShowPage(p - 1, opened: true);
        Scale(PictureName(p - 1), 1);
        Scale(PictureName(p), 0);
        Scale(CompanionName(p - 1), CompanionScale);
        Scale(CompanionName(p), 0);
    }

    protected override void OnStart()
    {
        SetNumber(1);
        readAloud?.ShowPage(1, opened: true);
        prev?.SetActive(false);
        for (var n = 2; n <= PageCount; n++)
        {
            Scale(PictureName(n), 0);
            Scale(CompanionName(n), 0);
        }
    }

    private void SetNumber(int page)
    {
        if (pageNumber is not null)
        {
            pageNumber.Text = page.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A page object the scene lacks, or that is inactive, is passed over.</summary>
    private void Scale(string name, float scale)
    {
        if (Engine.Find(name) is { } page)
        {
            page.Transform.LocalScale = new Vector3(scale, scale, scale);
        }
    }
}
