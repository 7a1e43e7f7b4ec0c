/*
 * Lays out the pop-up scenes for the story's later pages, one method to a page, each filling the
 * PageStage it is handed and returning nothing. Places come from two scales: PageStage.OnPicture
 * turns a point on the printed picture, with an optional height, into a stage position, while bare
 * vectors are stage positions already, x and z lying along the page and y standing up from it.
 * Each prop, cut-out or figure is added together with the move that animates it. PageContent.Build
 * makes the animation clip from the stage's animation after the scene is built, so moves have to
 * be handed over here. The methods keep no state between them.
 */
using System.Numerics;
using Tavrina.App.Art.Pages;
using Tavrina.Platform;

namespace Tavrina.App.Art.Models;

/// <summary>The second half of the story on the page: the bridge, the rain, the rainbow, the blue door, Lulu's family and the night.</summary>
internal static partial class PageScenes
{
    /// <summary>
    /// Trees, reeds and stones are placed by bare stage positions chosen around the river's 0.065
    /// width: its edges lie about 0.0325 either side of the middle, the reeds stand just outside at
    /// -0.042 and 0.044, and the trees at -0.066 and 0.068. A wider river would run under them
    /// unless they move too.
    /// </summary>
    private static void OnTheBridge(PageStage s)
    {
        // The river runs up the page under the bridge, which spans it from bank to bank.
        var river = PageStage.OnPicture(500, 530);
        s.Model("River", Props.River(0.065f, 0.16f, 2), river);
        s.Model("Tree", Props.Tree(0.05f, Palette.Grass, ModelColours.Red, 10), new Vector3(-0.066f, 0.002f, 0.1f));
        s.Model("Tree", Props.Tree(0.045f, Palette.Orange.Lighten(0.1f), null, 11), new Vector3(0.068f, 0.002f, 0.095f));
        s.Model("Reed", Props.Reed(0.03f, 5), new Vector3(-0.042f, 0.001f, -0.03f), Moves.Swing(Vector3.UnitZ, 4, 0.35f));
        s.Model("Reed", Props.Reed(0.034f, 6), new Vector3(0.044f, 0.001f, 0.06f), Moves.Swing(Vector3.UnitZ, 4, 0.3f, 1));
        s.Model("Stone", Props.Stone(0.01f, 3), new Vector3(-0.06f, 0.002f, -0.035f));
        s.Model("Stone", Props.Stone(0.012f, 4), new Vector3(0.062f, 0.002f, 0.02f));
        // Span and Rise shape the bridge and also feed Props.BridgeDeck below, which tells how
        // high the deck is. Both uses need the same values, or Tavrina would walk above the planks
        // or through them.
        const float Span = 0.1f;
        const float Rise = 0.022f;
        var crossing = PageStage.OnPicture(500, 760);
        s.Model("Bridge", Props.Bridge(Span, Rise, 0.028f), crossing);
        // Each entry is colour, x, z, heading and phase. The z is an offset added to the river's
        // own, so the fish follow if the river moves up or down the page, while x is used as it
        // stands. The phases 0, 0.35 and 0.65 keep the three from leaping together.
        var fish = new[] { (Colours.Orange, -0.012f, -0.03f, 1, 0f), (Colours.Coral, 0.01f, 0.045f, -1, 0.35f), (Colours.Grape, -0.006f, 0.09f, 1, 0.65f) };
        foreach (var (colour, x, z, heading, phase) in fish)
        {
            var sprite = CutOuts.Fish(colour, 0.022f);
            var leaper = s.CutOut("Fish", sprite, new Vector3(x, 0.01f, river.Z + z), Moves.Leap(0.03f, 0.04f, 2.6f, phase), shadow: false, lean: 0);
            if (heading < 0)
            {
                // A cut-out seen from behind is its mirror image, so turning it round sends the fish the other way.
                leaper.Transform.LocalRotation = MeshBuilder.Yaw(180);
            }
        }
        // The deck's height at the middle of the bridge, x = 0, is where she is placed. From there
        // the walk asks BridgeDeck for the height at each x, so that her feet follow the arch
        // rather than a flat line.
        var deck = Props.BridgeDeck(0, Span, Rise) + 0.0037f;
        Tavrina(s, TavrinaPose.Hugging, 0.06f, crossing + new Vector3(0, deck, 0), _ => Moves.Walk(0.022f, 7, x => Props.BridgeDeck(x, Span, Rise)), kitten: Creatures.Mood.Happy, shadow: false);
    }

