using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.Art;

/// <summary>
/// The runner game's pictures, painted once per run: ground, coins by value, spikes, clouds and Tavrina's six
/// outfits, and the fights' sparring figure, blood drop and shot streak.
/// </summary>
public static class GameArt
{
    /// <summary>The dress colours of the six outfits, in the order of the runner's skins.</summary>
    public static readonly IReadOnlyList<Rgba> OutfitColours = new[]
    {
        Palette.Pink, Palette.Grape, Palette.Sea, Palette.Leaf, Palette.Orange, Palette.Coral,
    };

    private static readonly Rgba Earth = Rgba.FromHex("#B9793F");

    public static Sprite Ground => Get(nameof(Ground), 128, 64, 1, new Vector2(0.5f, 1), PaintGround);

    /// <summary>Plain earth below the ground's picture, hanging from its top edge, for views that reach deeper.</summary>
    public static Sprite Soil => Get(nameof(Soil), 8, 8, 1, new Vector2(0.5f, 1), p => p.RoundedRect(new Vector2(-8, -8), new Vector2(16, 16), 0, Earth));

    public static Sprite Spikes => Get(nameof(Spikes), 96, 48, 6, new Vector2(0.5f, 0), PaintSpikes);

    public static Sprite Cloud => Get(nameof(Cloud), 160, 80, 2, null, PaintCloud);

    public static Sprite Hill => Get(nameof(Hill), 256, 128, 1, new Vector2(0.5f, 0), p =>
        p.Ellipse(new Vector2(128, 0), new Vector2(126, 120), Palette.Leaf.WithAlpha(170)));

    /// <summary>A coin coloured by its value: 5, 10, 20 or 30.</summary>
    public static Sprite Coin(string tag) => Get("Coin" + tag, 64, 64, 6, null, p => PaintCoin(p, CoinColour(tag)));

    /// <summary>Tavrina standing, in outfit <paramref name="index"/> (0 to 5); the pivot is at her feet.</summary>
    public static Sprite Outfit(int index) => Get("Outfit" + index, 64, 96, 4, new Vector2(0.5f, 0), p => PaintOutfit(p, OutfitColours[index]));

    /// <summary>The colour of the sparring figure's clothes.</summary>
    public static readonly Rgba SparringColour = Palette.Grape;

    private static readonly Lazy<Texture2D> SparringFigureTexture = new(PaintSparringFigure);

    /// <summary>
    /// The grumpy sparring figure's skin, painted once: the parts of the child skeleton where its texture places
    /// them, torso, head and arms above, legs below.
    /// </summary>
    public static Texture2D SparringFigure => SparringFigureTexture.Value;

    /// <summary>A round drop, white so the renderer's colour gives it its red and its fading; painted once.</summary>
    public static Sprite BloodDrop => Get(nameof(BloodDrop), 16, 16, 8, null, p => p.Circle(new Vector2(8, 8), 7, Rgba.White));

    /// <summary>
    /// A shot's streak in <paramref name="frames"/> frames side by side, each <paramref name="frameWidth"/> by
    /// <paramref name="frameHeight"/> pixels and shorter and fainter than the one before; a new texture each time.
    /// </summary>
    public static Texture2D ShotStreaks(int frames, int frameWidth, int frameHeight) =>
        Pictures.PaintedTexture("game:WeaponTracer", frameWidth * frames, frameHeight, painter =>
        {
            for (var frame = 0; frame < frames; frame++)
            {
                var middle = (frame * frameWidth) + (frameWidth / 2f);
                var fade = (byte)(255 - (frame * 55));
                var tail = 20 + (frame * 50);
                painter.Line(new Vector2(middle, tail), new Vector2(middle, 250), 7 - frame, Palette.Sun.WithAlpha(fade))
                    .Line(new Vector2(middle, tail + 10), new Vector2(middle, 246), 3, Rgba.White.WithAlpha(fade));
            }
        });

    public static Rgba CoinColour(string tag) => tag switch
    {
        "5" => Palette.Orange,
        "10" => Palette.Sky,
        "20" => Palette.Leaf,
        _ => Palette.Grape,
    };

    private static Sprite Get(string name, int width, int height, float pixelsPerUnit, Vector2? pivot, Action<Painter> paint) =>
        Pictures.Painted("game:" + name, width, height, pixelsPerUnit, pivot, paint);

