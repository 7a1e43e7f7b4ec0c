using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.Art.PopUps;

/// <summary>
/// The scenery of the pop-up pages as meshes, in metres, standing on their base at the origin (x right,
/// y up, z away from the reader), coloured as on the printed pages. Each is made once per process and
/// shared, so showing a page again uploads nothing new.
/// </summary>
internal static class Props
{
    /// <summary>How high an umbrella's canopy rises to its tip, as a share of its radius: a low dome, so it stays over her head.</summary>
    public const float UmbrellaRise = 0.38f;

    /// <summary>How thick the sun is either side of its face, as a share of its radius: a plump disc, flat enough to hang on the sky.</summary>
    public const float SunDepth = 0.35f;

    /// <summary>How tall the night house's wall is, as a share of its width: long and low, as on the page.</summary>
    public const float NightWall = 0.5f;

    // Pages' contents are made side by side; a mesh two of them share is built once, and only its own key waits for it.
    private static readonly ConcurrentDictionary<string, Lazy<Mesh>> Made = new(StringComparer.Ordinal);

    // The tolerances of a prop's coarser copies, as shares of its size: each three times the one before.
    private static readonly float[] CoarserShares = [0.004f, 0.012f, 0.036f];

    public static Mesh Tree(float height, Rgba crown, Rgba? fruit, int seed) =>
        Get(Key("tree", height, crown, fruit, seed), b =>
        {
            var random = new Random(seed);
            b.Cylinder(Vector3.Zero, new Vector2(height * 0.075f), new Vector2(height * 0.045f), height * 0.58f, Palette.Wood);
            var centre = new Vector3(0, height * 0.7f, 0);
            b.Ellipsoid(centre, new Vector3(height * 0.3f, height * 0.27f, height * 0.26f), crown);
            for (var i = 0; i < 5; i++)
            {
                var a = (i * 2 * MathF.PI / 5) + (float)random.NextDouble();
                var lump = centre + new Vector3(MathF.Cos(a) * height * 0.19f, MathF.Sin(a) * height * 0.12f, ((float)random.NextDouble() - 0.6f) * height * 0.16f);
                var r = height * (0.15f + ((float)random.NextDouble() * 0.05f));
                b.Ellipsoid(lump, new Vector3(r, r * 0.95f, r), crown.Lighten(((float)random.NextDouble() * 0.24f) - 0.12f));
            }
            if (fruit is { } colour)
            {
                for (var i = 0; i < 7; i++)
                {
                    var a = (float)random.NextDouble() * 2 * MathF.PI;
                    var d = 0.3f + ((float)random.NextDouble() * 0.55f);
                    var onCrown = new Vector3(MathF.Cos(a) * d * 0.3f, MathF.Sin(a) * d * 0.27f, 0);
                    onCrown.Z = -MathF.Sqrt(MathF.Max(0, 1 - (d * d))) * 0.26f - 0.02f;
                    b.Sphere(centre + (onCrown * height), height * 0.032f, colour);
                }
            }
        });

