using System.Globalization;
using Tavrina.Platform;

namespace Tavrina.App.Content;

/// <summary>
/// How the download panel looks while pages arrive and once some could not: the Arabic lines that tell
/// the family what is happening, and the bar's colour. The downloader says which; the scene lays it out.
/// </summary>
public sealed class DownloadPanel : Component
{
    /// <summary>What is shown while the pages are fetched: the title, the page count and the status lines.</summary>
    public SceneObject? loading;

    /// <summary>What is shown once some pages did not arrive: what happened, and the try-again button.</summary>
    public SceneObject? failure;

    /// <summary>"Page n of N", in Arabic.</summary>
    public Label? pageCount;

    /// <summary>That the pages are fetched only once, shown on a first visit.</summary>
    public Label? note;

    /// <summary>The progress bar's fill, which turns to <see cref="failureColour"/> when pages are missing.</summary>
    public FlatImage? fill;

    /// <summary>The bar behind the fill, and the card's border: they take the failure's colour too, so an empty bar reads as a failure.</summary>
    public FlatImage? track;

    public FlatImage? card;

    public Rgba progressColour = Rgba.White;
    public Rgba trackColour = Rgba.White;
    public Rgba failureColour = Rgba.Black;

    /// <summary>Whether the panel says that pages are missing.</summary>
    public bool ShowsFailure => failure?.ActiveSelf == true;

    /// <summary>Page <paramref name="page"/> of <paramref name="pages"/> is being fetched.</summary>
    public void ShowLoading(int page, int pages, bool firstVisit)
    {
        loading?.SetActive(true);
        note?.Owner.SetActive(firstVisit);
        failure?.SetActive(false);
        Colour(progressColour, trackColour);
        if (pageCount is not null)
        {
            pageCount.Text = "نحضّر الصفحة " + page.ToString(CultureInfo.InvariantCulture) + " من " + pages.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Some pages did not arrive; the bar keeps the share that did.</summary>
    public void ShowFailure()
    {
        loading?.SetActive(false);
        failure?.SetActive(true);
        Colour(failureColour, failureColour.WithAlpha(90));
    }

    private void Colour(Rgba main, Rgba behind)
    {
        if (fill is not null)
        {
            fill.Colour = main;
        }
        if (track is not null)
        {
            track.Colour = behind;
        }
        if (card is not null)
        {
            card.BorderColour = main;
        }
    }
}
