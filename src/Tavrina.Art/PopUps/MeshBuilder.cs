using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.Art.PopUps;

/// <summary>
/// Collects the coloured shapes of one prop into a single mesh, so a tree or a house is one object to
/// draw. Props are built standing up: x to the right, y up, z away from the reader; each shape is made
/// at unit size and placed by a matrix, its normals by that matrix's inverse transpose so a squashed
/// sphere is still lit as a squashed sphere. Given a tolerance, round shapes take only as many steps as keep
/// their surface within it of the true curve (never more than they ask for), for the coarser copies of a prop.
/// </summary>
internal sealed class MeshBuilder(float tolerance = 0)
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uv = new();
    private readonly List<Rgba> colours = new();
    private readonly List<int> triangles = new();
    private Matrix4x4 normalsFor = Matrix4x4.Identity;
    private Matrix4x4 normalPlace = Matrix4x4.Identity;

    // Every shape but the open ones (tubes, whose ends only meet their round caps, and umbrella canopies) encloses a solid.
    private bool closed = true;

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = uv.ToArray(),
            Colours = colours.ToArray(),
            Triangles = triangles.ToArray(),
            Closed = closed,
        };
        if (closed)
        {
            WindOutward(mesh);
        }
        return mesh;
    }

    /// <summary>
    /// Turns every triangle to face the way its corners' normals point, which is out of the shape, so the
    /// window can leave out the faces turned away; a cap's fan is laid out the same way whichever way it faces.
    /// </summary>
    private static void WindOutward(Mesh mesh)
    {
        var points = mesh.Vertices;
        var normals = mesh.Normals;
        var triangles = mesh.Triangles;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var (a, b, c) = (triangles[t], triangles[t + 1], triangles[t + 2]);
            var face = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0)
            {
                (triangles[t + 1], triangles[t + 2]) = (c, b);
            }
        }
    }

    /// <summary>A placement: scaled, then turned, then moved.</summary>
    public static Matrix4x4 Place(Vector3 at, Vector3? scale = null, Quaternion? turn = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One)
        * Matrix4x4.CreateFromQuaternion(turn ?? Quaternion.Identity)
        * Matrix4x4.CreateTranslation(at);

    /// <summary>A turn about z, in degrees, as the picture plane tilts a shape.</summary>
    public static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);

    /// <summary>A turn about the upright axis, in degrees.</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180);

    /// <summary>A turn about x, in degrees; positive tips the top away from the reader.</summary>
    public static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180);

    /// <summary>An ellipsoid; with <paramref name="lowestLatitude"/> 0 only its upper half, a dome standing on its base.</summary>
    public MeshBuilder Ellipsoid(Vector3 centre, Vector3 radii, Rgba colour, Quaternion? turn = null, float lowestLatitude = -90, int slices = 18, int stacks = 12)
    {
        var place = Place(centre, radii, turn);
        var start = vertices.Count;
        var from = lowestLatitude * MathF.PI / 180;
        var largest = MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z));
        // Curved both ways, the middle of a cell lies below its edges by the sum of the two; each takes half.
        slices = Steps(slices, largest, 2 * MathF.PI, tolerance / 2);
        stacks = Steps(stacks, largest, (MathF.PI / 2) - from, tolerance / 2);
        for (var i = 0; i <= stacks; i++)
        {
            var latitude = from + ((MathF.PI / 2 - from) * i / stacks);
            for (var j = 0; j <= slices; j++)
            {
                var longitude = 2 * MathF.PI * j / slices;
                var p = new Vector3(MathF.Cos(latitude) * MathF.Sin(longitude), MathF.Sin(latitude), -MathF.Cos(latitude) * MathF.Cos(longitude));
                Vertex(place, p, p, new Vector2((float)j / slices, (float)i / stacks), colour);
            }
        }
        Grid(start, stacks, slices);
        if (lowestLatitude > -89.9f)
        {
            // A dome is closed underneath, so it reads as solid from a low camera too.
            Fan(place, new Vector3(0, MathF.Sin(from), 0), -Vector3.UnitY, MathF.Cos(from), slices, colour);
        }
        return this;
    }

    public MeshBuilder Sphere(Vector3 centre, float radius, Rgba colour) => Ellipsoid(centre, new Vector3(radius), colour);

    /// <summary>An upright ellipsoid cut off flat where it would go below the ground (y = 0), as a lump of a bush sits on the earth.</summary>
    public MeshBuilder Grounded(Vector3 centre, Vector3 radii, Rgba colour)
    {
        var lowest = centre.Y >= radii.Y ? -90 : MathF.Asin(Math.Clamp(-centre.Y / radii.Y, -1, 1)) * 180 / MathF.PI;
        return Ellipsoid(centre, radii, colour, null, lowest);
    }

    /// <summary>
    /// An upright cylinder, cone or frustum standing on <paramref name="bottom"/>, with elliptical ends
    /// (x and z radii); a top radius of zero makes a cone.
    /// </summary>
    public MeshBuilder Cylinder(Vector3 bottom, Vector2 bottomRadius, Vector2 topRadius, float height, Rgba colour, Quaternion? turn = null, int slices = 18, bool caps = true)
    {
        closed &= caps;
        var place = Place(bottom, null, turn);
        var start = vertices.Count;
        slices = Steps(slices, MathF.Max(MathF.Max(bottomRadius.X, bottomRadius.Y), MathF.Max(topRadius.X, topRadius.Y)), 2 * MathF.PI, tolerance);
        for (var i = 0; i <= 1; i++)
        {
            var radius = i == 0 ? bottomRadius : topRadius;
            for (var j = 0; j <= slices; j++)
            {
                var a = 2 * MathF.PI * j / slices;
                var (sin, cos) = MathF.SinCos(a);
                var p = new Vector3(sin * radius.X, i * height, -cos * radius.Y);
                // Leaning in by how fast the radius shrinks, so a cone's side faces partly up.
                var slope = ((bottomRadius.X + bottomRadius.Y) - (topRadius.X + topRadius.Y)) / 2 / MathF.Max(height, 1e-6f);
                var n = new Vector3(sin / MathF.Max(radius.X, 1e-6f) * MathF.Max(radius.Y, 1e-6f), slope, -cos);
                Vertex(place, p, n, new Vector2((float)j / slices, i), colour);
            }
        }
        Grid(start, 1, slices);
        if (caps)
        {
            if (bottomRadius != Vector2.Zero)
            {
                Fan(place, Vector3.Zero, -Vector3.UnitY, bottomRadius, slices, colour);
            }
            if (topRadius != Vector2.Zero)
            {
                Fan(place, new Vector3(0, height, 0), Vector3.UnitY, topRadius, slices, colour);
            }
        }
        return this;
    }

    public MeshBuilder Cylinder(Vector3 bottom, float radius, float height, Rgba colour, Quaternion? turn = null, int slices = 18) =>
        Cylinder(bottom, new Vector2(radius), new Vector2(radius), height, colour, turn, slices);

    public MeshBuilder Cone(Vector3 bottom, float radius, float height, Rgba colour, Quaternion? turn = null, int slices = 18) =>
        Cylinder(bottom, new Vector2(radius), Vector2.Zero, height, colour, turn, slices);

    /// <summary>A flat round or oval slab lying on the ground, its underside at <paramref name="bottom"/>.</summary>
    public MeshBuilder Disc(Vector3 bottom, Vector2 radius, float thickness, Rgba colour, int slices = 32) =>
        Cylinder(bottom, radius, radius, thickness, colour, null, slices);

    public MeshBuilder Box(Vector3 centre, Vector3 size, Rgba colour, Quaternion? turn = null)
    {
        var place = Place(centre, size, turn);
        var cube = Mesh.Cube();
        var start = vertices.Count;
        for (var i = 0; i < cube.Vertices.Length; i++)
        {
            Vertex(place, cube.Vertices[i], cube.Normals[i], cube.Uv[i], colour);
        }
        foreach (var index in cube.Triangles)
        {
            triangles.Add(start + index);
        }
        return this;
    }

    /// <summary>
    /// A bent band in the picture plane around <paramref name="centre"/>, from one angle to another (0 to the
    /// right, 90 up), with an oval cross-section: <paramref name="section"/> is its half width across the
    /// band and half depth front to back. Rainbows and sound waves are made of these.
    /// </summary>
    public MeshBuilder Arc(Vector3 centre, float radius, Vector2 section, float fromDegrees, float toDegrees, Rgba colour, Quaternion? turn = null, int steps = 40, int sides = 12)
    {
        var place = Place(centre, null, turn);
        var start = vertices.Count;
        steps = Steps(steps, radius + section.X, MathF.Abs(toDegrees - fromDegrees) * MathF.PI / 180, tolerance / 2);
        sides = Steps(sides, MathF.Max(section.X, section.Y), 2 * MathF.PI, tolerance / 2);
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDegrees + ((toDegrees - fromDegrees) * i / steps)) * MathF.PI / 180;
            var outward = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            for (var j = 0; j <= sides; j++)
            {
                var b = 2 * MathF.PI * j / sides;
                var (sin, cos) = MathF.SinCos(b);
                var p = (outward * (radius + (cos * section.X))) + new Vector3(0, 0, sin * section.Y);
                var n = (outward * cos / section.X) + new Vector3(0, 0, sin / section.Y);
                Vertex(place, p, n, new Vector2((float)i / steps, (float)j / sides), colour);
            }
        }
        Grid(start, steps, sides);
        foreach (var (degrees, facing) in new[] { (fromDegrees, -1f), (toDegrees, 1f) })
        {
            var a = degrees * MathF.PI / 180;
            var along = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0) * facing * MathF.Sign(toDegrees - fromDegrees);
            var outward = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var centreIndex = vertices.Count;
            Vertex(place, outward * radius, along, new Vector2(0.5f), colour);
            for (var j = 0; j <= sides; j++)
            {
                var b = 2 * MathF.PI * j / sides;
                var (sin, cos) = MathF.SinCos(b);
                Vertex(place, (outward * (radius + (cos * section.X))) + new Vector3(0, 0, sin * section.Y), along, new Vector2(0.5f), colour);
                if (j > 0)
                {
                    triangles.AddRange(new[] { centreIndex, centreIndex + j, centreIndex + j + 1 });
                }
            }
        }
        return this;
    }

    /// <summary>A round tube along a path, thinning from one radius to another, with round ends: tails, stems, rails.</summary>
    public MeshBuilder Tube(IReadOnlyList<Vector3> path, float startRadius, float endRadius, Rgba colour, int sides = 10)
    {
        if (path.Count < 2)
        {
            throw new ArgumentException("A tube needs at least two points.", nameof(path));
        }
        closed = false;
        var start = vertices.Count;
        sides = Steps(sides, MathF.Max(startRadius, endRadius), 2 * MathF.PI, tolerance);
        var reference = MathF.Abs(Vector3.Normalize(path[1] - path[0]).Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        for (var i = 0; i < path.Count; i++)
        {
            var ahead = path[Math.Min(i + 1, path.Count - 1)] - path[Math.Max(i - 1, 0)];
            var along = Vector3.Normalize(ahead);
            var side = Vector3.Normalize(Vector3.Cross(reference, along));
            var up = Vector3.Cross(along, side);
            var radius = startRadius + ((endRadius - startRadius) * i / (path.Count - 1));
            for (var j = 0; j <= sides; j++)
            {
                var (sin, cos) = MathF.SinCos(2 * MathF.PI * j / sides);
                var n = (side * cos) + (up * sin);
                Vertex(Matrix4x4.Identity, path[i] + (n * radius), n, new Vector2((float)i / (path.Count - 1), (float)j / sides), colour);
            }
        }
        Grid(start, path.Count - 1, sides);
        Ellipsoid(path[0], new Vector3(startRadius), colour, null, -90, sides, sides / 2);
        Ellipsoid(path[^1], new Vector3(endRadius), colour, null, -90, sides, sides / 2);
        return this;
    }

    /// <summary>
    /// A flat shape drawn in the picture plane (x right, y up) and given thickness front to back: stars,
    /// hearts, a crescent moon, a roof's gable. The front face looks at the reader.
    /// </summary>
    public MeshBuilder Extrusion(IReadOnlyList<Vector2> outline, float depth, Rgba front, Rgba side, Matrix4x4 place)
    {
        var points = EarClipping.CounterClockwise(outline);
        var caps = EarClipping.Triangulate(points);
        var half = depth / 2;
        foreach (var (z, facing) in new[] { (-half, -1f), (half, 1f) })
        {
            var start = vertices.Count;
            foreach (var p in points)
            {
                Vertex(place, new Vector3(p, z), new Vector3(0, 0, facing), Vector2.Zero, facing < 0 ? front : side);
            }
            foreach (var index in caps)
            {
                triangles.Add(start + index);
            }
        }
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var edge = b - a;
            if (edge.LengthSquared() < 1e-14f)
            {
                continue;
            }
            // Counter-clockwise points have the outside on the right of each edge.
            var n = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
            var start = vertices.Count;
            Vertex(place, new Vector3(a, -half), n, Vector2.Zero, side);
            Vertex(place, new Vector3(b, -half), n, Vector2.Zero, side);
            Vertex(place, new Vector3(b, half), n, Vector2.Zero, side);
            Vertex(place, new Vector3(a, half), n, Vector2.Zero, side);
            triangles.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        return this;
    }

    public MeshBuilder Extrusion(IReadOnlyList<Vector2> outline, float depth, Rgba colour, Matrix4x4 place) =>
        Extrusion(outline, depth, colour, colour, place);

    /// <summary>A cone whose panels alternate between two colours, as an umbrella's canopy.</summary>
    public MeshBuilder PanelledCone(Vector3 bottom, float radius, float height, int panels, Rgba first, Rgba second, float droop)
    {
        closed = false;
        for (var i = 0; i < panels; i++)
        {
            var colour = i % 2 == 0 ? first : second;
            var a0 = 2 * MathF.PI * i / panels;
            var a1 = 2 * MathF.PI * (i + 1) / panels;
            var tip = bottom + new Vector3(0, height, 0);
            // Each panel sags a little between its ribs.
            var mid = (a0 + a1) / 2;
            var rim0 = bottom + new Vector3(MathF.Sin(a0) * radius, 0, -MathF.Cos(a0) * radius);
            var rim1 = bottom + new Vector3(MathF.Sin(a1) * radius, 0, -MathF.Cos(a1) * radius);
            var rimMid = bottom + new Vector3(MathF.Sin(mid) * radius * 0.96f, droop, -MathF.Cos(mid) * radius * 0.96f);
            foreach (var (p, q) in new[] { (rim0, rimMid), (rimMid, rim1) })
            {
                var n = Vector3.Normalize(Vector3.Cross(q - tip, p - tip));
                if (n.Y < 0)
                {
                    n = -n;
                }
                var start = vertices.Count;
                Vertex(Matrix4x4.Identity, tip, n, Vector2.Zero, colour);
                Vertex(Matrix4x4.Identity, p, n, Vector2.Zero, colour);
                Vertex(Matrix4x4.Identity, q, n, Vector2.Zero, colour);
                triangles.AddRange(new[] { start, start + 1, start + 2 });
            }
        }
        return this;
    }

    /// <summary>
    /// How many equal steps a curve of <paramref name="radius"/> through <paramref name="angle"/> radians takes:
    /// as asked without a tolerance, else the fewest whose chords stray from the curve by no more than
    /// <paramref name="within"/> (at least one for every third of a turn, so a full turn keeps an area and a half
    /// turn a bend).
    /// </summary>
    private int Steps(int asked, float radius, float angle, float within)
    {
        if (tolerance <= 0)
        {
            return asked;
        }
        var fewest = Math.Min(asked, Math.Max(1, (int)MathF.Ceiling((angle / (MathF.PI * 2 / 3)) - 1e-4f)));
        if (radius <= within)
        {
            return fewest;
        }
        var largestStep = 2 * MathF.Acos(1 - (within / radius));
        return Math.Clamp((int)MathF.Ceiling(angle / largestStep), fewest, asked);
    }

    private void Vertex(Matrix4x4 place, Vector3 position, Vector3 normal, Vector2 texture, Rgba colour)
    {
        vertices.Add(Vector3.Transform(position, place));
        normals.Add(NormalOf(place, normal));
        uv.Add(texture);
        colours.Add(Brighter(colour));
    }

    /// <summary>
    /// The lit renderer darkens a face by up to half as it turns from the light; a little extra brightness
    /// keeps the models as bright as the printed colours they copy.
    /// </summary>
    private static Rgba Brighter(Rgba colour)
    {
        // One factor for all three channels, so no colour changes its hue by hitting the top first.
        var brightest = Math.Max(colour.R, Math.Max(colour.G, colour.B));
        var factor = brightest == 0 ? 1 : MathF.Min(1 / 0.82f, 255f / brightest);
        byte Lift(byte c) => (byte)Math.Min(255, (int)MathF.Round(c * factor));
        return new Rgba(Lift(colour.R), Lift(colour.G), Lift(colour.B), colour.A);
    }

    private Vector3 NormalOf(Matrix4x4 place, Vector3 normal)
    {
        // A shape's vertices share one placement, so its inverse is worked out once, not per vertex.
        if (place != normalsFor)
        {
            normalsFor = place;
            normalPlace = Matrix4x4.Invert(place, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        }
        var n = Vector3.TransformNormal(normal, normalPlace);
        return n.LengthSquared() < 1e-20f ? Vector3.UnitY : Vector3.Normalize(n);
    }

    /// <summary>Two triangles for every cell of a grid of rows by columns whose rows hold columns + 1 vertices.</summary>
    private void Grid(int start, int rows, int columns)
    {
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                var a = start + (i * (columns + 1)) + j;
                var b = a + columns + 1;
                triangles.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            }
        }
    }

    private void Fan(Matrix4x4 place, Vector3 centre, Vector3 normal, float radius, int slices, Rgba colour) =>
        Fan(place, centre, normal, new Vector2(radius), slices, colour);

    private void Fan(Matrix4x4 place, Vector3 centre, Vector3 normal, Vector2 radius, int slices, Rgba colour)
    {
        var start = vertices.Count;
        Vertex(place, centre, normal, new Vector2(0.5f), colour);
        for (var j = 0; j <= slices; j++)
        {
            var (sin, cos) = MathF.SinCos(2 * MathF.PI * j / slices);
            Vertex(place, centre + new Vector3(sin * radius.X, 0, -cos * radius.Y), normal, new Vector2(0.5f), colour);
            if (j > 0)
            {
                triangles.AddRange(new[] { start, start + j, start + j + 1 });
            }
        }
    }
}
