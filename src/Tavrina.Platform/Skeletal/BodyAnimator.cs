namespace Tavrina.Platform.Skeletal;

/// <summary>
/// Plays animation types on a skeletal body and rebuilds its mesh every frame into the
/// <see cref="MeshFilter"/> of the child "Body", which it creates when the object has none.
/// </summary>
public sealed class BodyAnimator : Component
{
    public const string BodyChildName = "Body";

    private readonly HashSet<string> warnedNames = new(StringComparer.Ordinal);
    private Mesh? mesh;

    /// <summary>Where type names are looked up; the shipped bodies unless set.</summary>
    public SkeletalData? Data { get; set; }

    /// <summary>Multiplies the playing speed of every variant; 2 plays twice as fast.</summary>
    public float FrameRateFactor { get; set; } = 1;

    /// <summary>The material given to a "Body" child this animator creates.</summary>
    public Material? BodyMaterial { get; set; }

    public AnimationType? CurrentType { get; private set; }

    public Direction CurrentDirection { get; private set; } = Direction.Right;

    public AnimationVariant? CurrentVariant => CurrentType?.VariantFor(CurrentDirection);

    /// <summary>Seconds of animation played since the current type or direction started, after <see cref="FrameRateFactor"/>.</summary>
    public float Time { get; private set; }

    /// <summary>A non-looping animation has reached its last frame.</summary>
    public bool IsFinished => CurrentVariant is { Loop: false } variant && Time >= variant.Duration;

    public Mesh? BodyMesh => mesh;

    /// <summary>
    /// Starts <paramref name="typeName"/> facing <paramref name="direction"/>. Playing what already
    /// plays goes on from where it is, so game code may call this every frame; <paramref name="restart"/>
    /// starts it over. An unknown name is logged once and the current animation keeps playing.
    /// </summary>
    public bool Play(string typeName, Direction direction, bool restart = false)
    {
        var type = (Data ??= SkeletalData.Shipped).FindType(typeName);
        if (type is null)
        {
            if (warnedNames.Add(typeName))
            {
                Owner.Engine?.Log.Warning($"'{Owner.Name}' has no body animation called '{typeName}'; it keeps playing what it was.");
            }
            return false;
        }
        var changed = !ReferenceEquals(type, CurrentType) || CurrentType.VariantFor(direction) != CurrentVariant;
        CurrentType = type;
        CurrentDirection = direction;
        if (changed || restart)
        {
            Time = 0;
        }
        return true;
    }

    /// <summary>Plays on by <paramref name="seconds"/> of game time and rebuilds the body mesh.</summary>
    public void Advance(float seconds)
    {
        Time += seconds * FrameRateFactor;
        if (CurrentVariant is { Loop: true } variant && variant.Duration > 0 && Time >= variant.Duration)
        {
            // Wrapped here rather than only when sampling, so Time stays small after hours of play.
            Time %= variant.Duration;
        }
        Rebuild();
    }

    /// <summary>Writes the current pose into the "Body" mesh without moving time on.</summary>
    public void Rebuild()
    {
        if (CurrentType is not { } type)
        {
            return;
        }
        var filter = BodyFilter();
        if (mesh is null || !ReferenceEquals(filter.Mesh, mesh))
        {
            mesh = filter.Mesh ?? new Mesh { Name = type.Skeleton.Name };
            filter.Mesh = mesh;
        }
        BodyMeshBuilder.Build(type.Skeleton, CurrentVariant, Time, mesh);
    }

    protected internal override void OnFrame() => Advance(Engine.Time.DeltaTime);

    protected internal override Component CloneForInstantiate()
    {
        var copy = (BodyAnimator)base.CloneForInstantiate();
        copy.mesh = null;
        return copy;
    }

    private MeshFilter BodyFilter()
    {
        var body = Owner.Find(BodyChildName) ?? Owner.CreateChild(BodyChildName);
        if (body.GetComponent<MeshFilter>() is { } filter)
        {
            return filter;
        }
        filter = body.AddComponent<MeshFilter>();
        if (body.GetComponent<MeshRenderer>() is null)
        {
            body.AddComponent<MeshRenderer>().Material = BodyMaterial;
        }
        return filter;
    }
}
