using System.Numerics;
using Tavrina.Art.Pages;
using Tavrina.Platform;

namespace Tavrina.Art.PopUps;

/// <summary>The second half of the story on the page: the bridge, the rain, the rainbow, the blue door, Lulu's family and the night.</summary>
internal static partial class PageScenes
{
    public static void OnTheBridge(PageStage s)
    {
        // The bridge stands over the one the page draws, across the picture, with the river's water below it.
        s.Model("Tree", Props.Tree(0.03f, Palette.Grass, Palette.Red, 10), PageStage.OnPicture(90, 520));
        s.Model("Tree", Props.Tree(0.028f, Palette.Orange.Lighten(0.1f), null, 11), PageStage.OnPicture(900, 520));
        s.Model("Reed", Props.Reed(0.026f, 5), PageStage.OnPicture(40, 720), Moves.Swing(Vector3.UnitZ, 4, 0.35f));
        s.Model("Reed", Props.Reed(0.028f, 6), PageStage.OnPicture(965, 730), Moves.Swing(Vector3.UnitZ, 4, 0.3f, 1));
        s.Model("Stone", Props.Stone(0.01f, 3), PageStage.OnPicture(90, 700));
        s.Model("Stone", Props.Stone(0.012f, 4), PageStage.OnPicture(900, 690));
        const float Span = 0.14f;
        const float Rise = 0.012f;
        var crossing = PageStage.OnPicture(500, 660);
        s.Model("Bridge", Props.Bridge(Span, Rise, 0.024f), crossing);
        // The fish leap out of the water in front of the bridge, where the page draws them swimming.
        var fish = new[] { (Palette.Orange, 240f, 850f, 1, 0f), (Palette.Coral, 760f, 830f, -1, 0.35f), (Palette.Grape, 480f, 930f, 1, 0.65f) };
        foreach (var (colour, x, y, heading, phase) in fish)
        {
            var sprite = CutOuts.Fish(colour, 0.02f);
            var leaper = s.CutOut("Fish", sprite, PageStage.OnPicture(x, y, 0.004f), Moves.Leap(heading * 0.028f, 0.022f, 2.6f, phase), shadow: false, lean: 0);
            // Mirrored rather than turned round, so it still leans toward the camera with its face.
            PageStage.PictureOf(leaper).Mirrored = heading < 0;
        }
        var deck = Props.BridgeDeck(0, Span, Rise) + 0.0037f;
        // She is small so that a camera looking low across the page still sees her on it, and comes forward to one above.
        Tavrina(s, TavrinaPose.Hugging, 0.023f, crossing + new Vector3(0, deck, 0), _ => Moves.Walk(0.03f, 7, x => Props.BridgeDeck(x, Span, Rise)), kitten: Creatures.Mood.Happy, shadow: false, grows: 1.1f);
    }

