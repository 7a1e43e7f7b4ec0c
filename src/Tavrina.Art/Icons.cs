/*
 * Draws the menu's pictures by layering flat shapes on a 256-pixel square. Reading a property
 * hands its name and a paint method to Get, which passes both on to Pictures.Painted; the paint
 * method then draws through the Painter it receives. Coordinates are pixels with y running upwards
 * from the lower left, and arc angles are degrees counter-clockwise from the right. Later shapes
 * cover earlier ones, so each chain runs from back to front and reordering it changes the picture.
 */
using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.Art;

/// <summary>
/// The menu's pictures, painted once per run: Tavrina's face and one picture per activity.
/// Each is a square texture with a transparent background.
/// </summary>
public static class Icons
{
    /// <summary>
    /// DeskIcons takes its size from here too. The paint methods use fixed coordinates made for 256
    /// (128 as the middle, 256 − x to mirror), so changing this number alone would not scale the
    /// drawings.
    /// </summary>
    public const int Size = 256;

    public static Sprite Tavrina => Get(nameof(Tavrina), PaintTavrina);

    public static Sprite Book => Get(nameof(Book), PaintBook);

    public static Sprite Camera => Get(nameof(Camera), PaintCamera);

    public static Sprite PaletteAndBrush => Get(nameof(PaletteAndBrush), PaintPalette);

    public static Sprite SpeedyCoin => Get(nameof(SpeedyCoin), PaintSpeedyCoin);

    public static Sprite Bag => Get(nameof(Bag), PaintBag);

    public static Sprite House => Get(nameof(House), PaintHouse);

    /// <summary>Tavrina holding a grown-up's hand, a heart over them: the picture of the panel that asks a grown-up.</summary>
    public static Sprite AskAGrownUp => Get(nameof(AskAGrownUp), PaintAskAGrownUp);

    /// <summary>A plain framed landscape, for a product whose own picture did not come.</summary>
    public static Sprite NoPicture => Get(nameof(NoPicture), PaintNoPicture);

    public static Sprite Star => Get(nameof(Star), p => p.Star(new Vector2(128, 124), 118, 50, Palette.Sun));

    /// <summary>A fat arrow pointing left, and the same arrow mirrored.</summary>
    public static Sprite ArrowLeft => Get(nameof(ArrowLeft), p => PaintArrow(p, pointsLeft: true));

    /// <summary>
    /// Needs a name of its own although it shares PaintArrow, because the direction is captured in
    /// the lambda and Get passes on only the name to tell the pictures apart.
    /// </summary>
    public static Sprite ArrowRight => Get(nameof(ArrowRight), p => PaintArrow(p, pointsLeft: false));

    /// <summary>A loudspeaker with two sound waves, for reading aloud.</summary>
    public static Sprite Speaker => Get(nameof(Speaker), PaintSpeaker);

    /// <summary>
    /// The "icon:" prefix keeps these names apart from the "desk:" and "game:" pictures, which also
    /// go through Pictures.Painted. The third Size is the pixels per unit, so a sprite is 256 / 256
    /// = 1 unit wide; null leaves the pivot unspecified.
    /// </summary>
    private static Sprite Get(string name, Action<Painter> paint) => Pictures.Painted("icon:" + name, Size, Size, Size, null, paint);

    internal static void PaintTavrina(Painter p)
    {
        // The hair is a disc behind the face plus a fringe laid over the forehead. The fringe
        // reaches down to 178 − 40 = 138 and the eyes up to 118 + 17 = 135, so they stay clear of
        // it. The mouth's arc from 200 to 340 degrees passes through the bottom at 270, which
        // makes it a smile.
        p.Circle(new Vector2(128, 120), 112, Palette.Hair)
            .Ellipse(new Vector2(128, 112), new Vector2(82, 90), Palette.Skin)
            .Ellipse(new Vector2(128, 178), new Vector2(86, 40), Palette.Hair)
            .Circle(new Vector2(200, 200), 26, Palette.Pink)
            .Circle(new Vector2(232, 214), 20, Palette.Pink)
            .Circle(new Vector2(214, 206), 12, Palette.Magenta)
            .Ellipse(new Vector2(98, 118), new Vector2(13, 17), Palette.Ink)
            .Ellipse(new Vector2(158, 118), new Vector2(13, 17), Palette.Ink)
            .Circle(new Vector2(102, 124), 5, Rgba.White)
            .Circle(new Vector2(162, 124), 5, Rgba.White)
            .Circle(new Vector2(80, 88), 14, Palette.Pink.WithAlpha(150))
            .Circle(new Vector2(176, 88), 14, Palette.Pink.WithAlpha(150))
            .Arc(new Vector2(128, 92), 30, 200, 340, 9, Palette.Coral);
    }

