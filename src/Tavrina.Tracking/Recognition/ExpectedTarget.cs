namespace Tavrina.Tracking.Recognition;

/// <summary>What a page's tracker data should hold: its name and the printed page's size, for rebuilding it when it cannot be read.</summary>
public sealed record ExpectedTarget(string Name, float Width, float Height);
