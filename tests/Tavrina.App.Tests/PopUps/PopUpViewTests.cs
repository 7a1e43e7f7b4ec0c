using System.Numerics;
using Tavrina.Art.PopUps;
using Tavrina.Platform;

namespace Tavrina.App.Tests.PopUps;

/// <summary>
/// What a child's camera sees of each page's pop-up content, from straight over the page (a laptop's webcam
/// with the book held up to it) to a steep tilt across it, and turned around it: the figures face the camera
/// near enough to read, no prop hides a face, and nothing stands up past the page's top edge.
/// </summary>
public sealed class PopUpViewTests
{
    /// <summary>
    /// The most a figure's face may be turned from the line to the camera, in degrees: at 35° it is still seen at
    /// more than four fifths of its width, and a smear starts well beyond.
    /// </summary>
    private const float ReadableDegrees = 35;

    /// <summary>How far below the paper a piece may reach before it shows through the page: a millimetre.</summary>
    private const float Paper = 0.001f;

    /// <summary>How far above the top edge a point may be seen on the paper, in metres: a tenth of a millimetre, for rounding.</summary>
    private const float EdgeTolerance = 0.0001f;

    private static readonly int[] Pages = Enumerable.Range(1, 12).ToArray();

    /// <summary>Tilts from straight over the page (0) to past the camera's steepest, and turns around it either way.</summary>
    public static TheoryData<float, float> Views()
    {
        var views = new TheoryData<float, float>();
        foreach (var tilt in new[] { 0f, 15, 30, 45, 65, 70 })
        {
            foreach (var turn in new[] { 0f, 30, -30, 60, -60 })
            {
                views.Add(tilt, turn);
            }
        }
        return views;
    }

