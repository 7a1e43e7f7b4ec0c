namespace Tavrina.Tracking.Scene;

/// <summary>Where a page target's tracker data file lives.</summary>
public enum StorageKind
{
    /// <summary>A path relative to the app package's folder of raw data files.</summary>
    Package = 0,

    /// <summary>An absolute file path.</summary>
    Absolute = 1,
}
