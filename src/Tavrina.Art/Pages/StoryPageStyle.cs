/*
 * Twelve ready-made looks are held here as static read-only instances of one immutable record, one
 * for each page of the story. A look is plain data: colours, motif lists and three enum choices,
 * with no drawing and no geometry of its own. The instances don't refer to one another, so their
 * order in the source carries no dependency. Together they keep pages distinct: the pairing of
 * window shape and panel shape is never repeated, and two entries that follow each other differ in
 * window, panel and number place.
 */
using SkiaSharp;
using Tavrina.Platform;

namespace Tavrina.Art.Pages;

/// <summary>
/// The look of one story page around its picture: paper, frame and panel colours, the shape of the picture
/// window and of the text panel, and where the page number sits. Every page has its own, so pages are told
/// apart at a glance and by the camera.
/// </summary>
internal sealed record StoryPageStyle(
    Rgba Paper,
    Rgba Frame,
    Rgba Panel,
    Rgba TextColour,
    Rgba Badge,
    IReadOnlyList<Rgba> FrameMotifColours,
    IReadOnlyList<Borders.Motif> FrameMotifs,
    StoryPageStyle.WindowShape Window,
    StoryPageStyle.PanelShape PanelEdge,
    StoryPageStyle.NumberPlace Number)
{
    /// <summary>
    /// Six shapes are shared by twelve pages, so each one is used twice. The second use comes with
    /// a different panel shape: Arch goes with Rounded in MorningAtHome and with Wavy in
    /// TheRainbow.
    /// </summary>
    public enum WindowShape
    {
        Rounded,
        Arch,
        Scalloped,
        Wavy,
        CutCorners,
        Ticket,
    }

    /// <summary>
    /// Each of the four shapes serves three pages. Rounded, Wavy and Scalloped also exist in
    /// WindowShape, but the two enums are separate types, so a value of one can't be passed for the
    /// other.
    /// </summary>
    public enum PanelShape
    {
        Rounded,
        Wavy,
        Scroll,
        Scalloped,
    }

    /// <summary>
    /// The entries below run through Right, Left, Middle in turn, four times over, so a page
    /// inserted between two others breaks that cycle unless the later entries are shifted too.
    /// </summary>
    public enum NumberPlace
    {
        Left,
        Middle,
        Right,
    }

    /// <summary>
    /// The first five arguments are paper, frame, panel, text and badge, all of type Rgba, so two
    /// swapped colours still compile and show up as a wrong look, not as an error. The record
    /// compares its two lists by reference, so another style built with the same values in new
    /// arrays would not be equal to this one.
    /// </summary>
    public static readonly StoryPageStyle MorningAtHome =
        new(Rgba.FromHex("#FFF1C9"), Palette.Pink, Palette.Cream, Palette.Ink, Palette.Magenta,
            new[] { Palette.Sun, Rgba.White, Palette.Magenta, Palette.Sky },
            new[] { Borders.Motif.Flower, Borders.Motif.Dot, Borders.Motif.Heart, Borders.Motif.Leaf },
            WindowShape.Arch, PanelShape.Rounded, NumberPlace.Right);

    public static readonly StoryPageStyle HearingAMeow =
        new(Rgba.FromHex("#E4F7DC"), Palette.Grass, Rgba.FromHex("#F6FFF0"), Palette.Ink, Palette.Grape,
            new[] { Palette.Sun, Palette.Lilac, Rgba.White, Palette.Pink },
            new[] { Borders.Motif.Leaf, Borders.Motif.Flower, Borders.Motif.Ring, Borders.Motif.Drop },
            WindowShape.Scalloped, PanelShape.Wavy, NumberPlace.Left);

    public static readonly StoryPageStyle KittenUnderTheBush =
        new(Rgba.FromHex("#FFE3E0"), Palette.Red, Rgba.FromHex("#FFF6F2"), Palette.Ink, Palette.Grass,
            new[] { Rgba.White, Palette.Sun, Palette.Blush, Palette.Leaf },
            new[] { Borders.Motif.Heart, Borders.Motif.Diamond, Borders.Motif.Dot, Borders.Motif.Spiral },
            WindowShape.Rounded, PanelShape.Scroll, NumberPlace.Middle);

    public static readonly StoryPageStyle HuggingLulu =
        new(Rgba.FromHex("#EFE6FF"), Palette.Grape, Rgba.FromHex("#FBF7FF"), Palette.Ink, Palette.Pink,
            new[] { Palette.Pink, Rgba.White, Palette.Sun, Palette.Lilac },
            new[] { Borders.Motif.Heart, Borders.Motif.Sparkle, Borders.Motif.Star, Borders.Motif.Ring },
            WindowShape.Wavy, PanelShape.Scalloped, NumberPlace.Right);

    public static readonly StoryPageStyle AskingTheButterfly =
        new(Rgba.FromHex("#FFF6C2"), Palette.Orange, Rgba.FromHex("#FFFCEB"), Palette.Ink, Palette.Sea,
            new[] { Palette.Sun, Rgba.White, Palette.Red, Palette.Grape },
            new[] { Borders.Motif.Flower, Borders.Motif.Triangle, Borders.Motif.Star, Borders.Motif.Dot },
            WindowShape.CutCorners, PanelShape.Rounded, NumberPlace.Left);

    public static readonly StoryPageStyle AtThePond =
        new(Rgba.FromHex("#DDF6F3"), Palette.Sea, Rgba.FromHex("#F1FCFB"), Palette.Ink, Palette.Orange,
            new[] { Rgba.White, Palette.Sky, Palette.Sun, Palette.Leaf },
            new[] { Borders.Motif.Drop, Borders.Motif.Ring, Borders.Motif.Leaf, Borders.Motif.Spiral },
            WindowShape.Ticket, PanelShape.Wavy, NumberPlace.Middle);

    public static readonly StoryPageStyle OnTheBridge =
        new(Rgba.FromHex("#FFE9D6"), Palette.DarkWood, Rgba.FromHex("#FFF7EF"), Palette.Ink, Palette.Teal,
            new[] { Palette.Orange, Palette.Sun, Palette.Sky, Palette.Cream },
            new[] { Borders.Motif.Diamond, Borders.Motif.Drop, Borders.Motif.Dot, Borders.Motif.Triangle },
            WindowShape.Scalloped, PanelShape.Scroll, NumberPlace.Right);

    /// <summary>
    /// The frame colour is given as a hex value here, while the other pages take theirs from
    /// Palette, so a change to Palette leaves this frame as it is.
    /// </summary>
    public static readonly StoryPageStyle InTheRain =
        new(Rgba.FromHex("#E3E8F2"), Rgba.FromHex("#4A5C8C"), Rgba.FromHex("#F5F7FC"), Palette.Ink, Palette.Red,
            new[] { Palette.Sky, Rgba.White, Palette.Red, Palette.Sun },
            new[] { Borders.Motif.Drop, Borders.Motif.Ring, Borders.Motif.Star, Borders.Motif.Diamond },
            WindowShape.Rounded, PanelShape.Scalloped, NumberPlace.Left);

    /// <summary>
    /// Five frame colours stand beside four motifs, so the two lists can't be read as pairs matched
    /// by index.
    /// </summary>
    public static readonly StoryPageStyle TheRainbow =
        new(Rgba.FromHex("#E2F4FF"), Palette.Leaf, Rgba.White, Palette.Ink, Palette.Grape,
            new[] { Palette.Red, Palette.Orange, Palette.Sun, Palette.Sky, Palette.Grape },
            new[] { Borders.Motif.Dot, Borders.Motif.Star, Borders.Motif.Flower, Borders.Motif.Sparkle },
            WindowShape.Arch, PanelShape.Wavy, NumberPlace.Middle);

    public static readonly StoryPageStyle TheBlueDoor =
        new(Rgba.FromHex("#FFE6F1"), Palette.Magenta, Rgba.FromHex("#FFF7FB"), Palette.Ink, Palette.Sea,
            new[] { Palette.Sun, Palette.Sky, Rgba.White, Palette.Orange },
            new[] { Borders.Motif.Leaf, Borders.Motif.Heart, Borders.Motif.Triangle, Borders.Motif.Moon },
            WindowShape.Wavy, PanelShape.Rounded, NumberPlace.Right);

    public static readonly StoryPageStyle BackWithMother =
        new(Rgba.FromHex("#FFEBDD"), Palette.Coral, Rgba.FromHex("#FFF9F3"), Palette.Ink, Palette.Grass,
            new[] { Palette.Pink, Rgba.White, Palette.Sun, Palette.Grape },
            new[] { Borders.Motif.Heart, Borders.Motif.Flower, Borders.Motif.Dot, Borders.Motif.Spiral },
            WindowShape.CutCorners, PanelShape.Scroll, NumberPlace.Left);

    /// <summary>
    /// This is the one page with dark paper and a dark panel, so its text is Cream where the other
    /// pages use Ink. The panel and text colours have to be changed together to stay readable.
    /// </summary>
    public static readonly StoryPageStyle GoodNight =
        new(Rgba.FromHex("#27336B"), Palette.Night, Rgba.FromHex("#34417F"), Palette.Cream, Palette.Sun,
            new[] { Palette.Sun, Rgba.White, Palette.Lilac, Palette.Sky },
            new[] { Borders.Motif.Star, Borders.Motif.Moon, Borders.Motif.Sparkle, Borders.Motif.Dot },
            WindowShape.Ticket, PanelShape.Scalloped, NumberPlace.Middle);
}
