using System.Numerics;

namespace Tavrina.Platform.Skeletal;

/// <summary>
/// One textured quad of a skeleton. <see cref="Pivot"/> is the point the quad turns about, as a
/// fraction of its size from the lower-left corner; <see cref="RestOffset"/> places that pivot in
/// the parent's pivot space (or the body's space for a root part).
/// </summary>
public sealed record BodyPart(
    string Name,
    Vector2 Size,
    Vector2 Pivot,
    string? Parent,
    Vector2 RestOffset,
    int DrawOrder,
    Rect UvRect);
