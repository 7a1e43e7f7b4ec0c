using System.Numerics;

namespace Tavrina.Art.PopUps;

/// <summary>A face on a cut-out's picture: its centre in metres from the picture's pivot and its radius.</summary>
public readonly record struct CutOutFace(Vector2 Centre, float Radius);
