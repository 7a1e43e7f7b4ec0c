using System.Numerics;
using SkiaSharp;
using Tavrina.Art.Pages;
using Tavrina.Platform;

namespace Tavrina.Art.PopUps;

/// <summary>
/// What stands on each story page, placed where the printed picture draws it: the scenery
/// as models, the characters as cut-outs, in the order they pop up (ground first, characters last).
/// </summary>
internal static partial class PageScenes
{
    private static readonly Vector3 Up = Vector3.UnitY;

    public static void MorningAtHome(PageStage s)
    {
        s.Hill(500, 560, 0.16f, 0.013f, Palette.Leaf.Lighten(0.3f));
        Sun(s, 165, 165, 82, face: true);
        Cloud(s, 600, 300, 0.034f, Rgba.White, 1, Moves.Swing(Up, 6, 0.08f));
        Cloud(s, 880, 380, 0.03f, Rgba.White, 2, Moves.Bob(0.003f, 0.15f, 1), 0.003f);
        s.Model("Tree", Props.Tree(0.036f, Palette.Grass, Palette.Red, 1), PageStage.OnPicture(70, 600), Moves.Swing(Vector3.UnitZ, 1.5f, 0.3f));
        s.Model("Tree", Props.Tree(0.037f, Palette.Leaf.Lighten(-0.1f), Palette.Orange, 2), PageStage.OnPicture(930, 610), Moves.Swing(Vector3.UnitZ, 1.5f, 0.27f, 2));
        s.Card("House", Props.House(0.034f), PageStage.OnPicture(640, 680), maxTurn: 30);
        s.Model("Fence", Props.Fence(0.075f, 0.014f), PageStage.OnPicture(215, 740));
        Flowers(s, new[] { (70f, 990f), (470f, 975f), (560f, 990f), (770f, 950f), (935f, 985f) }, new[] { Palette.Pink, Palette.Sun, Palette.Grape, Palette.Coral, Palette.Sky }, 10);
        var waving = new TavrinaPose((18, 10), (120, 165), TavrinaFigure.Mouth.Open);
        var wavingOver = new TavrinaPose((18, 10), (135, 140), TavrinaFigure.Mouth.Open);
        Tavrina(s, waving, 0.05f, PageStage.OnPicture(270, 965), _ => Moves.With(Moves.Frames(2.6f), Moves.Bob(0.002f, 0.7f)), wavingOver);
        SmallButterfly(s, Palette.Grape, Palette.Sun, PageStage.OnPicture(460, 760, 0.022f), 0);
        SmallButterfly(s, Palette.Sun, Palette.Red, PageStage.OnPicture(880, 880, 0.022f), 2);
    }

    public static void HearingAMeow(PageStage s)
    {
        s.Hill(500, 540, 0.16f, 0.013f, Palette.Leaf.Lighten(0.35f));
        Cloud(s, 250, 320, 0.032f, Rgba.White, 3, Moves.Bob(0.003f, 0.12f), 0.003f);
        Cloud(s, 780, 300, 0.03f, Rgba.White, 4, Moves.Swing(Up, 5, 0.1f));
        s.Model("Tree", Props.Tree(0.032f, Palette.Grass, null, 3), PageStage.OnPicture(60, 560));
        s.Model("Tree", Props.Tree(0.03f, Palette.Teal, Palette.Pink, 4), PageStage.OnPicture(230, 540));
        s.Model("Tree", Props.Tree(0.034f, Palette.Leaf, null, 5), PageStage.OnPicture(470, 560));
        s.Model("Tree", Props.Tree(0.032f, Palette.Grass.Lighten(0.2f), Palette.Pink, 6), PageStage.OnPicture(920, 560));
        var tulips = new[] { Palette.Lilac, Palette.Pink, Palette.Grape, Rgba.White, Palette.Pink, Palette.Lilac };
        for (var i = 0; i < tulips.Length; i++)
        {
            s.Model("Tulip", Props.Flower(0.02f, tulips[i], tulip: true, 20 + i), PageStage.OnPicture(40 + (i * 90), 660 + (i % 2 * 25)), Moves.Swing(Vector3.UnitZ, 4, 0.4f, i));
        }
        // Lulu's tail peeks out from behind the bush, where the little sound comes from.
        s.Model("Tail", Props.Tail(0.03f, Palette.Kitten), PageStage.OnPicture(880, 760), Moves.Swing(Vector3.UnitZ, 18, 0.8f));
        s.Model("Bush", Props.Bush(0.075f, Palette.Grass, Palette.Lilac, 7), PageStage.OnPicture(740, 820), Moves.Breathe(0.02f, 0.5f));
        var waves = s.Group("Meow", PageStage.OnPicture(590, 850, 0.035f));
        waves.Rotation = MeshBuilder.Yaw(180);
        for (var i = 0; i < 3; i++)
        {
            s.Model("Wave", Props.SoundWave(0.008f + (i * 0.005f), Palette.Magenta), new Vector3(i * 0.005f, 0, 0), Moves.Ripple(1.2f, -i * 0.18f), parent: waves);
        }
        Flowers(s, new[] { (120f, 995f), (520f, 985f), (900f, 995f) }, new[] { Palette.Lilac, Palette.Sun, Palette.Pink }, 30);
        Tavrina(s, TavrinaPose.Listening, 0.05f, PageStage.OnPicture(280, 968), sprite => Moves.Rock(3, 0.35f, sprite));
    }

