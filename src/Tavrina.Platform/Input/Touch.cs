using System.Numerics;

namespace Tavrina.Platform;

/// <summary>One finger on the screen in this frame; positions are screen pixels with y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