    /// <summary>
    /// The hand at (150, 70) is drawn late to cap the end of the grown-up's arm. The heart is two
    /// circles over a triangle pointing down: the circles span x 164 to 216, just hiding the
    /// triangle's upper corners at 165 and 215.
    /// </summary>
    private static void PaintAskAGrownUp(Painter p)
    {
        // The grown-up on the left, tall, and Tavrina on the right, a head shorter, hand in hand.
        p.RoundedRect(new Vector2(34, 8), new Vector2(116, 150), 30, Palette.Sea)
            .Line(new Vector2(108, 112), new Vector2(150, 70), 14, Palette.Skin)
            .Circle(new Vector2(75, 196), 46, Palette.Hair)
            .Ellipse(new Vector2(75, 186), new Vector2(36, 40), Palette.Skin)
            .Ellipse(new Vector2(75, 222), new Vector2(42, 18), Palette.Hair)
            .Circle(new Vector2(62, 190), 6, Palette.Ink)
            .Circle(new Vector2(88, 190), 6, Palette.Ink)
            .Arc(new Vector2(75, 178), 14, 200, 340, 5, Palette.Coral)
            .Polygon(new[] { new Vector2(140, 8), new Vector2(224, 8), new Vector2(182, 96) }, Palette.Pink)
            .Circle(new Vector2(182, 124), 44, Palette.Hair)
            .Ellipse(new Vector2(182, 116), new Vector2(32, 35), Palette.Skin)
            .Ellipse(new Vector2(182, 146), new Vector2(34, 16), Palette.Hair)
            .Circle(new Vector2(216, 150), 14, Palette.Pink)
            .Circle(new Vector2(170, 118), 6, Palette.Ink)
            .Circle(new Vector2(194, 118), 6, Palette.Ink)
            .Circle(new Vector2(160, 104), 7, Palette.Pink.WithAlpha(150))
            .Circle(new Vector2(204, 104), 7, Palette.Pink.WithAlpha(150))
            .Arc(new Vector2(182, 106), 13, 200, 340, 5, Palette.Coral)
            .Circle(new Vector2(150, 70), 10, Palette.Skin)
            .Circle(new Vector2(178, 222), 14, Palette.Coral)
            .Circle(new Vector2(202, 222), 14, Palette.Coral)
            .Polygon(new[] { new Vector2(165, 217), new Vector2(215, 217), new Vector2(190, 190) }, Palette.Coral)
            .Star(new Vector2(236, 190), 14, 6, Palette.Sun);
    }

    private static void PaintBook(Painter p)
    {
        // Covers go first and the pages on top, inset so that a coloured rim shows. The pages stop
        // at x 122 and 134, which leaves a 12-pixel spine around the middle at 128.
        p.Polygon(new[] { new Vector2(20, 60), new Vector2(128, 40), new Vector2(128, 200), new Vector2(20, 220) }, Palette.Sea)
            .Polygon(new[] { new Vector2(236, 60), new Vector2(128, 40), new Vector2(128, 200), new Vector2(236, 220) }, Palette.Sky)
            .Polygon(new[] { new Vector2(34, 74), new Vector2(122, 56), new Vector2(122, 190), new Vector2(34, 206) }, Palette.Cream)
            .Polygon(new[] { new Vector2(222, 74), new Vector2(134, 56), new Vector2(134, 190), new Vector2(222, 206) }, Palette.Cream)
            .Line(new Vector2(50, 170), new Vector2(106, 160), 8, Palette.Lilac)
            .Line(new Vector2(50, 140), new Vector2(106, 130), 8, Palette.Lilac)
            .Line(new Vector2(150, 160), new Vector2(206, 170), 8, Palette.Lilac)
            .Star(new Vector2(178, 118), 30, 13, Palette.Sun);
    }

    private static void PaintCamera(Painter p)
    {
        // The viewfinder hump starts at y 180, 20 pixels below the body's top, so the two join
        // without a gap. The lens is a dark disc on a larger cream one, leaving a ring of 62 − 46
        // = 16 pixels.
        p.RoundedRect(new Vector2(16, 50), new Vector2(240, 200), 30, Palette.Grape)
            .RoundedRect(new Vector2(80, 180), new Vector2(170, 226), 14, Palette.Grape)
            .Circle(new Vector2(128, 124), 62, Palette.Cream)
            .Circle(new Vector2(128, 124), 46, Palette.Ink)
            .Circle(new Vector2(112, 140), 14, Rgba.White.WithAlpha(200))
            .Circle(new Vector2(206, 174), 12, Palette.Sun);
    }

