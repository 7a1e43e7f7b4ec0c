namespace Tavrina.Platform;

/// <summary>
/// The largest things a content bundle may hold. Reading checks every length against these before it
/// takes any memory, so a damaged or hostile file is refused instead of exhausting the device.
/// </summary>
internal static class BundleLimits
{
    /// <summary>Names of the bundle, objects, tags, shaders, parameters and component kinds.</summary>
    public const int MaxNameLength = 256;

    /// <summary>Entries of one array: vertices, triangle indices, sound samples.</summary>
    public const int MaxArrayLength = 8 * 1024 * 1024;

    /// <summary>Levels of objects below a root.</summary>
    public const int MaxDepth = 64;

    /// <summary>Bytes of one embedded PNG picture.</summary>
    public const int MaxPngBytes = 16 * 1024 * 1024;

    /// <summary>Pixels of all the pictures of one bundle together, once decoded (four bytes each).</summary>
    public const long MaxTotalPixels = 32L * 1024 * 1024;

    /// <summary>Bytes of a whole bundle file.</summary>
    public const int MaxBundleBytes = 512 * 1024 * 1024;

    /// <summary>
    /// Bytes of a bundle as it is downloaded. The app's page bundles take under 100 KB; this leaves room for
    /// content with pictures of many megapixels, while a host that sends without end is stopped before the
    /// download takes a large share of the device's memory.
    /// </summary>
    public const int MaxDownloadBytes = 64 * 1024 * 1024;

    /// <summary>Objects of one bundle, all trees together.</summary>
    public const int MaxObjects = 65_536;

    /// <summary>Components of one object.</summary>
    public const int MaxComponentsPerObject = 256;

    /// <summary>Entries of each shared table: pictures, meshes, materials, sound clips.</summary>
    public const int MaxTableEntries = 65_536;

    /// <summary>Named vectors or textures of one material.</summary>
    public const int MaxMaterialParameters = 256;
}
