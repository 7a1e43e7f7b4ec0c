using System.Numerics;
using Tavrina.App.Scenes;
using Tavrina.Art.PopUps;
using Tavrina.Platform;

namespace Tavrina.App.Tests.PopUps;

/// <summary>
/// One story page's pop-up content on a page target (x right, y up the page, +z into the paper) that lies tilted
/// and away from the origin, as the tracker leaves it, with a camera circling it as a child's camera does: tilted
/// from straight over the page toward the reader and turned around it, 45 cm from its centre. Each look poses the
/// animation at a moment and runs one frame, so the figures lean toward the camera; they follow it at once here,
/// as after the camera has rested a moment. Places are read back in the page's own terms.
/// </summary>
internal sealed class PageInView
{
    public const float Distance = 0.45f;

    /// <summary>The page's top edge, in metres up the page from its centre.</summary>
    public const float TopEdge = 0.297f / 2;

    /// <summary>How opaque a pixel of a picture must be to count as seen: a quarter, so a faint soft edge does not.</summary>
    private const byte Visible = 64;

    private static readonly Dictionary<Sprite, (Vector2 Low, Vector2 High)> Painted = new(ReferenceEqualityComparer.Instance);

    private readonly Engine engine = new(new TestServices());
    private readonly SceneObject camera;
    private readonly AnimationClip clip;

    public PageInView(int page)
    {
        camera = engine.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        Target = engine.Create("PageTarget");
        Target.Transform.Position = new Vector3(0.1f, -0.2f, 0.5f);
        Target.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -1.1f, 0.2f);
        Content = PopUpKit.Content(Target, PopUpContent.ForPage(page));
        clip = Content.GetComponent<AnimationPlayer>()!.Clip!;
        foreach (var lean in Content.GetComponentsInChildren<LeanTowardCamera>(includeInactive: true))
        {
            lean.SettleSeconds = 0;
        }
    }

    public SceneObject Target { get; }

    public SceneObject Content { get; }

    public Vector3 CameraPosition => camera.Transform.Position;

    /// <summary>Up out of the paper, in the world.</summary>
    public Vector3 OutOfThePaper => Target.Transform.TransformDirection(-Vector3.UnitZ);

    /// <summary>The moments after the pop-up: the pieces stand and move gently.</summary>
    public static float[] Settled => new[] { 2.5f, 4.1f, 7.3f, 11.6f };

    /// <summary>Moments from the first frame on, the pop-up included.</summary>
    public static float[] Throughout => new[] { 0, 0.1f, 0.2f, 0.35f, 0.5f, 0.7f, 0.9f, 1.2f, 1.6f, 2, 3.7f, 11.1f, 47.3f, 599 };

    /// <summary>
    /// The camera tilted <paramref name="tilt"/> degrees from straight over the page toward the reader and turned
    /// <paramref name="turn"/> degrees anticlockwise around it, the content posed at <paramref name="seconds"/>.
    /// </summary>
    public void Look(float tilt, float turn, float seconds)
    {
        var (sinTurn, cosTurn) = MathF.SinCos(turn * MathF.PI / 180);
        var (sinTilt, cosTilt) = MathF.SinCos(tilt * MathF.PI / 180);
        var forward = new Vector3(-sinTurn * sinTilt, cosTurn * sinTilt, cosTilt);
        var up = new Vector3(-sinTurn * cosTilt, cosTurn * cosTilt, -sinTilt);
        camera.Transform.Position = Target.Transform.TransformPoint(-Distance * forward);
        camera.Transform.Rotation = Target.Transform.Rotation * Rotations.LookRotation(forward, up);
        clip.Apply(Content, seconds);
        engine.Step(1 / 60f);
    }

    public IEnumerable<Renderer> Renderers => Content.GetComponentsInChildren<Renderer>(includeInactive: true);

    /// <summary>How far above the paper a world point is (the page's +z goes into it).</summary>
    public float Height(Vector3 world) => -Target.Transform.InverseTransformPoint(world).Z;

    /// <summary>
    /// Where the line of sight through <paramref name="world"/> meets the paper, in metres up the page; null when it
    /// never does (the point is above the horizon), which is above every edge of the page.
    /// </summary>
    public float? SeenOnPaperUpThePage(Vector3 world)
    {
        var eye = Target.Transform.InverseTransformPoint(CameraPosition);
        var along = Target.Transform.InverseTransformPoint(world) - eye;
        if (along.Z <= 1e-9f)
        {
            return null;
        }
        var s = -eye.Z / along.Z;
        return eye.Y + (s * along.Y);
    }

    /// <summary>The world points a renderer draws at: a mesh's vertices, the corners round a sprite's painted pixels.</summary>
    public static IEnumerable<Vector3> PointsOf(Renderer renderer)
    {
        var matrix = renderer.Transform.LocalToWorldMatrix;
        if (renderer is SpriteRenderer { Sprite: { } sprite } picture)
        {
            var (low, high) = PaintedPart(sprite);
            if (picture.FlipX)
            {
                (low.X, high.X) = (1 - high.X, 1 - low.X);
            }
            var size = sprite.WorldSize;
            var min = (low - sprite.Pivot) * size;
            var max = (high - sprite.Pivot) * size;
            return new[] { min, new Vector2(max.X, min.Y), new Vector2(min.X, max.Y), max }
                .Select(c => Vector3.Transform(new Vector3(c, 0), matrix));
        }
        var mesh = renderer.GetComponent<MeshFilter>()?.Mesh;
        return (mesh?.Vertices ?? Array.Empty<Vector3>()).Select(v => Vector3.Transform(v, matrix)).DefaultIfEmpty(renderer.Transform.Position);
    }

    /// <summary>The part of a sprite's picture that is painted (seen, not clear or nearly), as fractions of its width and height from its lower left.</summary>
    private static (Vector2 Low, Vector2 High) PaintedPart(Sprite sprite)
    {
        lock (Painted)
        {
            if (Painted.TryGetValue(sprite, out var known))
            {
                return known;
            }
        }
        var part = (Vector2.Zero, Vector2.One);
        if (sprite.Texture is Texture2D texture)
        {
            var low = new Vector2(float.PositiveInfinity);
            var high = new Vector2(float.NegativeInfinity);
            for (var y = 0; y < texture.Height; y++)
            {
                for (var x = 0; x < texture.Width; x++)
                {
                    if (texture.GetPixel(x, y).A >= Visible)
                    {
                        low = Vector2.Min(low, new Vector2(x, y));
                        high = Vector2.Max(high, new Vector2(x + 1, y + 1));
                    }
                }
            }
            if (low.X <= high.X)
            {
                var pixels = new Vector2(texture.Width, texture.Height);
                part = (low / pixels, high / pixels);
            }
        }
        lock (Painted)
        {
            Painted[sprite] = part;
        }
        return part;
    }

    /// <summary>The triangles of a mesh renderer in world space.</summary>
    public static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> TrianglesOf(MeshRenderer renderer)
    {
        if (renderer.GetComponent<MeshFilter>()?.Mesh is not { } mesh)
        {
            yield break;
        }
        var matrix = renderer.Transform.LocalToWorldMatrix;
        var points = mesh.Vertices.Select(v => Vector3.Transform(v, matrix)).ToArray();
        var triangles = mesh.Triangles;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            yield return (points[triangles[i]], points[triangles[i + 1]], points[triangles[i + 2]]);
        }
    }
}