    public static void InTheRain(PageStage s)
    {
        s.Model("Tree", Props.Tree(0.038f, Rgba.FromHex("#4E9A62"), null, 12), PageStage.OnPicture(90, 720));
        s.Model("Tree", Props.Tree(0.036f, Rgba.FromHex("#5BAA70"), null, 13), PageStage.OnPicture(900, 730));
        Cloud(s, 280, 330, 0.04f, Rgba.FromHex("#A9B4CB"), 6, Moves.Swing(Up, 5, 0.1f));
        Cloud(s, 740, 380, 0.036f, Rgba.FromHex("#C9D1E0"), 7, Moves.Bob(0.003f, 0.15f), 0.003f);
        foreach (var (x, y, w) in new[] { (150f, 900f, 0.02f), (820f, 880f, 0.024f), (640f, 990f, 0.016f) })
        {
            s.Model("Puddle", Props.Puddle(new Vector2(w, w * 0.45f)), PageStage.OnPicture(x, y), Moves.Pulse(0.04f, 0.8f, x));
        }
        s.Model("Flower", Props.Flower(0.02f, Palette.Sun, false, 60), PageStage.OnPicture(60, 990), Moves.Swing(Vector3.UnitZ, 6, 0.6f));
        s.Model("Flower", Props.Flower(0.018f, Palette.Lilac, true, 61), PageStage.OnPicture(950, 970), Moves.Swing(Vector3.UnitZ, 6, 0.55f, 1));

        const float Height = 0.038f;
        var feet = PageStage.OnPicture(440, 968);
        // Her umbrella makes her tall, so she stands small for a camera looking low across the page and comes well forward to one above it.
        var tavrina = Tavrina(s, TavrinaPose.HoldingUp, Height, feet, sprite => Moves.Rock(2, 0.4f, sprite), kitten: Creatures.Mood.Calm, grows: 1.1f);
        var hand = CutOuts.RightHand(TavrinaPose.HoldingUp, Height);
        const float Shaft = 0.017f;
        const float Canopy = 0.02f;
        // The umbrella is held in her hand, so it rocks and leans with her picture, and it opens once she stands. Its
        // rim is high enough over her head that a camera looking down past her face does not see it in front of her.
        s.Model("Umbrella", Props.Umbrella(Canopy, Shaft, Palette.Red), new Vector3(hand.X, hand.Y, -0.001f), parent: PageStage.PictureOf(tavrina));

        var shelter = new Vector2(feet.X + hand.X, feet.Z);
        var random = new Random(8);
        var drops = 0;
        for (var i = 0; i < 80 && drops < 16; i++)
        {
            var spot = new Vector2(((float)random.NextDouble() - 0.5f) * 0.18f, -0.04f + ((float)random.NextDouble() * 0.13f));
            // Clear of her and the way she leans back toward a camera over the page.
            if (MathF.Abs(spot.X - shelter.X) < Canopy + 0.008f && spot.Y < feet.Z + (Height * 1.4f))
            {
                continue;
            }
            // Each drop falls from as high as the steepest view still sees it on the page.
            var from = MathF.Min(0.05f, PageStage.Headroom(spot.Y) - 0.009f);
            s.Model("Raindrop", Props.Raindrop(0.007f), new Vector3(spot.X, 0, spot.Y), Moves.Fall(from, 1.1f + ((float)random.NextDouble() * 0.4f), (float)random.NextDouble()));
            drops++;
        }
    }

    public static void TheRainbow(PageStage s)
    {
        s.Hill(500, 650, 0.16f, 0.013f, Palette.Leaf.Lighten(0.2f));
        s.Hill(500, 850, 0.16f, 0.013f, Palette.Leaf.Lighten(0.1f));
        Sun(s, 140, 140, 70, face: true);
        // The rainbow is a card standing behind her, leaning with her toward the camera.
        const float Radius = 0.04f;
        var arch = PageStage.OnPicture(520, 760);
        var rainbow = s.Card("Rainbow", Props.Rainbow(Radius, 0.0045f), arch, Moves.Pulse(0.015f, 0.5f), maxTurn: 30);
        var onRainbow = PageStage.FaceOf(rainbow);
        s.Model("Cloud", Props.Cloud(0.028f, Rgba.White, 8), new Vector3(-Radius * 0.9f, 0.004f, -0.004f), Moves.Bob(0.002f, 0.2f), parent: onRainbow);
        s.Model("Cloud", Props.Cloud(0.028f, Rgba.White, 9), new Vector3(Radius * 0.9f, 0.004f, -0.004f), Moves.Bob(0.002f, 0.2f, 2), parent: onRainbow);
        for (var i = 0; i < 4; i++)
        {
            var a = (30 + (i * 40)) * MathF.PI / 180;
            s.Model("Sparkle", Props.Sparkle(0.008f, Rgba.White), new Vector3(MathF.Cos(a) * Radius * 1.1f, MathF.Sin(a) * Radius * 1.1f, -0.004f), Moves.Twinkle(1.1f, i * 1.7f), parent: onRainbow, glows: 0.8f);
        }
        var colours = new[] { Palette.Red, Palette.Orange, Palette.Sun, Palette.Sky, Palette.Grape, Palette.Pink };
        Flowers(s, new[] { (90f, 960f), (250f, 900f), (820f, 880f), (800f, 990f), (930f, 900f), (350f, 995f) }, colours, 70);
        Tavrina(s, TavrinaPose.Cheering, 0.046f, PageStage.OnPicture(440, 968), _ => Moves.With(Moves.Frames(1.6f), Moves.Hop(0.004f, 0.8f)), new TavrinaPose((115, 150), (115, 150), TavrinaFigure.Mouth.Open));
        Cat(s, CutOuts.Cat(Palette.Kitten, Creatures.Mood.Happy, bell: true, 1, 0.026f), PageStage.OnPicture(660, 968), _ => Moves.Hop(0.006f, 1.1f, 1));
    }