    public static void KittenUnderTheBush(PageStage s)
    {
        s.Model("Fence", Props.Fence(0.185f, 0.02f), PageStage.OnPicture(500, 420));
        s.Model("Bush", Props.Bush(0.055f, Palette.Grass.Lighten(0.1f), Palette.Pink, 8), PageStage.OnPicture(130, 640), Moves.Breathe(0.02f, 0.4f));
        s.Model("Bush", Props.Bush(0.055f, Palette.Grass, Palette.Red, 9), PageStage.OnPicture(870, 630), Moves.Breathe(0.02f, 0.45f, 1));
        s.Model("RoseBush", Props.Bush(0.066f, Palette.Grass.Lighten(-0.1f), Palette.Red, 10), PageStage.OnPicture(500, 480));
        s.Model("Stone", Props.Stone(0.012f, 1), PageStage.OnPicture(200, 900));
        s.Model("Stone", Props.Stone(0.009f, 2), PageStage.OnPicture(820, 940));
        s.Model("Grass", Props.Grass(0.012f, Palette.Leaf), PageStage.OnPicture(300, 980), Moves.Swing(Vector3.UnitZ, 5, 0.5f));
        s.Model("Grass", Props.Grass(0.01f, Palette.Leaf), PageStage.OnPicture(720, 990), Moves.Swing(Vector3.UnitZ, 5, 0.45f, 2));
        for (var i = 0; i < 4; i++)
        {
            s.Model("Petal", Props.Dome(new Vector3(0.003f, 0.0008f, 0.002f), i % 2 == 0 ? Palette.Pink : Palette.Red), PageStage.OnPicture(new[] { 120f, 260f, 740f, 880f }[i], 740 + (i % 2 * 60), 0.003f), Moves.Fall(0.04f, 4.5f, i * 0.27f, 0.006f));
        }
        const float Height = 0.05f;
        var lulu = Cat(s, CutOuts.Cat(Palette.Kitten, Creatures.Mood.Sad, bell: true, 1, Height, "لولو"), PageStage.OnPicture(500, 935), _ => Moves.Breathe(0.025f, 0.45f));
        // A tear rolls down her cheek again and again.
        var picture = PageStage.PictureOf(lulu);
        s.Model("Tear", Props.Raindrop(0.003f), new Vector3(-0.12f * Height, 0.56f * Height, -0.002f), Moves.Fall(0.07f * Height, 1.6f, 0), parent: picture, pops: false);
    }

    public static void HuggingLulu(PageStage s)
    {
        s.Hill(500, 800, 0.16f, 0.013f, Palette.Leaf.Lighten(0.3f));
        s.Model("Bush", Props.Bush(0.05f, Palette.Grass, Palette.Pink, 11), PageStage.OnPicture(110, 820), Moves.Breathe(0.02f, 0.4f));
        s.Model("Bush", Props.Bush(0.05f, Palette.Grass.Lighten(0.1f), Palette.Sun, 12), PageStage.OnPicture(900, 830), Moves.Breathe(0.02f, 0.45f, 1));
        Flowers(s, new[] { (220f, 990f), (780f, 995f), (680f, 985f) }, new[] { Palette.Pink, Rgba.White, Palette.Sun }, 40);
        Tavrina(s, TavrinaPose.Hugging, 0.05f, PageStage.OnPicture(500, 968), sprite => Moves.Rock(3, 0.3f, sprite), kitten: Creatures.Mood.Happy);
        // The hearts float either side of her, clear of her and of the way she leans back toward the camera.
        var hearts = new[] { (210f, 0.03f, Palette.Pink), (790f, 0.032f, Palette.Red), (300f, 0.016f, Palette.Coral), (700f, 0.018f, Palette.Magenta), (130f, 0.022f, Palette.Blush), (870f, 0.024f, Palette.Pink) };
        for (var i = 0; i < hearts.Length; i++)
        {
            var (x, height, colour) = hearts[i];
            s.Model("Heart", Props.Heart(0.011f + (i % 3 * 0.002f), colour), PageStage.OnPicture(x, 880, height), Moves.With(Moves.Bob(0.006f, 0.4f, i), Moves.Swing(Up, 35, 0.3f, i)));
        }
        foreach (var (x, y, phase) in new[] { (120f, 700f, 0f), (880f, 690f, 2f), (500f, 560f, 4f) })
        {
            s.InTheSky("Sparkle", Props.Sparkle(0.012f, Rgba.White), x, y, 0.008f, 0.001f, 0.03f, Moves.Twinkle(0.9f, phase), glows: 0.8f);
        }
    }