    private static void InTheRain(PageStage s)
    {
        s.Model("Tree", Props.Tree(0.055f, ModelColours.Hex("#4E9A62"), null, 12), PageStage.OnPicture(90, 700));
        s.Model("Tree", Props.Tree(0.05f, ModelColours.Hex("#5BAA70"), null, 13), PageStage.OnPicture(900, 720));
        s.Model("Cloud", Props.Cloud(0.06f, ModelColours.Hex("#A9B4CB"), 6), PageStage.OnPicture(280, 330, 0.11f), Moves.Swing(Up, 5, 0.1f));
        s.Model("Cloud", Props.Cloud(0.055f, ModelColours.Hex("#C9D1E0"), 7), PageStage.OnPicture(740, 380, 0.1f), Moves.Bob(0.004f, 0.15f));
        // The third number is the puddle's width, and its depth on the page is 0.45 of that. The
        // picture x doubles as the last argument of Pulse, giving each puddle a different value so
        // they do not swell in step.
        foreach (var (x, y, w) in new[] { (150f, 900f, 0.02f), (820f, 880f, 0.024f), (640f, 990f, 0.016f) })
        {
            s.Model("Puddle", Props.Puddle(new Vector2(w, w * 0.45f)), PageStage.OnPicture(x, y), Moves.Pulse(0.04f, 0.8f, x));
        }
        s.Model("Flower", Props.Flower(0.02f, Palette.Sun, false, 60), PageStage.OnPicture(60, 990), Moves.Swing(Vector3.UnitZ, 6, 0.6f));
        s.Model("Flower", Props.Flower(0.018f, Palette.Lilac, true, 61), PageStage.OnPicture(950, 970), Moves.Swing(Vector3.UnitZ, 6, 0.55f, 1));

        // Height goes both to the figure and to CutOuts.RightHand, along with the same pose. If
        // either differed between the two calls, the umbrella would no longer meet her hand.
        const float Height = 0.085f;
        var feet = PageStage.OnPicture(440, 965);
        var tavrina = Tavrina(s, TavrinaPose.HoldingUp, Height, feet, sprite => Moves.Rock(2, 0.4f, sprite), kitten: Creatures.Mood.Calm);
        var hand = CutOuts.RightHand(TavrinaPose.HoldingUp, Height);
        const float Shaft = 0.03f;
        const float Canopy = 0.042f;
        // The umbrella is held in her hand, so it rocks with her picture.
        s.Model("Umbrella", Props.Umbrella(Canopy, Shaft, ModelColours.Red), new Vector3(hand.X, hand.Y, -0.001f), parent: tavrina.Find("Picture"), pops: false);

        // The umbrella's middle seen from above, as page x and z: her feet plus the hand's
        // sideways offset. It is the resting place and takes no account of her rocking.
        var shelter = new Vector2(feet.X + hand.X, feet.Z);
        // The fixed seed gives the same rain at every build. Each try draws two numbers for the
        // spot and each drop kept draws two more for its fall, so adding, removing or reordering a
        // draw moves all the drops after it.
        var random = new Random(8);
        var drops = 0;
        // Spots under the umbrella are thrown away, so tries and drops are counted apart: it stops
        // at 16 drops, or after 80 tries with however many it has, and so cannot run on if the
        // canopy grows to cover the whole area.
        for (var i = 0; i < 80 && drops < 16; i++)
        {
            // x falls from -0.09 up to 0.09 and z from -0.04 up to 0.12.
            var spot = new Vector2(((float)random.NextDouble() - 0.5f) * 0.18f, -0.04f + ((float)random.NextDouble() * 0.16f));
            // The canopy's radius with a margin of 0.008 makes 0.05, which keeps drops from
            // falling through the umbrella's edge or onto her.
            if (Vector2.Distance(spot, shelter) < Canopy + 0.008f)
            {
                continue;
            }
            s.Model("Raindrop", Props.Raindrop(0.008f), new Vector3(spot.X, 0, spot.Y), Moves.Fall(0.1f, 1.1f + ((float)random.NextDouble() * 0.4f), (float)random.NextDouble()));
            drops++;
        }
    }

