using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Art.Models;

/// <summary>
/// One page's animation: the pieces pop up from the paper one after another, each growing past its size
/// and settling back, and then move gently for as long as the page is in view. It is one long clip that
/// does not loop, so a page found again starts over with its pop-up.
/// </summary>
internal sealed class PopUpAnimation
{
    /// <summary>Ten minutes: longer than anyone looks at one page.</summary>
    public const float Length = 600;

    /// <summary>How long one piece takes to pop up.</summary>
    public const float PopSeconds = 0.45f;

    /// <summary>By when the last piece has begun to pop, so the whole page stands within about a second and a half.</summary>
    public const float LastStart = 1.05f;

    /// <summary>The smallest scale a piece has before it pops, so no matrix of it is ever singular.</summary>
    private const float Flat = 0.001f;

    private readonly SceneObject root;
    private readonly List<Part> parts = new();
    private readonly List<Part> popping = new();

    public PopUpAnimation(SceneObject root)
    {
        this.root = root;
    }

    /// <summary>
    /// Animates <paramref name="node"/> (below the root) from where it stands now. A piece that pops grows from
    /// nothing in its turn; <paramref name="fold"/> also swings it up from lying on the page, as a pop-up
    /// picture unfolds. <paramref name="frames"/> are the pictures its idle motion chooses between.
    /// </summary>
    public void Add(SceneObject node, bool pops, Motion? idle = null, bool fold = false, IReadOnlyList<Sprite>? frames = null)
    {
        var part = new Part(PathFromRoot(node), node.Transform.LocalPosition, node.Transform.LocalRotation, node.Transform.LocalScale, idle, fold, frames);
        parts.Add(part);
        if (pops)
        {
            popping.Add(part);
        }
    }

    public AnimationClip ToClip(string name)
    {
        var step = popping.Count > 1 ? MathF.Min(0.12f, LastStart / (popping.Count - 1)) : 0;
        for (var i = 0; i < popping.Count; i++)
        {
            popping[i].Delay = i * step;
        }
        var all = parts.ToArray();
        return new AnimationClip(name, Length, (owner, t) => Apply(owner, all, t));
    }

    /// <summary>Grows from 0 to 1 over <paramref name="x"/> from 0 to 1, passing about 10% beyond before it settles.</summary>
    public static float Overshoot(float x)
    {
        if (x <= 0)
        {
            return 0;
        }
        if (x >= 1)
        {
            return 1;
        }
        const float C1 = 1.70158f;
        const float C3 = C1 + 1;
        var u = x - 1;
        return 1 + (C3 * u * u * u) + (C1 * u * u);
    }

    private static void Apply(SceneObject owner, Part[] parts, float t)
    {
        foreach (var part in parts)
        {
            if (Resolve(owner, part.Path) is not { } node)
            {
                continue;
            }
            var pose = part.Idle?.Invoke(t) ?? PartPose.Rest;
            var grow = 1f;
            var turn = part.Rotation * pose.Turn;
            if (part.Delay is { } delay)
            {
                var x = (t - delay) / PopSeconds;
                grow = MathF.Max(Flat, Overshoot(x));
                if (part.Fold)
                {
                    // Lying back on the page, then standing up a moment after it starts to grow.
                    var lift = Overshoot(Math.Clamp((x * 1.25f) - 0.1f, 0, 1));
                    turn = part.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, (1 - lift) * 1.4f) * pose.Turn;
                }
            }
            var transform = node.Transform;
            transform.LocalPosition = part.Position + pose.Offset;
            transform.LocalRotation = turn;
            transform.LocalScale = part.Scale * pose.Stretch * grow;
            if (part.Frames is { Count: > 0 } frames && node.GetComponent<SpriteRenderer>() is { } picture)
            {
                var frame = frames[((pose.Frame % frames.Count) + frames.Count) % frames.Count];
                if (!ReferenceEquals(picture.Sprite, frame))
                {
                    picture.Sprite = frame;
                }
            }
        }
    }

    private static SceneObject? Resolve(SceneObject owner, int[] path)
    {
        var node = owner.Transform;
        foreach (var index in path)
        {
            if (index >= node.ChildCount)
            {
                return null;
            }
            node = node.GetChild(index);
        }
        return node.Owner;
    }

    private int[] PathFromRoot(SceneObject node)
    {
        var path = new List<int>();
        for (var at = node; at != root; at = at.Parent ?? throw new ArgumentException($"'{node.Name}' is not below '{root.Name}'.", nameof(node)))
        {
            path.Add(at.Transform.SiblingIndex);
        }
        path.Reverse();
        return path.ToArray();
    }

    /// <summary>A piece and the place it was put; found again from the root by child numbers, so a copy of the page animates its own pieces.</summary>
    private sealed class Part(int[] path, Vector3 position, Quaternion rotation, Vector3 scale, Motion? idle, bool fold, IReadOnlyList<Sprite>? frames)
    {
        public int[] Path { get; } = path;

        public Vector3 Position { get; } = position;

        public Quaternion Rotation { get; } = rotation;

        public Vector3 Scale { get; } = scale;

        public Motion? Idle { get; } = idle;

        public bool Fold { get; } = fold;

        public IReadOnlyList<Sprite>? Frames { get; } = frames;

        /// <summary>When it starts to pop, or null for a piece that is only moved.</summary>
        public float? Delay { get; set; }
    }
}
