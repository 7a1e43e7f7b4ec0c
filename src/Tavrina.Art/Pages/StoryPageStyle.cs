using SkiaSharp;

namespace Tavrina.Art.Pages;

/// <summary>
/// The look of one story page around its picture: paper, frame and panel colours, the shape of the picture
/// window and of the text panel, and where the page number sits. Every page has its own, so pages are told
/// apart at a glance and by the camera.
/// </summary>
internal sealed record StoryPageStyle(
    SKColor Paper,
    SKColor Frame,
    SKColor Panel,
    SKColor TextColour,
    SKColor Badge,
    IReadOnlyList<SKColor> FrameMotifColours,
    IReadOnlyList<Borders.Motif> FrameMotifs,
    StoryPageStyle.WindowShape Window,
    StoryPageStyle.PanelShape PanelEdge,
    StoryPageStyle.NumberPlace Number)
{
    public enum WindowShape
    {
        Rounded,
        Arch,
        Scalloped,
        Wavy,
        CutCorners,
        Ticket,
    }

    public enum PanelShape
    {
        Rounded,
        Wavy,
        Scroll,
        Scalloped,
    }

    public enum NumberPlace
    {
        Left,
        Middle,
        Right,
    }

    private static readonly StoryPageStyle[] All =
    {
        new(SKColor.Parse("#FFF1C9"), Colours.Pink, Colours.Cream, Colours.Ink, Colours.Magenta,
            new[] { Colours.Sun, Colours.White, Colours.Magenta, Colours.Sky },
            new[] { Borders.Motif.Flower, Borders.Motif.Dot, Borders.Motif.Heart, Borders.Motif.Leaf },
            WindowShape.Arch, PanelShape.Rounded, NumberPlace.Right),
        new(SKColor.Parse("#E4F7DC"), Colours.Grass, SKColor.Parse("#F6FFF0"), Colours.Ink, Colours.Grape,
            new[] { Colours.Sun, Colours.Lilac, Colours.White, Colours.Pink },
            new[] { Borders.Motif.Leaf, Borders.Motif.Flower, Borders.Motif.Ring, Borders.Motif.Drop },
            WindowShape.Scalloped, PanelShape.Wavy, NumberPlace.Left),
        new(SKColor.Parse("#FFE3E0"), Colours.Red, SKColor.Parse("#FFF6F2"), Colours.Ink, Colours.Grass,
            new[] { Colours.White, Colours.Sun, Colours.Blush, Colours.Leaf },
            new[] { Borders.Motif.Heart, Borders.Motif.Diamond, Borders.Motif.Dot, Borders.Motif.Spiral },
            WindowShape.Rounded, PanelShape.Scroll, NumberPlace.Middle),
        new(SKColor.Parse("#EFE6FF"), Colours.Grape, SKColor.Parse("#FBF7FF"), Colours.Ink, Colours.Pink,
            new[] { Colours.Pink, Colours.White, Colours.Sun, Colours.Lilac },
            new[] { Borders.Motif.Heart, Borders.Motif.Sparkle, Borders.Motif.Star, Borders.Motif.Ring },
            WindowShape.Wavy, PanelShape.Scalloped, NumberPlace.Right),
        new(SKColor.Parse("#FFF6C2"), Colours.Orange, SKColor.Parse("#FFFCEB"), Colours.Ink, Colours.Sea,
            new[] { Colours.Sun, Colours.White, Colours.Red, Colours.Grape },
            new[] { Borders.Motif.Flower, Borders.Motif.Triangle, Borders.Motif.Star, Borders.Motif.Dot },
            WindowShape.CutCorners, PanelShape.Rounded, NumberPlace.Left),
        new(SKColor.Parse("#DDF6F3"), Colours.Sea, SKColor.Parse("#F1FCFB"), Colours.Ink, Colours.Orange,
            new[] { Colours.White, Colours.Sky, Colours.Sun, Colours.Leaf },
            new[] { Borders.Motif.Drop, Borders.Motif.Ring, Borders.Motif.Leaf, Borders.Motif.Spiral },
            WindowShape.Ticket, PanelShape.Wavy, NumberPlace.Middle),
        new(SKColor.Parse("#FFE9D6"), Colours.DarkWood, SKColor.Parse("#FFF7EF"), Colours.Ink, Colours.Teal,
            new[] { Colours.Orange, Colours.Sun, Colours.Sky, Colours.Cream },
            new[] { Borders.Motif.Diamond, Borders.Motif.Drop, Borders.Motif.Dot, Borders.Motif.Triangle },
            WindowShape.Scalloped, PanelShape.Scroll, NumberPlace.Right),
        new(SKColor.Parse("#E3E8F2"), SKColor.Parse("#4A5C8C"), SKColor.Parse("#F5F7FC"), Colours.Ink, Colours.Red,
            new[] { Colours.Sky, Colours.White, Colours.Red, Colours.Sun },
            new[] { Borders.Motif.Drop, Borders.Motif.Ring, Borders.Motif.Star, Borders.Motif.Diamond },
            WindowShape.Rounded, PanelShape.Scalloped, NumberPlace.Left),
        new(SKColor.Parse("#E2F4FF"), Colours.Leaf, Colours.White, Colours.Ink, Colours.Grape,
            new[] { Colours.Red, Colours.Orange, Colours.Sun, Colours.Sky, Colours.Grape },
            new[] { Borders.Motif.Dot, Borders.Motif.Star, Borders.Motif.Flower, Borders.Motif.Sparkle },
            WindowShape.Arch, PanelShape.Wavy, NumberPlace.Middle),
        new(SKColor.Parse("#FFE6F1"), Colours.Magenta, SKColor.Parse("#FFF7FB"), Colours.Ink, Colours.Sea,
            new[] { Colours.Sun, Colours.Sky, Colours.White, Colours.Orange },
            new[] { Borders.Motif.Leaf, Borders.Motif.Heart, Borders.Motif.Triangle, Borders.Motif.Moon },
            WindowShape.Wavy, PanelShape.Rounded, NumberPlace.Right),
        new(SKColor.Parse("#FFEBDD"), Colours.Coral, SKColor.Parse("#FFF9F3"), Colours.Ink, Colours.Grass,
            new[] { Colours.Pink, Colours.White, Colours.Sun, Colours.Grape },
            new[] { Borders.Motif.Heart, Borders.Motif.Flower, Borders.Motif.Dot, Borders.Motif.Spiral },
            WindowShape.CutCorners, PanelShape.Scroll, NumberPlace.Left),
        new(SKColor.Parse("#27336B"), Colours.Night, SKColor.Parse("#34417F"), Colours.Cream, Colours.Sun,
            new[] { Colours.Sun, Colours.White, Colours.Lilac, Colours.Sky },
            new[] { Borders.Motif.Star, Borders.Motif.Moon, Borders.Motif.Sparkle, Borders.Motif.Dot },
            WindowShape.Ticket, PanelShape.Scalloped, NumberPlace.Middle),
    };

    /// <summary>The style of story page <paramref name="number"/> (1 to 12).</summary>
    public static StoryPageStyle ForPage(int number) => All[number - 1];
}
