namespace Tavrina.Platform.Tests.Content;

/// <summary>A component of the app's own kind, which a bundle holds by its registered name.</summary>
internal sealed class PageMarker : Component
{
    public int Touched { get; set; }
}

/// <summary>A component nobody registered: bundles must refuse it.</summary>
internal sealed class Unregistered : Component
{
}