    public static void TheBlueDoor(PageStage s)
    {
        s.Hill(500, 600, 0.16f, 0.013f, Rgba.FromHex("#B9D46F"));
        Sun(s, 130, 500, 70, face: false);
        s.Model("Tree", Props.Tree(0.032f, Palette.Grass, Palette.Red, 14), PageStage.OnPicture(320, 560), Moves.Swing(Vector3.UnitZ, 1.5f, 0.3f));
        s.Model("Tree", Props.Tree(0.036f, Palette.Orange.Lighten(0.05f), Palette.Sun, 15), PageStage.OnPicture(920, 650), Moves.Swing(Vector3.UnitZ, 1.5f, 0.28f, 1));
        var door = PageStage.OnPicture(650, 740);
        s.Card("Cottage", Props.Cottage(0.042f), door, maxTurn: 30);
        for (var i = 0; i < 4; i++)
        {
            var t = (i + 1) / 4.5f;
            s.Model("Stone", Props.Stone(0.008f + (i * 0.002f), 10 + i), PageStage.OnPicture(660 + (t * 60), 780 + (t * 220)));
        }
        Flowers(s, new[] { (60f, 990f), (420f, 990f), (880f, 980f), (960f, 880f) }, new[] { Palette.Sky, Palette.Sea, Rgba.White, Palette.Sun }, 80);
        // The mother cat stretches up as she calls, and her calls go out towards the garden.
        Cat(s, CutOuts.Cat(Palette.Orange, Creatures.Mood.Calm, bell: false, -1, 0.045f), PageStage.OnPicture(450, 930), sprite => Moves.With(Moves.Breathe(0.05f, 0.33f), Moves.Rock(2, 0.33f, sprite)), "MotherCat");
        var calls = s.Group("Call", PageStage.OnPicture(370, 930, 0.03f));
        calls.Rotation = MeshBuilder.Yaw(180) * MeshBuilder.Roll(-15);
        for (var i = 0; i < 3; i++)
        {
            s.Model("Wave", Props.SoundWave(0.006f + (i * 0.004f), Palette.Magenta), new Vector3(i * 0.004f, 0, 0), Moves.Ripple(1.5f, -i * 0.18f), parent: calls);
        }
        Tavrina(s, TavrinaPose.Hugging, 0.05f, PageStage.OnPicture(190, 975), _ => Moves.Bob(0.002f, 0.6f), kitten: Creatures.Mood.Happy);
    }

