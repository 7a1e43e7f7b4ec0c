using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// What a box cast met first: the collider, the point on its surface, how far the box travelled
/// and the normal of the face it met (zero when the box started inside it).
/// </summary>
public readonly record struct BoxCastHit(BoxCollider2D Collider, Vector2 Point, float Distance, Vector2 Normal);
