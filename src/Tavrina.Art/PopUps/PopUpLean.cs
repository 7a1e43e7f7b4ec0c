namespace Tavrina.Art.PopUps;

/// <summary>
/// How a pop-up piece leans toward the camera, as a pop-up book's figures lean toward the reader: back by
/// <see cref="MinDegrees"/> to <see cref="MaxDegrees"/>, turned by at most <see cref="MaxTurnDegrees"/>, and
/// <see cref="Growth"/> larger seen from straight above.
/// </summary>
public readonly record struct PopUpLean(float MinDegrees, float MaxDegrees, float MaxTurnDegrees, float Growth);