    private static void TheRainbow(PageStage s)
    {
        s.Model("Hill", Props.Dome(new Vector3(0.1f, 0.012f, 0.03f), Palette.Leaf.Lighten(0.2f)), PageStage.OnPicture(500, 650));
        s.Model("Hill", Props.Dome(new Vector3(0.1f, 0.007f, 0.03f), Palette.Leaf.Lighten(0.1f)), PageStage.OnPicture(500, 850));
        Sun(s, PageStage.OnPicture(140, 420, 0.095f), 0.013f, face: true);
        var arch = PageStage.OnPicture(520, 640);
        s.Model("Rainbow", Props.Rainbow(0.075f, 0.0075f), arch, Moves.With(Moves.Pulse(0.015f, 0.5f), Moves.Swing(Up, 4, 0.12f)));
        s.Model("Cloud", Props.Cloud(0.05f, Rgba.White, 8), arch + new Vector3(-0.072f, 0.01f, -0.005f), Moves.Bob(0.003f, 0.2f));
        s.Model("Cloud", Props.Cloud(0.05f, Rgba.White, 9), arch + new Vector3(0.076f, 0.01f, -0.005f), Moves.Bob(0.003f, 0.2f, 2));
        // Four sparkles at 30, 70, 110 and 150 degrees, evenly either side of the arch's top. They
        // sit on a radius of 0.088, outside the rainbow's 0.075; the first lands about 0.076 to
        // the right and 0.044 up.
        for (var i = 0; i < 4; i++)
        {
            var a = (30 + (i * 40)) * MathF.PI / 180;
            s.Model("Sparkle", Props.Sparkle(0.011f, Rgba.White), arch + new Vector3(MathF.Cos(a) * 0.088f, MathF.Sin(a) * 0.088f, -0.006f), Moves.Twinkle(1.1f, i * 1.7f));
        }
        // There are as many colours as flower spots, six of each; keep the two lists the same
        // length when adding a flower.
        var colours = new[] { ModelColours.Red, Palette.Orange, Palette.Sun, Palette.Sky, Palette.Grape, Palette.Pink };
        Flowers(s, new[] { (90f, 960f), (250f, 900f), (620f, 880f), (800f, 960f), (930f, 900f), (350f, 995f) }, colours, 70);
        // The pose given last is the second picture that Moves.Frames switches to, here with
        // lowered arms, so she waves as she hops. The two belong together: a figure with a single
        // pose has no Frames move.
        Tavrina(s, TavrinaPose.Cheering, 0.08f, PageStage.OnPicture(470, 965), _ => Moves.With(Moves.Frames(1.6f), Moves.Hop(0.006f, 0.8f)), new TavrinaPose((115, 150), (115, 150), TavrinaFigure.Mouth.Open));
        Cat(s, CutOuts.Cat(Colours.Kitten, Creatures.Mood.Happy, bell: true, 1, 0.03f), PageStage.OnPicture(660, 968), _ => Moves.Hop(0.008f, 1.1f, 1));
    }