    public static void AskingTheButterfly(PageStage s)
    {
        s.Hill(500, 500, 0.16f, 0.013f, Palette.Teal.Lighten(0.4f));
        s.Hill(500, 700, 0.16f, 0.013f, Palette.Leaf.Lighten(0.2f));
        Sun(s, 900, 110, 70, face: false);
        Cloud(s, 300, 360, 0.034f, Rgba.White, 5, Moves.Swing(Up, 6, 0.1f));
        var yellows = new[] { Palette.Sun, Palette.Orange, Rgba.White, Palette.Sun, Palette.Red, Rgba.White, Palette.Orange };
        Flowers(s, new[] { (80f, 760f), (520f, 720f), (860f, 780f), (160f, 990f), (480f, 960f), (700f, 990f), (940f, 960f) }, yellows, 50, 0.024f);
        // The big butterfly hovers low in front of the flowers, where the steepest view still sees it on the page.
        var butterfly = s.Group("Butterfly", PageStage.OnPicture(680, 900, 0.032f));
        const float Span = 0.034f;
        Motion hover = Moves.With(Moves.Bob(0.004f, 0.35f), Moves.Swing(Vector3.UnitZ, 6, 0.25f));
        foreach (var side in new[] { -1, 1 })
        {
            s.CutOut(side < 0 ? "LeftWing" : "RightWing", CutOuts.ButterflyWing(side, Span, Palette.Orange, Palette.Sun, Palette.Grape), Vector3.Zero, Moves.With(Moves.Flap(side, 1.6f), hover), shadow: false, parent: butterfly, grows: 0.25f);
        }
        SmallButterfly(s, Palette.Pink, Rgba.White, PageStage.OnPicture(160, 740, 0.022f), 1);
        SmallButterfly(s, Palette.Sky, Palette.Sun, PageStage.OnPicture(900, 720, 0.022f), 3);
        Tavrina(s, TavrinaPose.Hugging, 0.05f, PageStage.OnPicture(300, 975), _ => Moves.Bob(0.002f, 0.6f), kitten: Creatures.Mood.Calm);
    }

    public static void AtThePond(PageStage s)
    {
        var pond = PageStage.OnPicture(600, 830);
        s.Model("Pond", Props.Water(new Vector2(0.068f, 0.033f), Palette.Teal.Lighten(0.35f), Palette.Sea.Lighten(0.15f), 1), pond);
        s.Model("Tree", Props.Tree(0.032f, Palette.Grass, null, 7), PageStage.OnPicture(100, 540));
        s.Model("Tree", Props.Tree(0.03f, Palette.Teal, null, 8), PageStage.OnPicture(420, 520));
        s.Model("Tree", Props.Tree(0.032f, Palette.Leaf, null, 9), PageStage.OnPicture(760, 530));
        var pads = new[] { (-0.045f, 0.015f, true), (0.04f, -0.018f, false), (0.05f, 0.016f, true), (-0.02f, -0.02f, false) };
        for (var i = 0; i < pads.Length; i++)
        {
            var (x, z, flower) = pads[i];
            s.Model("LilyPad", Props.LilyPad(0.016f, flower, i), pond + new Vector3(x, 0.0016f, z), Moves.Swing(Up, 12, 0.2f, i));
        }
        for (var i = 0; i < 4; i++)
        {
            s.Model("Reed", Props.Reed(0.03f + (i % 2 * 0.006f), i), PageStage.OnPicture(890 + (i * 30), 700 + (i % 2 * 40)), Moves.Swing(Vector3.UnitZ, 4, 0.35f, i));
        }
        // The duck and her ducklings swim round the pond in a line.
        var water = pond + new Vector3(0, 0.0016f, 0);
        var ducks = new[] { (Rgba.White, 0.04f, 0f), (Palette.Sun, 0.018f, -0.55f), (Palette.Sun, 0.016f, -0.9f), (Palette.Sun.Lighten(0.2f), 0.015f, -1.25f) };
        for (var i = 0; i < ducks.Length; i++)
        {
            var (feathers, length, lag) = ducks[i];
            var frames = new[] { CutOuts.Duck(feathers, 1, length), CutOuts.Duck(feathers, -1, length) };
            s.CutOut(i == 0 ? "Duck" : "Duckling", frames[0], water, Moves.With(Moves.Circle(new Vector2(0.036f, 0.014f), 9, lag), Moves.Bob(0.001f, 1.1f, i)), frames, shadow: false);
        }
        Tavrina(s, TavrinaPose.Hugging, 0.048f, PageStage.OnPicture(170, 955), _ => Moves.Bob(0.002f, 0.6f), kitten: Creatures.Mood.Calm);
        SmallButterfly(s, Palette.Sky, Rgba.White, PageStage.OnPicture(400, 760, 0.02f), 2);
    }

