using SkiaSharp;
using Tavrina.Art.Pages;

namespace Tavrina.Art.Coloring;

/// <summary>
/// What one colouring page shows, as the art makes it: its title in hollow letters, the motifs of its frame,
/// its picture, its big subject drawn alone (whose outline the model is cut along) and how the model stands
/// over its drawing, <see cref="Hover"/> metres above the paper. Each row of the book names its own.
/// </summary>
internal sealed record ColoringPageArt(
    string Title,
    IReadOnlyList<Borders.Motif> Frame,
    Action<SKCanvas, Pen, PageRandom> Picture,
    Action<SKCanvas> Subject,
    ColoringPageArt.Stand ModelStand,
    float Hover)
{
    public static readonly ColoringPageArt Butterfly = new(
        "هيا نلون الفراشة",
        [Borders.Motif.Flower, Borders.Motif.Leaf, Borders.Motif.Dot, Borders.Motif.Heart],
        ColoringArt.Butterfly,
        ColoringSubjects.Butterfly,
        Stand.OpenWings,
        Hover: 0.02f);

    public static readonly ColoringPageArt House = new(
        "هيا نلون بيت تافرينا",
        [Borders.Motif.Heart, Borders.Motif.Star, Borders.Motif.Diamond, Borders.Motif.Ring],
        ColoringArt.House,
        ColoringSubjects.House,
        Stand.Card,
        Hover: 0);

    public static readonly ColoringPageArt Fish = new(
        "هيا نلون السمكة",
        [Borders.Motif.Drop, Borders.Motif.Spiral, Borders.Motif.Ring, Borders.Motif.Triangle],
        ColoringArt.Fish,
        ColoringSubjects.Fish,
        Stand.Card,
        Hover: 0.015f);

    public static readonly ColoringPageArt Kitten = new(
        "هيا نلون القطة لولو",
        [Borders.Motif.Star, Borders.Motif.Moon, Borders.Motif.Flower, Borders.Motif.Sparkle],
        ColoringArt.Kitten,
        ColoringSubjects.Kitten,
        Stand.Card,
        Hover: 0);

    /// <summary>How a model stands over its drawing.</summary>
    public enum Stand
    {
        /// <summary>Its wings open into a V about its body, as a butterfly's.</summary>
        OpenWings,

        /// <summary>Stood up like a pop-up card on the bottom of its drawing.</summary>
        Card,
    }
}