    private static void TheBlueDoor(PageStage s)
    {
        s.Model("Hill", Props.Dome(new Vector3(0.1f, 0.012f, 0.04f), ModelColours.Hex("#B9D46F")), PageStage.OnPicture(500, 600));
        Sun(s, PageStage.OnPicture(130, 420, 0.09f), 0.012f, face: false);
        s.Model("Tree", Props.Tree(0.06f, Palette.Grass, ModelColours.Red, 14), PageStage.OnPicture(330, 630), Moves.Swing(Vector3.UnitZ, 1.5f, 0.3f));
        s.Model("Tree", Props.Tree(0.065f, Palette.Orange.Lighten(0.05f), Palette.Sun, 15), PageStage.OnPicture(920, 640), Moves.Swing(Vector3.UnitZ, 1.5f, 0.28f, 1));
        var door = PageStage.OnPicture(640, 690);
        s.Model("Cottage", Props.Cottage(0.07f), door);
        // The stones lead from the door towards the reader, growing from 0.008 to 0.014 as they
        // come nearer. Dividing by 4.5 gives t from about 0.22 to 0.89, so the first lies clear of
        // the doorstep at about (653, 813) and the last, at about (693, 973), stays short of the
        // picture's edge.
        for (var i = 0; i < 4; i++)
        {
            var t = (i + 1) / 4.5f;
            s.Model("Stone", Props.Stone(0.008f + (i * 0.002f), 10 + i), PageStage.OnPicture(640 + (t * 60), 760 + (t * 240)));
        }
        Flowers(s, new[] { (60f, 990f), (420f, 990f), (880f, 980f), (960f, 880f) }, new[] { Palette.Sky, Palette.Sea, Rgba.White, Palette.Sun }, 80);
        // The mother cat stretches up as she calls, and her calls go out towards the garden.
        Cat(s, CutOuts.Cat(Colours.Orange, Creatures.Mood.Calm, bell: false, -1, 0.05f), PageStage.OnPicture(500, 880), sprite => Moves.With(Moves.Breathe(0.05f, 0.33f), Moves.Rock(2, 0.33f, sprite)), "MotherCat");
        // The waves hang on a group so that one rotation aims them all. They are set out along the
        // group's own x, and the half turn points that to the left, where Tavrina stands.
        var calls = s.Group("Call", PageStage.OnPicture(430, 880, 0.042f));
        calls.Transform.LocalRotation = MeshBuilder.Yaw(180) * MeshBuilder.Roll(-15);
        // Each wave is larger and 0.005 further out than the one before, and its phase is 0.18
        // lower, so the ripple passes from one to the next instead of showing on all three at
        // once.
        for (var i = 0; i < 3; i++)
        {
            s.Model("Wave", Props.SoundWave(0.007f + (i * 0.005f), Palette.Magenta), new Vector3(i * 0.005f, 0, 0), Moves.Ripple(1.5f, -i * 0.18f), parent: calls);
        }
        Tavrina(s, TavrinaPose.Hugging, 0.085f, PageStage.OnPicture(190, 975), _ => Moves.Bob(0.002f, 0.6f), kitten: Creatures.Mood.Happy);
    }