    private static Texture2D PaintSparringFigure() =>
        Pictures.PaintedTexture("game:SparringFigure", 128, 64, p => p
            .RoundedRect(new Vector2(2, 34), new Vector2(30, 62), 6, SparringColour)
            .RoundedRect(new Vector2(10, 34), new Vector2(22, 38), 2, Palette.Ink)
            .Circle(new Vector2(48, 47), 13, Palette.Lilac)
            .Line(new Vector2(41, 55), new Vector2(46, 53), 2, Palette.Ink)
            .Line(new Vector2(55, 55), new Vector2(50, 53), 2, Palette.Ink)
            .Circle(new Vector2(44, 49), 2, Palette.Ink)
            .Circle(new Vector2(52, 49), 2, Palette.Ink)
            .Arc(new Vector2(48, 40), 4, 20, 160, 2, Palette.Ink)
            .RoundedRect(new Vector2(66, 34), new Vector2(78, 62), 5, SparringColour)
            .Circle(new Vector2(72, 37), 5, Palette.Coral)
            .RoundedRect(new Vector2(82, 34), new Vector2(94, 62), 5, SparringColour)
            .Circle(new Vector2(88, 37), 5, Palette.Coral)
            .RoundedRect(new Vector2(3, 2), new Vector2(13, 30), 4, Palette.Ink)
            .RoundedRect(new Vector2(19, 2), new Vector2(29, 30), 4, Palette.Ink));

    /// <summary>
    /// Square ends running past the picture's edges, so ground pieces laid end to end join without a notch
    /// or a sliver of sky that a child would take for a gap to jump.
    /// </summary>
    private static void PaintGround(Painter p)
    {
        p.RoundedRect(new Vector2(-8, -8), new Vector2(136, 56), 0, Earth)
            .Circle(new Vector2(30, 22), 6, Rgba.FromHex("#9A5F2E"))
            .Circle(new Vector2(86, 32), 5, Rgba.FromHex("#9A5F2E"))
            .Circle(new Vector2(108, 12), 4, Rgba.FromHex("#9A5F2E"))
            .RoundedRect(new Vector2(-8, 44), new Vector2(136, 72), 0, Palette.Grass)
            .RoundedRect(new Vector2(-8, 50), new Vector2(136, 72), 0, Palette.Leaf);
    }

    private static void PaintSpikes(Painter p)
    {
        for (var i = 0; i < 3; i++)
        {
            var left = i * 32f;
            p.Polygon(new[] { new Vector2(left, 0), new Vector2(left + 32, 0), new Vector2(left + 16, 46) }, Palette.Ink)
                .Polygon(new[] { new Vector2(left + 6, 4), new Vector2(left + 16, 4), new Vector2(left + 16, 36) }, Palette.Lilac);
        }
    }

    private static void PaintCloud(Painter p)
    {
        p.Circle(new Vector2(50, 34), 30, Rgba.White)
            .Circle(new Vector2(90, 46), 32, Rgba.White)
            .Circle(new Vector2(124, 32), 26, Rgba.White)
            .RoundedRect(new Vector2(24, 6), new Vector2(146, 40), 18, Rgba.White);
    }

    private static void PaintCoin(Painter p, Rgba colour)
    {
        p.Circle(new Vector2(32, 32), 31, Palette.Ink.WithAlpha(90))
            .Circle(new Vector2(32, 33), 29, colour)
            .Circle(new Vector2(32, 33), 21, Palette.Sun)
            .Star(new Vector2(32, 33), 16, 7, colour)
            .Circle(new Vector2(22, 44), 5, Rgba.White.WithAlpha(200));
    }

    private static void PaintOutfit(Painter p, Rgba dress)
    {
        p.Line(new Vector2(24, 4), new Vector2(26, 26), 7, Palette.Skin)
            .Line(new Vector2(40, 4), new Vector2(38, 26), 7, Palette.Skin)
            .Ellipse(new Vector2(22, 5), new Vector2(8, 4), Palette.Ink)
            .Ellipse(new Vector2(42, 5), new Vector2(8, 4), Palette.Ink)
            .Polygon(new[] { new Vector2(10, 22), new Vector2(54, 22), new Vector2(42, 58), new Vector2(22, 58) }, dress)
            .Line(new Vector2(20, 52), new Vector2(8, 38), 6, Palette.Skin)
            .Line(new Vector2(44, 52), new Vector2(56, 38), 6, Palette.Skin)
            .Circle(new Vector2(32, 72), 20, Palette.Hair)
            .Ellipse(new Vector2(32, 70), new Vector2(15, 16), Palette.Skin)
            .Ellipse(new Vector2(32, 84), new Vector2(16, 7), Palette.Hair)
            .Circle(new Vector2(50, 86), 7, dress)
            .Circle(new Vector2(26, 71), 3, Palette.Ink)
            .Circle(new Vector2(38, 71), 3, Palette.Ink)
            .Arc(new Vector2(32, 66), 6, 200, 340, 2, Palette.Coral);
    }
}