    public static void BackWithMother(PageStage s)
    {
        s.Hill(500, 640, 0.16f, 0.013f, Palette.Leaf.Lighten(0.3f));
        s.Card("Cottage", Props.Cottage(0.034f), PageStage.OnPicture(860, 620), maxTurn: 30);
        s.Model("Tree", Props.Tree(0.034f, Palette.Grass, Palette.Pink, 16), PageStage.OnPicture(700, 560), Moves.Swing(Vector3.UnitZ, 1.5f, 0.3f));
        Flowers(s, new[] { (60f, 880f), (330f, 995f), (700f, 990f), (975f, 720f) }, new[] { Palette.Pink, Palette.Coral, Rgba.White, Palette.Sun }, 90);
        Cat(s, CutOuts.Cat(Palette.Orange, Creatures.Mood.Happy, bell: false, 1, 0.048f), PageStage.OnPicture(590, 940), sprite => Moves.With(Moves.Breathe(0.03f, 0.4f), Moves.Rock(2, 0.4f, sprite)), "MotherCat");
        // Lulu leaps up to her mother again and again.
        Cat(s, CutOuts.Cat(Palette.Kitten, Creatures.Mood.Happy, bell: true, 1, 0.03f), PageStage.OnPicture(420, 965), _ => Moves.Hop(0.014f, 0.8f));
        Cat(s, CutOuts.Cat(Palette.Stone.Lighten(0.1f), Creatures.Mood.Happy, bell: false, -1, 0.026f), PageStage.OnPicture(790, 975), _ => Moves.Hop(0.008f, 1.2f, 0.5f), "Kitten");
        Cat(s, CutOuts.Cat(Palette.Cream, Creatures.Mood.Happy, bell: false, 1, 0.024f), PageStage.OnPicture(925, 985), _ => Moves.Hop(0.008f, 1.2f, 2f), "Kitten");
        var clapping = new TavrinaPose((60, -30), (60, -30), TavrinaFigure.Mouth.Open);
        Tavrina(s, TavrinaPose.Cheering, 0.046f, PageStage.OnPicture(170, 980), _ => Moves.With(Moves.Frames(3), Moves.Bob(0.002f, 1.5f)), clapping);
        // The hearts rise behind the family, past where they lean back toward a camera over the page.
        var hearts = new[] { Palette.Pink, Palette.Red, Palette.Coral, Palette.Magenta, Palette.Pink, Palette.Red };
        for (var i = 0; i < hearts.Length; i++)
        {
            var spot = PageStage.OnPicture(110 + (i * 150), 560 + (i % 2 * 40), 0.01f + (i % 3 * 0.003f));
            s.Model("Heart", Props.Heart(0.01f + (i % 2 * 0.003f), hearts[i]), spot, Moves.Rise(0.018f, 3.5f, i / 6f));
        }
    }

    public static void GoodNight(PageStage s)
    {
        s.Hill(500, 560, 0.16f, 0.013f, Rgba.FromHex("#2C5A72"));
        const float Width = 0.08f;
        const float Depth = 0.008f;
        const float WindowWidth = 0.044f;
        const float WindowBottom = 0.006f;
        const float WindowTop = 0.035f;
        // The house is a card hinged at the back of its room; she stands in the warm room just behind the window, her
        // feet hidden by the wall under it, so its top does not come in front of her face when a camera looks down past it.
        var house = s.Card("House", Props.NightHouse(Width, Depth, WindowWidth, WindowBottom, WindowTop), PageStage.OnPicture(500, 900), maxTurn: 30);
        s.Model("Room", Props.NightRoom(Width, Width * Props.NightWall), Vector3.Zero, parent: PageStage.FaceOf(house), pops: false, glows: 0.6f);
        Tavrina(s, TavrinaPose.Standing, 0.035f, new Vector3(0, -0.002f, 0.0012f - Depth), sprite => Moves.Rock(2, 0.25f, sprite), dress: Palette.Grape, shadow: false, parent: PageStage.FaceOf(house));
        s.InTheSky("Moon", Props.Moon(0.012f), 810, 220, 0.015f, 0.0022f, 0.03f, Moves.Swing(Vector3.UnitZ, 8, 0.15f), glows: 0.9f);
        var stars = new[] { (120f, 300f), (300f, 260f), (480f, 340f), (640f, 220f), (920f, 440f), (220f, 520f), (580f, 480f), (380f, 420f) };
        for (var i = 0; i < stars.Length; i++)
        {
            var (x, y) = stars[i];
            var colour = i % 3 == 2 ? Rgba.White : Palette.Sun;
            var size = 0.008f + (i % 3 * 0.0025f);
            s.InTheSky("Star", Props.Star(size, i % 2 == 0 ? 5 : 4, colour), x, y, size * 0.6f, size * 0.1f, 0.02f + (i % 3 * 0.005f), Moves.Twinkle(0.6f + (i * 0.07f), i * 1.3f), glows: 1);
        }
        Flowers(s, new[] { (60f, 990f), (940f, 985f), (970f, 900f) }, new[] { Palette.Lilac, Palette.Sky, Rgba.White }, 100);
    }
}