    private static void PaintPalette(Painter p)
    {
        // The brush comes after the paints because its handle crosses the sky-blue dab. The wider
        // pink tip is last, to cover the handle's lower end.
        p.Ellipse(new Vector2(118, 120), new Vector2(108, 92), Palette.Cream)
            .Circle(new Vector2(62, 140), 20, Palette.Coral)
            .Circle(new Vector2(100, 180), 20, Palette.Sun)
            .Circle(new Vector2(156, 174), 20, Palette.Leaf)
            .Circle(new Vector2(186, 126), 20, Palette.Sky)
            .Circle(new Vector2(78, 86), 20, Palette.Grape)
            .Line(new Vector2(150, 40), new Vector2(244, 220), 16, Palette.Orange)
            .Line(new Vector2(140, 22), new Vector2(154, 48), 24, Palette.Pink);
    }

    private static void PaintSpeedyCoin(Painter p)
    {
        // The coin sits 12 pixels right of the middle to make room for the speed lines. Its left
        // edge is at x 32 at mid-height and about 35 at the outer lines, so the middle line ends
        // further left, at 26 instead of 34.
        p.Circle(new Vector2(140, 124), 108, Palette.Orange)
            .Circle(new Vector2(140, 124), 88, Palette.Sun)
            .Star(new Vector2(140, 124), 66, 28, Palette.Orange)
            .Line(new Vector2(6, 150), new Vector2(34, 150), 10, Palette.Sea)
            .Line(new Vector2(0, 124), new Vector2(26, 124), 10, Palette.Sea)
            .Line(new Vector2(6, 98), new Vector2(34, 98), 10, Palette.Sea);
    }

    private static void PaintNoPicture(Painter p)
    {
        // The white panel is inset by 16 pixels to leave the frame. The two hills overlap between
        // x 120 and 160, where the later one lies in front.
        p.RoundedRect(new Vector2(24, 40), new Vector2(232, 216), 30, Palette.Lilac)
            .RoundedRect(new Vector2(40, 56), new Vector2(216, 200), 20, Rgba.White)
            .Circle(new Vector2(170, 160), 20, Palette.Sun)
            .Polygon(new[] { new Vector2(48, 64), new Vector2(110, 150), new Vector2(160, 64) }, Palette.Leaf)
            .Polygon(new[] { new Vector2(120, 64), new Vector2(170, 120), new Vector2(208, 64) }, Palette.Sea);
    }

    private static void PaintBag(Painter p)
    {
        // The handle is the upper half of a circle, drawn first so that its ends at y 176
        // disappear behind the bag, whose top is at 186.
        p.Arc(new Vector2(128, 176), 46, 0, 180, 16, Palette.Magenta)
            .RoundedRect(new Vector2(30, 20), new Vector2(226, 186), 28, Palette.Sun)
            .Circle(new Vector2(86, 170), 10, Palette.Magenta)
            .Circle(new Vector2(170, 170), 10, Palette.Magenta)
            .Star(new Vector2(128, 96), 48, 20, Palette.Magenta);
    }

    private static void PaintArrow(Painter p, bool pointsLeft)
    {
        // Mirrors about the middle for the right arrow: the tip at x 40 moves to 216 and the tail
        // at 216 to 40, so both arrows fill the same span. Mirroring also reverses the direction
        // in which the points run round the outline.
        Vector2 At(float x, float y) => new(pointsLeft ? x : 256 - x, y);
        var arrow = new[] { At(40, 128), At(130, 40), At(130, 92), At(216, 92), At(216, 164), At(130, 164), At(130, 216) };
        p.Polygon(arrow, Rgba.White);
    }

    private static void PaintSpeaker(Painter p)
    {
        // The box and the cone overlap from x 70 to 84, which joins them into one shape. Both
        // waves share a centre and open to the right; the outer one reaches 150 + 84 + 8 = 242,
        // inside the picture.
        p.RoundedRect(new Vector2(28, 94), new Vector2(84, 162), 10, Rgba.White)
            .Polygon(new[] { new Vector2(70, 100), new Vector2(144, 40), new Vector2(144, 216), new Vector2(70, 156) }, Rgba.White)
            .Arc(new Vector2(150, 128), 44, -50, 50, 16, Rgba.White)
            .Arc(new Vector2(150, 128), 84, -50, 50, 16, Rgba.White);
    }

    private static void PaintHouse(Painter p)
    {
        // The walls rise to y 140, 12 pixels above the roof's lower edge, and are drawn over it so
        // that no gap shows between them.
        p.Polygon(new[] { new Vector2(128, 236), new Vector2(10, 128), new Vector2(246, 128) }, Palette.Coral)
            .RoundedRect(new Vector2(44, 20), new Vector2(212, 140), 12, Palette.Cream)
            .RoundedRect(new Vector2(104, 20), new Vector2(152, 96), 10, Palette.Sea)
            .RoundedRect(new Vector2(164, 70), new Vector2(198, 110), 6, Palette.Sky);
    }
}
