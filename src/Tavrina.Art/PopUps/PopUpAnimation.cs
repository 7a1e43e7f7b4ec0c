using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.Art.PopUps;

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

    /// <summary>How far past its size a piece grows as it pops up, at the most: the peak of <see cref="Overshoot"/>, about a twentieth.</summary>
    public const float Bounce = 0.053f;

    /// <summary>The smallest scale a piece has before it pops, so no matrix of it is ever singular.</summary>
    private const float Flat = 0.001f;

    private readonly List<Part> parts = new();
    private readonly List<Part> popping = new();

    /// <summary>
    /// Animates <paramref name="node"/> (the stage or a piece on it) from where it stands now. A piece that pops grows from
    /// nothing in its turn. <paramref name="frames"/> are the pictures its idle motion chooses between.
    /// A piece on a <paramref name="stand"/> (a parent that leans toward the camera) is carried by it: the idle
    /// motion's shifts move the stand over the ground, so a hop goes up and a swim stays on the water however far
    /// the stand leans, while its turns and stretches stay the piece's own; <paramref name="fold"/> unfolds the
    /// stand from lying on the page as the piece grows, as a pop-up picture stands up.
    /// </summary>
    public void Add(PopUpPiece node, bool pops, Motion? idle = null, bool fold = false, IReadOnlyList<Sprite>? frames = null, PopUpPiece? stand = null)
    {
        var carrier = stand is null ? null : new Carrier(PathFromRoot(stand), stand.Position);
        var part = new Part(PathFromRoot(node), node.Position, node.Rotation, Vector3.One, idle, fold && stand is not null, frames, carrier);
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

    /// <summary>Grows from 0 to 1 over <paramref name="x"/> from 0 to 1, passing about 5% beyond before it settles.</summary>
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
        // A bounce small enough that a piece made to fit under the page's top edge still fits at its peak.
        const float C1 = 1.2f;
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
            var pose = part.Idle?.Invoke(t) ?? PiecePose.Rest;
            var grow = 1f;
            var lift = 1f;
            if (part.Delay is { } delay)
            {
                var x = (t - delay) / PopSeconds;
                grow = MathF.Max(Flat, Overshoot(x));
                // Lying back on the page, then standing up a moment after it starts to grow; it stops at its lean
                // rather than springing past it, so a figure never stands taller than it will stand.
                lift = MathF.Min(1, Overshoot(Math.Clamp((x * 1.25f) - 0.1f, 0, 1)));
            }
            var transform = node.Transform;
            if (part.Stand is { } stand && Resolve(owner, stand.Path) is { } carrier)
            {
                carrier.Transform.LocalPosition = stand.Position + pose.Offset;
                if (part.Fold && carrier.GetComponent<LeanTowardCamera>() is { } lean)
                {
                    lean.Unfolded = lift;
                }
                transform.LocalPosition = part.Position;
            }
            else
            {
                transform.LocalPosition = part.Position + pose.Offset;
            }
            transform.LocalRotation = part.Rotation * pose.Turn;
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

    /// <summary>The child numbers from the content root, whose one child is the stage, down to <paramref name="node"/>.</summary>
    private static int[] PathFromRoot(PopUpPiece node)
    {
        var path = new List<int>();
        for (PopUpPiece? at = node; at is not null; at = at.Parent)
        {
            path.Add(at.Index);
        }
        path.Reverse();
        return path.ToArray();
    }

    /// <summary>A piece and the place it was put; found again from the root by child numbers, so a copy of the page animates its own pieces.</summary>
    private sealed class Part(int[] path, Vector3 position, Quaternion rotation, Vector3 scale, Motion? idle, bool fold, IReadOnlyList<Sprite>? frames, Carrier? stand)
    {
        public int[] Path { get; } = path;

        public Vector3 Position { get; } = position;

        public Quaternion Rotation { get; } = rotation;

        public Vector3 Scale { get; } = scale;

        public Motion? Idle { get; } = idle;

        public bool Fold { get; } = fold;

        public IReadOnlyList<Sprite>? Frames { get; } = frames;

        /// <summary>The leaning stand that carries the piece, when it has one.</summary>
        public Carrier? Stand { get; } = stand;

        /// <summary>When it starts to pop, or null for a piece that is only moved.</summary>
        public float? Delay { get; set; }
    }

    /// <summary>A piece's stand and where it was put, found again from the root by child numbers.</summary>
    private sealed record Carrier(int[] Path, Vector3 Position);
}