    /// <summary>
    /// The sun where the page draws it, at the picture's point (x, y) with <paramref name="drawn"/> units of radius: a face
    /// hung on the sky that leans toward the camera, as large as the steepest view lets it be there and growing to the
    /// drawn size seen from above, with rays turning around it; it glows, so the light does not darken its yellow.
    /// </summary>
    private static void Sun(PageStage s, float x, float y, float drawn, bool face)
    {
        // Its rays reach 1.67 radii from its middle, and its glow swells it by 3%.
        const float Reach = 1.67f * 1.03f;
        var full = drawn / 1000 * PageStage.PictureSize;
        var radius = MathF.Min(full / 1.3f, PageStage.LargestInTheSky(x, y, Props.SunDepth / Reach) / Reach);
        var sun = s.InTheSky("Sun", Props.Sun(radius, face), x, y, radius * Reach, radius * Props.SunDepth, 0.03f, Moves.Pulse(0.03f, 0.25f), glows: 1, grows: (full / radius) - 1);
        s.Model("Rays", Props.SunRays(radius), Vector3.Zero, Moves.Spin(Vector3.UnitZ, -18), parent: PageStage.FaceOf(sun), pops: false, glows: 1);
    }

    /// <summary>
    /// A cloud floating over the picture's point (x, y), as high as the steepest view still sees it on the page and never
    /// touching the paper; <paramref name="rise"/> is how far its idle motion lifts it.
    /// </summary>
    private static void Cloud(PageStage s, float x, float y, float width, Rgba colour, int seed, Motion idle, float rise = 0)
    {
        // Its puffs reach 0.36 of its width above its middle, 0.23 behind it and 0.13 below it.
        var at = PageStage.UnderTheTopEdge(PageStage.OnPicture(x, y, 0.06f), (width * 0.36f) + rise, width * 0.23f);
        s.Model("Cloud", Props.Cloud(width, colour, seed), at with { Y = MathF.Max(at.Y, width * 0.14f) }, idle);
    }

    /// <summary>Flowers nodding in the breeze, at points of the picture, tulips now and then.</summary>
    private static void Flowers(PageStage s, (float X, float Y)[] spots, Rgba[] colours, int seed, float height = 0.022f)
    {
        for (var i = 0; i < spots.Length; i++)
        {
            var tulip = (seed + i) % 4 == 3;
            s.Model(tulip ? "Tulip" : "Flower", Props.Flower(height * (0.85f + (i % 3 * 0.12f)), colours[i % colours.Length], tulip, seed + i), PageStage.OnPicture(spots[i].X, spots[i].Y), Moves.Swing(Vector3.UnitZ, 5, 0.45f + (i * 0.05f), i));
        }
    }

    /// <summary>Tavrina as a cut-out; a second pose makes a frame her idle motion can switch to.</summary>
    /// <remarks>
    /// <paramref name="idle"/> is made for her picture, so a rock on her feet can be as wide as she is. On a card
    /// (<paramref name="parent"/>) she keeps the card's slant and size rather than leaning and growing on her own.
    /// </remarks>
    private static PopUpPiece Tavrina(PageStage s, TavrinaPose pose, float height, Vector3 at, Func<Sprite, Motion> idle, TavrinaPose? second = null, Creatures.Mood? kitten = null, Rgba? dress = null, bool shadow = true, PopUpPiece? parent = null, float grows = PageStage.ComesForward)
    {
        var first = CutOuts.Tavrina(pose, height, dress, kitten);
        var frames = second is { } other ? new[] { first, CutOuts.Tavrina(other, height, dress, kitten) } : null;
        return parent is null
            ? s.CutOut("Tavrina", first, at, idle(first), frames, shadow, grows: grows)
            : s.CutOut("Tavrina", first, at, idle(first), frames, shadow, parent, lean: 0, maxLean: 0);
    }

    private static PopUpPiece Cat(PageStage s, Sprite sprite, Vector3 at, Func<Sprite, Motion> idle, string name = "Lulu") => s.CutOut(name, sprite, at, idle(sprite));

    private static void SmallButterfly(PageStage s, Rgba wings, Rgba spots, Vector3 at, float phase)
    {
        var sprite = CutOuts.Butterfly(wings, spots, 0.016f);
        s.CutOut("Butterfly", sprite, at, Moves.With(Moves.Flutter(0.012f, 0.3f, phase), Moves.Breathe(-0.4f, 3, phase)), shadow: false);
    }
}