    /// <summary>The views a child holds the book in most: head on, at a slant and steeply, straight and turned a little.</summary>
    public static TheoryData<float, float> UsualViews()
    {
        var views = new TheoryData<float, float>();
        foreach (var tilt in new[] { 0f, 30, 65 })
        {
            foreach (var turn in new[] { 0f, 30, -30 })
            {
                views.Add(tilt, turn);
            }
        }
        return views;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_figure_faces_the_camera_near_enough_to_read_and_stays_upright(float tilt, float turn)
    {
        var faults = new List<string>();
        foreach (var page in Pages)
        {
            var view = new PageInView(page);
            foreach (var t in PageInView.Settled)
            {
                view.Look(tilt, turn, t);
                foreach (var picture in view.Renderers.OfType<SpriteRenderer>())
                {
                    // A wing beats about the body, so the body's stand is what must face the camera.
                    var stand = picture.Transform.Parent!;
                    var face = stand.Parent!.Owner.Name.EndsWith("Wing", StringComparison.Ordinal) ? stand : picture.Transform;
                    var centre = Centre(picture);
                    var toCamera = Vector3.Normalize(view.CameraPosition - centre);
                    var facing = Vector3.Normalize(face.TransformDirection(-Vector3.UnitZ));
                    var degrees = MathF.Acos(Math.Clamp(Vector3.Dot(facing, toCamera), -1, 1)) * 180 / MathF.PI;
                    if (degrees > ReadableDegrees && picture.Transform.LossyScale.Y > 0.5f)
                    {
                        faults.Add($"page {page} at {t} s: {picture.Owner.Path} is {degrees:0} degrees off the camera");
                    }
                    // Up the picture stays up out of the paper (whose +z goes into it), so nothing stands on its head or sinks.
                    if (Vector3.Dot(picture.Transform.Up, view.OutOfThePaper) <= 0)
                    {
                        faults.Add($"page {page} at {t} s: {picture.Owner.Path} is upside down or lies under the paper");
                    }
                }
            }
        }

        NoneOf(faults);
    }

    [Theory]
    [MemberData(nameof(UsualViews))]
    public void No_prop_hides_a_face_of_Tavrina_or_the_animals(float tilt, float turn)
    {
        var hidden = new List<string>();
        var faces = 0;
        foreach (var page in Pages)
        {
            var view = new PageInView(page);
            foreach (var t in PageInView.Settled)
            {
                view.Look(tilt, turn, t);
                var props = view.Renderers.OfType<MeshRenderer>().Select(r => (Renderer: r, Triangles: PageInView.TrianglesOf(r).ToArray())).ToList();
                foreach (var picture in view.Renderers.OfType<SpriteRenderer>())
                {
                    if (picture.Sprite is not { } sprite || PopUpContent.FaceOn(sprite) is not { } face)
                    {
                        continue;
                    }
                    faces++;
                    foreach (var spot in FaceSpots(face))
                    {
                        var point = picture.Transform.TransformPoint(new Vector3(spot, 0));
                        if (props.FirstOrDefault(p => Blocks(p.Triangles, view.CameraPosition, point)) is { Renderer: { } prop })
                        {
                            hidden.Add($"page {page} at {t} s: {prop.Owner.Path} is in front of {picture.Owner.Path}'s face");
                            break;
                        }
                    }
                }
            }
        }

        Assert.True(faces >= 12 * PageInView.Settled.Length, $"only {faces} faces were looked at");
        NoneOf(hidden.Distinct().ToList());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(65)]
    public void Nothing_is_seen_above_the_top_edge_of_the_page(float tilt)
    {
        var above = new List<string>();
        foreach (var page in Pages)
        {
            var view = new PageInView(page);
            foreach (var t in PageInView.Throughout)
            {
                view.Look(tilt, 0, t);
                foreach (var renderer in view.Renderers)
                {
                    var highest = PageInView.PointsOf(renderer).Max(p => view.SeenOnPaperUpThePage(p) ?? float.PositiveInfinity);
                    if (highest > PageInView.TopEdge + EdgeTolerance)
                    {
                        above.Add($"page {page} at {t} s: {renderer.Owner.Path} {(highest - PageInView.TopEdge) * 1000:0.0} mm past the top edge");
                    }
                }
            }
        }

        NoneOf(above);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(30, 45)]
    [InlineData(65, 0)]
    [InlineData(70, -60)]
    public void Every_piece_stays_on_or_above_the_paper_while_it_leans_toward_the_camera(float tilt, float turn)
    {
        var below = new List<string>();
        foreach (var page in Pages)
        {
            var view = new PageInView(page);
            foreach (var t in PageInView.Throughout)
            {
                view.Look(tilt, turn, t);
                foreach (var renderer in view.Renderers)
                {
                    var lowest = PageInView.PointsOf(renderer).Min(view.Height);
                    if (lowest < -Paper)
                    {
                        below.Add($"page {page} at {t} s: {renderer.Owner.Path} {-lowest * 1000:0.0} mm into the page");
                    }
                }
            }
        }

        NoneOf(below);
    }

    /// <summary>Fails with every fault found, one a line, so a run shows all that is wrong at once.</summary>
    private static void NoneOf(IReadOnlyCollection<string> faults) =>
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults.Take(60)));

    private static Vector3 Centre(SpriteRenderer picture)
    {
        var sprite = picture.Sprite!;
        var middle = (new Vector2(0.5f) - sprite.Pivot) * sprite.WorldSize;
        return picture.Transform.TransformPoint(new Vector3(middle, 0));
    }

    /// <summary>The middle of a face and four points round it, well inside its edge.</summary>
    private static IEnumerable<Vector2> FaceSpots(CutOutFace face)
    {
        var r = face.Radius * 0.6f;
        return new[] { face.Centre, face.Centre + new Vector2(r, 0), face.Centre - new Vector2(r, 0), face.Centre + new Vector2(0, r), face.Centre - new Vector2(0, r) };
    }

    /// <summary>Whether a triangle crosses the line of sight from <paramref name="eye"/> to <paramref name="point"/> before it.</summary>
    private static bool Blocks((Vector3 A, Vector3 B, Vector3 C)[] triangles, Vector3 eye, Vector3 point)
    {
        var along = point - eye;
        var length = along.Length();
        var direction = along / length;
        // A millimetre short of the face, so a piece the figure holds against itself does not count as in front.
        var reach = length - 0.001f;
        foreach (var (a, b, c) in triangles)
        {
            var edge1 = b - a;
            var edge2 = c - a;
            var p = Vector3.Cross(direction, edge2);
            var det = Vector3.Dot(edge1, p);
            if (MathF.Abs(det) < 1e-12f)
            {
                continue;
            }
            var inverse = 1 / det;
            var s = eye - a;
            var u = Vector3.Dot(s, p) * inverse;
            if (u < 0 || u > 1)
            {
                continue;
            }
            var q = Vector3.Cross(s, edge1);
            var v = Vector3.Dot(direction, q) * inverse;
            if (v < 0 || u + v > 1)
            {
                continue;
            }
            var distance = Vector3.Dot(edge2, q) * inverse;
            if (distance > 0 && distance < reach)
            {
                return true;
            }
        }
        return false;
    }
}