    private static void BackWithMother(PageStage s)
    {
        s.Model("Hill", Props.Dome(new Vector3(0.1f, 0.01f, 0.04f), Palette.Leaf.Lighten(0.3f)), PageStage.OnPicture(500, 640));
        s.Model("Cottage", Props.Cottage(0.05f), PageStage.OnPicture(860, 600));
        s.Model("Tree", Props.Tree(0.05f, Palette.Grass, Palette.Pink, 16), PageStage.OnPicture(560, 600), Moves.Swing(Vector3.UnitZ, 1.5f, 0.3f));
        Flowers(s, new[] { (60f, 880f), (330f, 995f), (700f, 990f), (960f, 870f) }, new[] { Palette.Pink, Palette.Coral, Rgba.White, Palette.Sun }, 90);
        Cat(s, CutOuts.Cat(Colours.Orange, Creatures.Mood.Happy, bell: false, 1, 0.07f), PageStage.OnPicture(580, 930), sprite => Moves.With(Moves.Breathe(0.03f, 0.4f), Moves.Rock(2, 0.4f, sprite)), "MotherCat");
        // Lulu leaps up to her mother again and again.
        Cat(s, CutOuts.Cat(Colours.Kitten, Creatures.Mood.Happy, bell: true, 1, 0.035f), PageStage.OnPicture(420, 960), _ => Moves.Hop(0.02f, 0.8f));
        // The other two kittens are given a name of their own, which sets them apart from Lulu,
        // whose call leaves the name at its default.
        Cat(s, CutOuts.Cat(Colours.Stone.Lighten(0.1f), Creatures.Mood.Happy, bell: false, -1, 0.03f), PageStage.OnPicture(800, 975), _ => Moves.Hop(0.01f, 1.2f, 0.5f), "Kitten");
        Cat(s, CutOuts.Cat(Colours.Cream, Creatures.Mood.Happy, bell: false, 1, 0.027f), PageStage.OnPicture(930, 985), _ => Moves.Hop(0.01f, 1.2f, 2f), "Kitten");
        var clapping = new TavrinaPose((60, -30), (60, -30), TavrinaFigure.Mouth.Open);
        Tavrina(s, TavrinaPose.Cheering, 0.08f, PageStage.OnPicture(170, 980), _ => Moves.With(Moves.Frames(3), Moves.Bob(0.002f, 1.5f)), clapping);
        var hearts = new[] { Palette.Pink, ModelColours.Red, Palette.Coral, Palette.Magenta, Palette.Pink, ModelColours.Red };
        // Position, height and size cycle at different rates so the hearts do not look like a row:
        // heart 3 starts at (570, 900), height 0.02, size 0.016. Its phase is 3/6, half a cycle
        // behind the first. The 6 is the length of the list, so a heart added or removed needs
        // that divisor changed to keep them evenly spread.
        for (var i = 0; i < hearts.Length; i++)
        {
            var spot = PageStage.OnPicture(120 + (i * 150), 820 + (i % 2 * 80), 0.02f + (i % 3 * 0.01f));
            s.Model("Heart", Props.Heart(0.012f + (i % 2 * 0.004f), hearts[i]), spot, Moves.Rise(0.06f, 3.5f, i / 6f));
        }
    }

    private static void GoodNight(PageStage s)
    {
        s.Model("Hill", Props.Dome(new Vector3(0.085f, 0.01f, 0.03f), ModelColours.Hex("#2C5A72")), PageStage.OnPicture(500, 470));
        const float Width = 0.11f;
        const float WindowBottom = 0.014f;
        const float WindowTop = 0.056f;
        var house = PageStage.OnPicture(500, 790);
        // Tavrina goes 0.007 behind the house's front and 0.005 up. At 0.045 tall her head reaches
        // 0.05, under the window's top at 0.056, while her feet are hidden below its bottom at
        // 0.014. Changing the window or her height means checking these again.
        s.Model("House", Props.NightHouse(Width, 0.046f, WindowBottom, WindowTop), house);
        // She stands in the warm room, seen through the window.
        Tavrina(s, TavrinaPose.Standing, 0.045f, house + new Vector3(0, 0.005f, 0.007f), sprite => Moves.Rock(2, 0.25f, sprite), dress: Colours.Grape, shadow: false, lean: 0);
        s.Model("Moon", Props.Moon(0.016f), PageStage.OnPicture(800, 300, 0.1f), Moves.Swing(Vector3.UnitZ, 8, 0.15f));
        var stars = new[] { (120f, 300f, 0.09f), (300f, 250f, 0.11f), (480f, 330f, 0.1f), (640f, 200f, 0.085f), (920f, 420f, 0.075f), (220f, 520f, 0.07f), (580f, 480f, 0.105f), (380f, 420f, 0.08f) };
        // The remainders vary the stars without a longer table: sizes run 0.009, 0.012, 0.015 and
        // repeat, and the largest of each three is the white one. Both Twinkle arguments grow with
        // i, so no two stars keep time with each other.
        for (var i = 0; i < stars.Length; i++)
        {
            var (x, y, height) = stars[i];
            var colour = i % 3 == 2 ? Rgba.White : Palette.Sun;
            s.Model("Star", Props.Star(0.009f + (i % 3 * 0.003f), i % 2 == 0 ? 5 : 4, colour), PageStage.OnPicture(x, y, height), Moves.Twinkle(0.6f + (i * 0.07f), i * 1.3f));
        }
        Flowers(s, new[] { (80f, 990f), (900f, 985f), (960f, 900f) }, new[] { Palette.Lilac, Palette.Sky, Rgba.White }, 100);
    }
}