    /// <summary>
    /// Tavrina's pink house as a pop-up card: a shallow house with its magenta roof, purple door and flower boxes.
    /// Its origin is the foot of its back, the hinge it leans back on, and the whole house stands in front of it
    /// (toward -z), so leaning back lifts its front rather than sinking its back into the paper.
    /// </summary>
    public static Mesh House(float width) =>
        Get(Key("house", width), b =>
        {
            var h = width * 0.72f;
            var d = width * 0.14f;
            var front = -d;
            b.Box(new Vector3(0, h / 2, -d / 2), new Vector3(width, h, d), Palette.Pink.Lighten(0.45f));
            b.Box(new Vector3(width * 0.27f, h + (width * 0.24f), -d / 2), new Vector3(width * 0.12f, width * 0.34f, width * 0.1f), Palette.Coral.Lighten(-0.1f));
            var gable = new[] { new Vector2(-width * 0.6f, 0), new Vector2(width * 0.6f, 0), new Vector2(0, width * 0.5f) };
            var roofFront = (-d / 2) - (d * 0.6f);
            b.Extrusion(gable, d * 1.2f, Palette.Magenta.Lighten(0.1f), Palette.Magenta, MeshBuilder.Place(new Vector3(0, h, -d / 2)));
            b.Cylinder(new Vector3(0, h + (width * 0.2f), roofFront - 0.001f), new Vector2(width * 0.075f), new Vector2(width * 0.075f), 0.002f, Palette.Sky.Lighten(0.4f), MeshBuilder.Pitch(-90));
            var doorHeight = h * 0.5f;
            b.Box(new Vector3(0, doorHeight / 2, front - 0.001f), new Vector3(width * 0.22f, doorHeight, 0.003f), Palette.Grape);
            b.Cylinder(new Vector3(0, doorHeight, front - 0.001f), new Vector2(width * 0.11f), new Vector2(width * 0.11f), 0.003f, Palette.Grape, MeshBuilder.Pitch(-90));
            b.Sphere(new Vector3(width * 0.06f, doorHeight * 0.55f, front - 0.004f), width * 0.016f, Palette.Sun);
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * width * 0.3f;
                var y = h * 0.58f;
                b.Box(new Vector3(x, y, front - 0.0008f), new Vector3(width * 0.22f, width * 0.22f, 0.002f), Rgba.White);
                b.Box(new Vector3(x, y, front - 0.0016f), new Vector3(width * 0.17f, width * 0.17f, 0.002f), Palette.Sky.Lighten(0.35f));
                b.Box(new Vector3(x, y, front - 0.0026f), new Vector3(width * 0.018f, width * 0.17f, 0.001f), Rgba.White);
                b.Box(new Vector3(x, y, front - 0.0026f), new Vector3(width * 0.17f, width * 0.018f, 0.001f), Rgba.White);
                var boxY = y - (width * 0.14f);
                b.Box(new Vector3(x, boxY, front - (width * 0.03f)), new Vector3(width * 0.24f, width * 0.05f, width * 0.06f), Palette.Wood);
                for (var f = -1; f <= 1; f++)
                {
                    b.Sphere(new Vector3(x + (f * width * 0.07f), boxY + (width * 0.04f), front - (width * 0.035f)), width * 0.028f, f == 0 ? Palette.Sun : Palette.Coral);
                }
            }
        });

    /// <summary>
    /// The small cottage of Lulu's family as a pop-up card: a cream wall, a thatched roof and the blue door with the
    /// paw sign over it. Like <see cref="House"/>, it stands in front of the foot of its back, which is its origin.
    /// </summary>
    public static Mesh Cottage(float width) =>
        Get(Key("cottage", width), b =>
        {
            var h = width * 0.62f;
            var d = width * 0.14f;
            var front = -d;
            b.Box(new Vector3(0, h / 2, -d / 2), new Vector3(width, h, d), Rgba.FromHex("#FFF0C8"));
            var roof = new List<Vector2>();
            for (var i = 0; i <= 16; i++)
            {
                // A soft thatch: a rounded hump wider than the wall.
                var t = i / 16f;
                var x = (t - 0.5f) * width * 1.25f;
                // The sine of a whole turn's half rounds to a hair below zero, whose power has no value.
                var y = MathF.Pow(MathF.Max(0, MathF.Sin(t * MathF.PI)), 0.8f) * width * 0.42f;
                roof.Add(new Vector2(x, y));
            }
            b.Extrusion(roof, d * 1.2f, Palette.DarkWood.Lighten(0.18f), Palette.Wood.Lighten(0.1f), MeshBuilder.Place(new Vector3(0, h, -d / 2)));
            // The thatch's straws, drawn on its front as on the page.
            var roofFront = (-d / 2) - (d * 0.6f) - 0.0006f;
            for (var i = -5; i <= 5; i++)
            {
                var foot = new Vector3(i * width * 0.11f, h + 0.001f, roofFront);
                var top = new Vector3(i * width * 0.025f, h + (width * 0.38f), roofFront);
                b.Tube(new[] { foot, Vector3.Lerp(foot, top, 0.5f) + new Vector3(0, 0, -0.0002f), top }, width * 0.006f, width * 0.004f, Palette.DarkWood.Lighten(-0.1f), 5);
            }
            var doorWidth = width * 0.26f;
            var doorHeight = h * 0.66f;
            b.Box(new Vector3(0, (doorHeight - (doorWidth / 2)) / 2, front - 0.001f), new Vector3(doorWidth, doorHeight - (doorWidth / 2), 0.003f), Palette.Sea);
            b.Cylinder(new Vector3(0, doorHeight - (doorWidth / 2), front - 0.001f), new Vector2(doorWidth / 2), new Vector2(doorWidth / 2), 0.003f, Palette.Sea, MeshBuilder.Pitch(-90));
            b.Box(new Vector3(0, (doorHeight - (doorWidth / 2)) / 2, front - 0.0027f), new Vector3(width * 0.012f, doorHeight - (doorWidth / 2), 0.001f), Palette.Sea.Lighten(-0.25f));
            b.Sphere(new Vector3(doorWidth * 0.3f, doorHeight * 0.45f, front - 0.004f), width * 0.018f, Palette.Sun);
            b.Cylinder(new Vector3(-width * 0.3f, h * 0.55f, front - 0.001f), new Vector2(width * 0.09f), new Vector2(width * 0.09f), 0.003f, Palette.Sky.Lighten(0.4f), MeshBuilder.Pitch(-90));
            b.Box(new Vector3(width * 0.31f, h * 0.55f, front - 0.001f), new Vector3(width * 0.19f, width * 0.19f, 0.003f), Palette.Sky.Lighten(0.45f));
            b.Box(new Vector3(width * 0.31f, h * 0.55f, front - 0.0028f), new Vector3(width * 0.015f, width * 0.19f, 0.001f), Rgba.White);
            b.Box(new Vector3(width * 0.31f, h * 0.55f, front - 0.0028f), new Vector3(width * 0.19f, width * 0.015f, 0.001f), Rgba.White);
            // The paw sign over the door.
            var sign = new Vector3(0, doorHeight + (width * 0.07f), front - 0.001f);
            b.Cylinder(sign, new Vector2(width * 0.05f), new Vector2(width * 0.05f), 0.002f, Rgba.White, MeshBuilder.Pitch(-90));
            b.Sphere(sign + new Vector3(0, -width * 0.008f, -0.002f), width * 0.02f, Palette.Kitten);
            foreach (var t in new[] { -1.2f, -0.4f, 0.4f, 1.2f })
            {
                b.Sphere(sign + new Vector3(t * width * 0.017f, width * (0.02f - (MathF.Abs(t) * 0.006f)), -0.002f), width * 0.009f, Palette.Kitten);
            }
        });

    /// <summary>
    /// Tavrina's house at night as a pop-up card, seen from the garden: a wall with a big window, curtains, a flower
    /// sill and a roof. Its origin is the foot of the warm room's back (<see cref="NightRoom"/>), the hinge it leans
    /// back on; the front wall stands <paramref name="depth"/> in front of it, leaving room for her to stand at the window.
    /// </summary>
    public static Mesh NightHouse(float width, float depth, float windowWidth, float windowBottom, float windowTop) =>
        Get(Key("night-house", width, depth, windowWidth, windowBottom, windowTop), b =>
        {
            var h = width * NightWall;
            const float Wall = 0.003f;
            var z = -depth - (Wall / 2);
            var wall = Rgba.FromHex("#D98FBA");
            var side = (width - windowWidth) / 2;
            b.Box(new Vector3(-(windowWidth / 2) - (side / 2), h / 2, z), new Vector3(side, h, Wall), wall);
            b.Box(new Vector3((windowWidth / 2) + (side / 2), h / 2, z), new Vector3(side, h, Wall), wall);
            b.Box(new Vector3(0, windowBottom / 2, z), new Vector3(windowWidth, windowBottom, Wall), wall);
            b.Box(new Vector3(0, (h + windowTop) / 2, z), new Vector3(windowWidth, h - windowTop, Wall), wall);
            // The side walls close the room to the back, so no page shows through beside her.
            foreach (var s in new[] { -1f, 1f })
            {
                b.Box(new Vector3(s * ((width / 2) - (Wall / 2)), h / 2, -depth / 2), new Vector3(Wall, h, depth), wall.Lighten(-0.1f));
            }
            var gable = new[] { new Vector2(-width * 0.56f, 0), new Vector2(width * 0.56f, 0), new Vector2(0, width * 0.17f) };
            b.Extrusion(gable, depth * 1.2f, Palette.Magenta.Lighten(-0.25f), Palette.Magenta.Lighten(-0.35f), MeshBuilder.Place(new Vector3(0, h, -depth * 0.6f)));
            var front = z - (Wall / 2);
            foreach (var s in new[] { -1f, 1f })
            {
                // The curtains inside the window, and a small lit window either side.
                b.Box(new Vector3(s * windowWidth * 0.42f, (windowBottom + windowTop) / 2, z + Wall), new Vector3(windowWidth * 0.18f, windowTop - windowBottom, 0.0015f), Palette.Lilac);
                b.Box(new Vector3(s * width * 0.38f, h * 0.55f, front - 0.0005f), new Vector3(width * 0.14f, width * 0.14f, 0.001f), Palette.Sun.Lighten(0.2f));
                b.Box(new Vector3(s * width * 0.38f, h * 0.55f, front - 0.0015f), new Vector3(width * 0.012f, width * 0.14f, 0.001f), Palette.Wood);
                b.Box(new Vector3(s * width * 0.38f, h * 0.55f, front - 0.0015f), new Vector3(width * 0.14f, width * 0.012f, 0.001f), Palette.Wood);
            }
            foreach (var x in new[] { -windowWidth / 2, windowWidth / 2 })
            {
                b.Box(new Vector3(x, (windowBottom + windowTop) / 2, front - 0.0015f), new Vector3(0.003f, windowTop - windowBottom + 0.003f, 0.003f), Palette.Wood.Lighten(0.2f));
            }
            b.Box(new Vector3(0, windowTop, front - 0.0015f), new Vector3(windowWidth + 0.003f, 0.003f, 0.003f), Palette.Wood.Lighten(0.2f));
            b.Box(new Vector3(0, windowBottom - 0.0015f, front - 0.003f), new Vector3(windowWidth * 1.25f, 0.003f, 0.006f), Palette.Wood.Lighten(0.2f));
            for (var i = -1; i <= 1; i++)
            {
                var pot = new Vector3(i * windowWidth * 0.38f, windowBottom, front - 0.003f);
                b.Cylinder(pot, new Vector2(0.0028f), new Vector2(0.0036f), 0.005f, Palette.Coral);
                b.Sphere(pot + new Vector3(0, 0.008f, 0), 0.003f, i == 0 ? Palette.Sky : Palette.Lilac);
                b.Cylinder(pot + new Vector3(0, 0.004f, 0), 0.0005f, 0.004f, Palette.Grass);
            }
        });

    /// <summary>The warm lit back of the night house's room, which she is seen against through the window; its foot is the origin.</summary>
    public static Mesh NightRoom(float width, float height) =>
        Get(Key("night-room", width, height), b =>
        {
            b.Box(new Vector3(0, height / 2, -0.001f), new Vector3(width, height, 0.002f), Rgba.FromHex("#FFE9A8"));
            b.Sphere(new Vector3(width * 0.25f, height * 0.8f, -0.004f), width * 0.035f, Rgba.White);
        });

    public static Mesh Flower(float height, Rgba colour, bool tulip, int seed) =>
        Get(Key("flower", height, colour, tulip, seed), b =>
        {
            var random = new Random(seed);
            var lean = ((float)random.NextDouble() - 0.5f) * 16;
            var top = Vector3.Transform(new Vector3(0, height, 0), MeshBuilder.Roll(lean));
            b.Cylinder(Vector3.Zero, height * 0.035f + 0.0004f, height, Palette.Grass, MeshBuilder.Roll(lean), 8);
            var leafAt = Vector3.Transform(new Vector3(0, height * 0.4f, 0), MeshBuilder.Roll(lean));
            b.Ellipsoid(leafAt + new Vector3(height * 0.12f, 0, 0), new Vector3(height * 0.13f, height * 0.05f, height * 0.03f), Palette.Leaf, MeshBuilder.Roll(30));
            var size = height * 0.42f;
            if (tulip)
            {
                foreach (var (x, z) in new[] { (-0.16f, 0f), (0.16f, 0f), (0f, -0.1f), (0f, 0.1f) })
                {
                    b.Ellipsoid(top + new Vector3(x * size, size * 0.3f, z * size), new Vector3(size * 0.24f, size * 0.38f, size * 0.2f), x == 0 && z < 0 ? colour.Lighten(0.15f) : colour, MeshBuilder.Roll(-x * 60));
                }
                return;
            }
            // The head faces the reader, tipped back so a camera above sees it too.
            var tilt = MeshBuilder.Pitch(35);
            var petals = 6 + random.Next(0, 3);
            for (var i = 0; i < petals; i++)
            {
                var a = i * 2 * MathF.PI / petals;
                var at = Vector3.Transform(new Vector3(MathF.Cos(a) * size * 0.32f, MathF.Sin(a) * size * 0.32f, 0), tilt);
                b.Ellipsoid(top + at, new Vector3(size * 0.3f, size * 0.15f, size * 0.05f), colour, tilt * MeshBuilder.Roll(a * 180 / MathF.PI));
            }
            b.Ellipsoid(top + Vector3.Transform(new Vector3(0, 0, -size * 0.04f), tilt), new Vector3(size * 0.17f, size * 0.17f, size * 0.08f), colour == Palette.Sun ? Palette.DarkWood : Palette.Sun, tilt);
        });

    public static Mesh Bush(float width, Rgba leaves, Rgba? roses, int seed) =>
        Get(Key("bush", width, leaves, roses, seed), b =>
        {
            var random = new Random(seed);
            var lumps = 6;
            var surface = new List<(Vector3 Centre, float Radius)>();
            for (var i = 0; i < lumps; i++)
            {
                var t = (i + 0.5f) / lumps;
                var x = (t - 0.5f) * width * 0.8f;
                var r = width * (0.2f + ((float)random.NextDouble() * 0.06f)) * (1 - (MathF.Abs(t - 0.5f) * 0.5f));
                var z = (i % 2 == 0 ? -1 : 1) * width * 0.06f;
                var centre = new Vector3(x, r * 0.85f, z);
                b.Grounded(centre, new Vector3(r, r * 0.95f, r * 0.9f), leaves.Lighten(((float)random.NextDouble() * 0.2f) - 0.1f));
                surface.Add((centre, r));
            }
            b.Grounded(new Vector3(0, width * 0.2f, 0.002f), new Vector3(width * 0.25f, width * 0.28f, width * 0.2f), leaves.Lighten(0.08f));
            if (roses is { } rose)
            {
                for (var i = 0; i < 7; i++)
                {
                    var (centre, r) = surface[random.Next(surface.Count)];
                    var a = ((float)random.NextDouble() * MathF.PI * 0.8f) + (MathF.PI * 0.1f);
                    var on = centre + new Vector3(MathF.Cos(a) * r * 0.6f, MathF.Sin(a) * r * 0.55f, -r * 0.8f);
                    b.Sphere(on, width * 0.045f, rose.Lighten(((float)random.NextDouble() * 0.3f) - 0.1f));
                    b.Sphere(on + new Vector3(0, 0, -width * 0.03f), width * 0.02f, rose.Lighten(-0.25f));
                }
            }
        });

    /// <summary>A fluffy cloud <paramref name="width"/> across, its middle at the origin; its puffs reach about 0.36 of its width above it.</summary>
    public static Mesh Cloud(float width, Rgba colour, int seed) =>
        Get(Key("cloud", width, colour, seed), b =>
        {
            var random = new Random(seed);
            b.Ellipsoid(Vector3.Zero, new Vector3(width * 0.45f, width * 0.13f, width * 0.18f), colour);
            for (var i = 0; i < 4; i++)
            {
                var x = (i - 1.5f) * width * 0.22f;
                var r = width * (0.15f + ((float)random.NextDouble() * 0.07f)) * (i is 1 or 2 ? 1.3f : 1);
                b.Ellipsoid(new Vector3(x, r * 0.45f, 0), new Vector3(r, r * 0.8f, r * 0.8f), colour.Lighten((float)random.NextDouble() * 0.1f));
            }
        });

    /// <summary>The sun's round face; its rays are <see cref="SunRays"/>, so they can turn while the face stays upright.</summary>
    public static Mesh Sun(float radius, bool face) =>
        Get(Key("sun", radius, face), b =>
        {
            b.Ellipsoid(Vector3.Zero, new Vector3(radius, radius, radius * SunDepth), Palette.Sun);
            if (!face)
            {
                return;
            }
            var front = -radius * SunDepth;
            foreach (var side in new[] { -1f, 1f })
            {
                b.Arc(new Vector3(side * radius * 0.35f, radius * 0.08f, front * 0.97f), radius * 0.14f, new Vector2(radius * 0.035f), 20, 160, Palette.Ink, null, 12, 6);
                b.Ellipsoid(new Vector3(side * radius * 0.52f, -radius * 0.22f, front * 0.86f), new Vector3(radius * 0.13f, radius * 0.1f, radius * 0.05f), Palette.Coral);
            }
            b.Arc(new Vector3(0, -radius * 0.02f, front * 1.0f), radius * 0.34f, new Vector2(radius * 0.04f), 205, 335, Palette.Ink, null, 16, 6);
        });

    public static Mesh SunRays(float radius) =>
        Get(Key("sun-rays", radius), b =>
        {
            for (var i = 0; i < 12; i++)
            {
                var a = i * 30f;
                var outward = new Vector3(MathF.Cos(a * MathF.PI / 180), MathF.Sin(a * MathF.PI / 180), 0);
                b.Cylinder(outward * radius * 1.12f, new Vector2(radius * 0.14f, radius * 0.07f), Vector2.Zero, radius * (i % 2 == 0 ? 0.55f : 0.4f), Palette.Orange.Lighten(0.25f), MeshBuilder.Roll(a - 90), 8);
            }
        });

    /// <summary>A crescent moon, its hollow turned to the upper right as on the night page.</summary>
    public static Mesh Moon(float radius) =>
        Get(Key("moon", radius), b =>
        {
            b.Extrusion(Crescent(radius), radius * 0.35f, Palette.Sun.Lighten(0.6f), Palette.Sun.Lighten(0.3f), Matrix4x4.Identity);
            b.Arc(new Vector3(-radius * 0.5f, radius * 0.05f, -radius * 0.19f), radius * 0.12f, new Vector2(radius * 0.03f), 200, 340, Palette.Ink, null, 10, 6);
            b.Arc(new Vector3(-radius * 0.45f, -radius * 0.35f, -radius * 0.19f), radius * 0.15f, new Vector2(radius * 0.03f), 220, 320, Palette.Ink, null, 10, 6);
        });

    public static Mesh Star(float size, int points, Rgba colour) =>
        Get(Key("star", size, points, colour), b =>
            b.Extrusion(StarOutline(size, points, size * 0.22f), size * 0.2f, colour, colour.Lighten(-0.15f), Matrix4x4.Identity));

    /// <summary>A thin four-pointed twinkle.</summary>
    public static Mesh Sparkle(float size, Rgba colour) =>
        Get(Key("sparkle", size, colour), b =>
            b.Extrusion(StarOutline(size, 4, size * 0.1f), size * 0.12f, colour, colour.Lighten(-0.1f), Matrix4x4.Identity));

    /// <summary>A plump heart, <paramref name="size"/> wide, centred on the origin.</summary>
    public static Mesh Heart(float size, Rgba colour) =>
        Get(Key("heart", size, colour), b =>
        {
            var outline = new List<Vector2>();
            for (var i = 0; i < 48; i++)
            {
                var t = i * 2 * MathF.PI / 48;
                var x = 16 * MathF.Pow(MathF.Sin(t), 3);
                var y = (13 * MathF.Cos(t)) - (5 * MathF.Cos(2 * t)) - (2 * MathF.Cos(3 * t)) - MathF.Cos(4 * t);
                outline.Add(new Vector2(x, y + 2) * size / 34);
            }
            b.Extrusion(outline, size * 0.28f, colour, colour.Lighten(-0.15f), Matrix4x4.Identity);
        });

    /// <summary>
    /// Seven bands from red outside to violet inside, standing on their ends about the origin; the bands' backs
    /// are at z = 0, so it can lean back on that line as a card without its feet sinking into the paper.
    /// </summary>
    public static Mesh Rainbow(float radius, float band) =>
        Get(Key("rainbow", radius, band), b =>
        {
            var colours = new[] { Palette.Red, Palette.Orange, Palette.Sun, Palette.Leaf, Palette.Sky, Palette.Sea, Palette.Grape };
            var front = new Vector3(0, 0, -band * 0.45f);
            for (var i = 0; i < colours.Length; i++)
            {
                b.Arc(front, radius - (i * band), new Vector2(band * 0.52f, band * 0.45f), 0, 180, colours[i], null, 56, 10);
            }
        });

    /// <summary>A curved line of sound, bowing out to the right; turned to face where the sound goes.</summary>
    public static Mesh SoundWave(float radius, Rgba colour) =>
        Get(Key("wave", radius, colour), b => b.Arc(new Vector3(-radius, 0, 0), radius, new Vector2(0.0012f), -38, 38, colour, null, 20, 8));

    /// <summary>An open umbrella held at its handle, which is the origin; the canopy sits <paramref name="shaft"/> above it.</summary>
    public static Mesh Umbrella(float radius, float shaft, Rgba colour) =>
        Get(Key("umbrella", radius, shaft, colour), b =>
        {
            var rise = radius * UmbrellaRise;
            b.Cylinder(Vector3.Zero, 0.0009f, shaft + rise, Palette.Ink.Lighten(0.3f));
            b.Tube(new[] { new Vector3(0, 0, 0), new Vector3(0, -0.003f, 0), new Vector3(-0.002f, -0.0055f, 0), new Vector3(-0.0045f, -0.005f, 0), new Vector3(-0.005f, -0.0025f, 0) }, 0.0009f, 0.0009f, Palette.Ink.Lighten(0.3f), 8);
            b.PanelledCone(new Vector3(0, shaft, 0), radius, rise, 8, colour, colour.Lighten(0.28f), -radius * 0.06f);
            b.Sphere(new Vector3(0, shaft + rise, 0), radius * 0.06f, Palette.Sun);
            for (var i = 0; i < 8; i++)
            {
                var a = (i + 0.5f) * MathF.PI / 4;
                b.Sphere(new Vector3(MathF.Sin(a) * radius * 0.92f, shaft - (radius * 0.07f), -MathF.Cos(a) * radius * 0.92f), radius * 0.03f, Rgba.White);
            }
        });

    /// <summary>A drop of rain with its point up, standing on its round end.</summary>
    public static Mesh Raindrop(float size) =>
        Get(Key("drop", size), b =>
        {
            var colour = Palette.Sky;
            b.Ellipsoid(new Vector3(0, size * 0.35f, 0), new Vector3(size * 0.35f), colour);
            b.Cone(new Vector3(0, size * 0.42f, 0), size * 0.31f, size * 0.7f, colour, null, 10);
        });

    /// <summary>An arched bridge of planks over <paramref name="span"/>, with posts and rails on both sides.</summary>
    public static Mesh Bridge(float span, float rise, float width) =>
        Get(Key("bridge", span, rise, width), b =>
        {
            const int Planks = 15;
            var pitch = span / Planks;
            for (var i = 0; i < Planks; i++)
            {
                var x = -(span / 2) + ((i + 0.5f) * pitch);
                var slope = MathF.Atan(BridgeSlope(x, span, rise)) * 180 / MathF.PI;
                var colour = i % 2 == 0 ? Palette.Wood : Palette.Wood.Lighten(0.12f);
                b.Box(new Vector3(x, BridgeDeck(x, span, rise) + 0.0022f, 0), new Vector3(pitch * 0.86f, 0.003f, width), colour, MeshBuilder.Roll(slope));
            }
            foreach (var z in new[] { -width / 2, width / 2 })
            {
                for (var i = 0; i <= 6; i++)
                {
                    var x = -(span / 2) + (span * (0.06f + (0.88f * i / 6)));
                    b.Cylinder(new Vector3(x, BridgeDeck(x, span, rise), z), new Vector2(0.0013f), new Vector2(0.0011f), 0.017f, Palette.DarkWood, null, 8);
                }
                var rail = new List<Vector3>();
                for (var i = 0; i <= 16; i++)
                {
                    var x = -(span / 2) + (span * (0.06f + (0.88f * i / 16)));
                    rail.Add(new Vector3(x, BridgeDeck(x, span, rise) + 0.016f, z));
                }
                b.Tube(rail, 0.0013f, 0.0013f, Palette.Wood.Lighten(0.2f), 8);
            }
        });

    /// <summary>The height of the bridge's deck above the ground at <paramref name="x"/>.</summary>
    public static float BridgeDeck(float x, float span, float rise)
    {
        var u = 2 * x / span;
        return MathF.Max(0, rise * (1 - (u * u)));
    }

    /// <summary>Flat water: a light edge round a deeper middle, with a few glints on top.</summary>
    public static Mesh Water(Vector2 radius, Rgba light, Rgba deep, int seed) =>
        Get(Key("water", radius, light, deep, seed), b =>
        {
            var random = new Random(seed);
            b.Disc(Vector3.Zero, radius, 0.0012f, light, 48);
            b.Disc(new Vector3(0, 0.0012f, 0), radius * 0.8f, 0.0004f, deep, 48);
            for (var i = 0; i < 6; i++)
            {
                var x = ((float)random.NextDouble() - 0.5f) * radius.X * 1.2f;
                var z = ((float)random.NextDouble() - 0.5f) * radius.Y * 1.1f;
                var w = radius.X * (0.08f + ((float)random.NextDouble() * 0.08f));
                b.Tube(new[] { new Vector3(x - w, 0.0018f, z), new Vector3(x, 0.0018f, z - (w * 0.15f)), new Vector3(x + w, 0.0018f, z) }, 0.0005f, 0.0005f, Rgba.White.Lighten(-0.02f), 6);
            }
        });

    /// <summary>A river running up the page, <paramref name="width"/> across, its banks gently winding, with a deeper middle and glints.</summary>
    public static Mesh River(float width, float length, int seed) =>
        Get(Key("river", width, length, seed), b =>
        {
            var random = new Random(seed);
            var bend = (float)random.NextDouble() * 3;
            List<Vector2> Band(float half)
            {
                const int Steps = 24;
                var left = new List<Vector2>();
                var right = new List<Vector2>();
                for (var i = 0; i <= Steps; i++)
                {
                    var y = (i / (float)Steps - 0.5f) * length;
                    var wind = MathF.Sin((y / length * 7) + bend) * width * 0.22f;
                    left.Add(new Vector2(-half + wind + (MathF.Sin(y * 180) * width * 0.02f), y));
                    right.Add(new Vector2(half + wind + (MathF.Sin((y * 150) + 1) * width * 0.02f), y));
                }
                right.Reverse();
                return left.Concat(right).ToList();
            }
            // Laid flat: the outline's up runs up the page.
            var flat = MeshBuilder.Pitch(90);
            b.Extrusion(Band(width / 2), 0.0012f, Palette.Sky.Lighten(0.2f), Palette.Sky, MeshBuilder.Place(new Vector3(0, 0.0006f, 0), null, flat));
            b.Extrusion(Band(width * 0.3f), 0.0004f, Palette.Sea.Lighten(0.05f), Palette.Sea, MeshBuilder.Place(new Vector3(0, 0.0014f, 0), null, flat));
            for (var i = 0; i < 9; i++)
            {
                var z = ((i + 0.5f) / 9 - 0.5f) * length * 0.9f;
                var x = ((float)random.NextDouble() - 0.5f) * width * 0.5f + (MathF.Sin((z / length * 7) + bend) * width * 0.22f);
                var w = length * 0.025f;
                b.Tube(new[] { new Vector3(x - w, 0.0018f, z), new Vector3(x, 0.0018f, z + (w * 0.2f)), new Vector3(x + w, 0.0018f, z) }, 0.0005f, 0.0005f, Rgba.White, 6);
            }
        });

    /// <summary>A lily pad lying on the water with its notch, and sometimes a pink flower.</summary>
    public static Mesh LilyPad(float size, bool flower, int seed) =>
        Get(Key("lily", size, flower, seed), b =>
        {
            var random = new Random(seed);
            var notch = (float)random.NextDouble() * 2 * MathF.PI;
            var outline = new List<Vector2> { Vector2.Zero };
            for (var i = 0; i <= 30; i++)
            {
                var a = notch + 0.35f + (i * ((2 * MathF.PI) - 0.7f) / 30);
                outline.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * size / 2);
            }
            // Laid flat: the outline's up turns into the page's depth.
            b.Extrusion(outline, 0.001f, Palette.Leaf.Lighten(0.05f), Palette.Grass, MeshBuilder.Place(new Vector3(0, 0.0005f, 0), null, MeshBuilder.Pitch(90)));
            if (flower)
            {
                for (var i = 0; i < 6; i++)
                {
                    var a = i * MathF.PI / 3;
                    b.Ellipsoid(new Vector3(MathF.Cos(a) * size * 0.1f, size * 0.08f, MathF.Sin(a) * size * 0.1f), new Vector3(size * 0.1f, size * 0.07f, size * 0.05f), Palette.Blush, MeshBuilder.Yaw(-a * 180 / MathF.PI) * MeshBuilder.Roll(35));
                }
                b.Sphere(new Vector3(0, size * 0.1f, 0), size * 0.05f, Palette.Sun);
            }
        });

    public static Mesh Reed(float height, int seed) =>
        Get(Key("reed", height, seed), b =>
        {
            var lean = (new Random(seed).NextSingle() - 0.5f) * 14;
            var turn = MeshBuilder.Roll(lean);
            b.Cylinder(Vector3.Zero, new Vector2(0.0009f), new Vector2(0.0006f), height, Palette.Grass, turn, 8);
            b.Ellipsoid(Vector3.Transform(new Vector3(0, height * 0.88f, 0), turn), new Vector3(0.0019f, height * 0.12f, 0.0019f), Palette.DarkWood, turn);
            b.Cylinder(Vector3.Zero, new Vector2(0.0016f, 0.0006f), Vector2.Zero, height * 0.6f, Palette.Leaf, MeshBuilder.Roll(lean > 0 ? -22 : 22), 6);
        });

    public static Mesh Stone(float size, int seed) =>
        Get(Key("stone", size, seed), b =>
            b.Ellipsoid(Vector3.Zero, new Vector3(size / 2, size * 0.22f, size * 0.36f), Palette.Stone.Lighten((new Random(seed).NextSingle() * 0.3f) - 0.1f), MeshBuilder.Yaw(seed * 37 % 180), 0));

    /// <summary>
    /// A hill as a pop-up card: a rounded green top <paramref name="width"/> across and <paramref name="height"/> high,
    /// 3 mm thick, standing in front of its foot (toward -z), which is the origin and the hinge it leans back on.
    /// </summary>
    public static Mesh Hill(float width, float height, Rgba colour) =>
        Get(Key("hill", width, height, colour), b =>
        {
            const int Steps = 28;
            var outline = new List<Vector2>();
            for (var i = 0; i <= Steps; i++)
            {
                var t = (i / (float)Steps * 2) - 1;
                outline.Add(new Vector2(t * width / 2, height * MathF.Sqrt(MathF.Max(0, 1 - (t * t)))));
            }
            const float Thickness = 0.003f;
            b.Extrusion(outline, Thickness, colour, colour.Lighten(-0.15f), MeshBuilder.Place(new Vector3(0, 0, -Thickness / 2)));
        });

    /// <summary>A low round hill, or a puddle when it is flat and blue.</summary>
    public static Mesh Dome(Vector3 radii, Rgba colour) =>
        Get(Key("dome", radii, colour), b => b.Ellipsoid(Vector3.Zero, radii, colour, null, 0, 24, 10));

    public static Mesh Puddle(Vector2 radius) =>
        Get(Key("puddle", radius), b =>
        {
            b.Disc(Vector3.Zero, radius, 0.0008f, Palette.Sky.Lighten(0.35f), 28);
            b.Arc(new Vector3(radius.X * 0.15f, 0.001f, 0), radius.Y * 0.45f, new Vector2(0.0004f), 0, 300, Rgba.White, MeshBuilder.Pitch(90), 24, 6);
        });

    /// <summary>The fence of the garden: pointed posts on two rails, <paramref name="length"/> long.</summary>
    public static Mesh Fence(float length, float height) =>
        Get(Key("fence", length, height), b =>
        {
            var rail = Palette.Wood.Lighten(0.25f);
            b.Box(new Vector3(0, height * 0.7f, 0.002f), new Vector3(length, height * 0.12f, 0.002f), rail);
            b.Box(new Vector3(0, height * 0.3f, 0.002f), new Vector3(length, height * 0.12f, 0.002f), rail);
            var w = height * 0.2f;
            var posts = (int)(length / (w * 1.9f));
            for (var i = 0; i <= posts; i++)
            {
                var x = -(length / 2) + (i * length / posts);
                var top = height * (i % 3 == 0 ? 1 : 0.94f);
                var post = new[] { new Vector2(-w / 2, 0), new Vector2(w / 2, 0), new Vector2(w / 2, top - (w * 0.5f)), new Vector2(0, top), new Vector2(-w / 2, top - (w * 0.5f)) };
                b.Extrusion(post, 0.0025f, Palette.Wood.Lighten(0.35f), Palette.Wood, MeshBuilder.Place(new Vector3(x, 0, 0)));
            }
        });

    public static Mesh Grass(float height, Rgba colour) =>
        Get(Key("grass", height, colour), b =>
        {
            foreach (var (lean, scale) in new[] { (-25f, 0.8f), (0f, 1f), (22f, 0.85f), (-8f, 0.7f) })
            {
                b.Cylinder(new Vector3(lean * 0.00004f, 0, scale * 0.0005f), new Vector2(0.0011f, 0.0005f), Vector2.Zero, height * scale, colour, MeshBuilder.Roll(lean), 5);
            }
        });

    /// <summary>The orange tail of a kitten hiding in a bush, curling up; its root is the origin.</summary>
    public static Mesh Tail(float length, Rgba fur) =>
        Get(Key("tail", length, fur), b =>
        {
            var path = new List<Vector3>();
            for (var i = 0; i <= 10; i++)
            {
                var t = i / 10f;
                // Starting a tube's radius up, so its round end rests on the ground.
                path.Add(new Vector3(MathF.Sin(t * 2.2f) * length * 0.35f, (length * 0.1f) + (t * length * 0.9f), 0));
            }
            b.Tube(path, length * 0.1f, length * 0.09f, fur, 10);
            b.Sphere(path[^1], length * 0.11f, fur.Lighten(-0.28f));
        });

    /// <summary>A flat oval of soft shadow that a cut-out casts on the page.</summary>
    public static Mesh Shadow(Vector2 radius) =>
        Get(Key("shadow", radius), b => b.Disc(Vector3.Zero, radius, 0.0003f, Palette.PaperShadow, 24));

    private static float BridgeSlope(float x, float span, float rise) => -8 * rise * x / (span * span);

    /// <summary>A star <paramref name="size"/> across with <paramref name="points"/> points, the first straight up, its notches <paramref name="inner"/> from the centre.</summary>
    private static List<Vector2> StarOutline(float size, int points, float inner)
    {
        var outline = new List<Vector2>();
        for (var i = 0; i < points * 2; i++)
        {
            var a = (MathF.PI / 2) + (i * MathF.PI / points);
            var r = i % 2 == 0 ? size / 2 : inner;
            outline.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        return outline;
    }

    private static List<Vector2> Crescent(float radius)
    {
        var bite = new Vector2(radius * 0.55f, radius * 0.25f);
        var biteRadius = radius * 0.85f;
        var away = MathF.Atan2(-bite.Y, -bite.X);
        // How far either side of the point facing away from the bite the rim stays outside it.
        float low = 0, high = MathF.PI;
        for (var i = 0; i < 40; i++)
        {
            var mid = (low + high) / 2;
            var p = new Vector2(MathF.Cos(away + mid), MathF.Sin(away + mid)) * radius;
            if (Vector2.Distance(p, bite) > biteRadius)
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }
        var half = low;
        var points = new List<Vector2>();
        const int Steps = 28;
        for (var i = 0; i <= Steps; i++)
        {
            var a = away - half + (2 * half * i / Steps);
            points.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        var start = points[^1] - bite;
        var end = points[0] - bite;
        var a0 = MathF.Atan2(start.Y, start.X);
        var a1 = MathF.Atan2(end.Y, end.X);
        // Back along the bite's edge, the way that stays inside the moon's disc.
        var sweep = a1 - a0;
        if (sweep > 0)
        {
            sweep -= 2 * MathF.PI;
        }
        var middle = bite + (new Vector2(MathF.Cos(a0 + (sweep / 2)), MathF.Sin(a0 + (sweep / 2))) * biteRadius);
        if (middle.Length() > radius)
        {
            sweep += 2 * MathF.PI;
        }
        for (var i = 1; i < Steps; i++)
        {
            var a = a0 + (sweep * i / Steps);
            points.Add(bite + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * biteRadius));
        }
        return points;
    }

    private static string Key(string kind, params object?[] parts) =>
        kind + ":" + string.Join(",", parts.Select(p => p switch
        {
            null => "-",
            float f => f.ToString("R", CultureInfo.InvariantCulture),
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => p.ToString(),
        }));

    private static Mesh Get(string key, Action<MeshBuilder> build) =>
        Made.GetOrAdd(key, _ => new Lazy<Mesh>(() => WithCoarser(key, build))).Value;

    /// <summary>
    /// The prop as asked, with coarser copies for when it is shown small: each made to a tolerance that is a share
    /// of the prop's size, kept only where it saves a good part of the triangles of the one before.
    /// </summary>
    private static Mesh WithCoarser(string key, Action<MeshBuilder> build)
    {
        var finest = Build(key, build, 0);
        var size = SizeOf(finest);
        if (!float.IsFinite(size))
        {
            return finest;
        }
        var finer = finest;
        foreach (var share in CoarserShares)
        {
            var coarser = Build(key, build, share * size);
            if (coarser.Triangles.Length > finer.Triangles.Length * 4 / 5)
            {
                continue;
            }
            finer.Coarser = coarser;
            finer.CoarserTolerance = share * size;
            finer = coarser;
        }
        return finest;
    }

    private static Mesh Build(string key, Action<MeshBuilder> build, float tolerance)
    {
        var builder = new MeshBuilder(tolerance);
        build(builder);
        return builder.ToMesh(key);
    }

    /// <summary>Half the diagonal of the box around the mesh.</summary>
    private static float SizeOf(Mesh mesh)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Vertices)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return mesh.Vertices.Length == 0 ? 0 : Vector3.Distance(min, max) / 2;
    }
}
