namespace Tavrina.Platform;

/// <summary>
/// A set of object trees (the assets) that arrives as one file, such as the 3D content of a printed page.
/// Each root is an asset under its name. The objects are templates: they come into the world only as copies.
/// </summary>
public sealed class ContentBundle
{
    private readonly List<SceneObject> roots;
    private readonly IReadOnlyList<Mesh> meshes;
    private readonly IReadOnlyList<Material> materials;
    private readonly IReadOnlyList<Texture2D> pictures;
    private readonly IReadOnlyList<AudioClip> clips;
    private bool unloaded;

    internal ContentBundle(
        string name,
        List<SceneObject> roots,
        IReadOnlyList<Mesh> meshes,
        IReadOnlyList<Material> materials,
        IReadOnlyList<Texture2D> pictures,
        IReadOnlyList<AudioClip> clips)
    {
        Name = name;
        this.roots = roots;
        this.meshes = meshes;
        this.materials = materials;
        this.pictures = pictures;
        this.clips = clips;
        AssetNames = roots.Select(r => r.Name).ToArray();
    }

    public string Name { get; }

    /// <summary>The names of the assets, in the order they were written.</summary>
    public IReadOnlyList<string> AssetNames { get; }

    /// <summary>Loads the asset named <paramref name="name"/>; its <see cref="AssetLoad.Asset"/> is null when there is none or the bundle was unloaded.</summary>
    public AssetLoad LoadAssetAsync(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return new AssetLoad(unloaded ? null : roots.Find(r => r.Name == name));
    }

    /// <summary>
    /// Lets go of the bundle: later loads find nothing. With <paramref name="unloadAllLoadedObjects"/> false,
    /// objects already copied from it keep everything they have. With true, its meshes, materials, sprites and
    /// sound clips are also taken from the objects of the running world that use them, so those draw and play
    /// nothing, as if the bundle's data were gone.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloaded)
        {
            return;
        }
        unloaded = true;
        roots.Clear();
        if (unloadAllLoadedObjects && Engine.Current is { } engine)
        {
            TakeBackFrom(engine);
        }
    }

    /// <summary>The bytes of a bundle named <paramref name="bundleName"/> holding <paramref name="roots"/>, each with everything below it.</summary>
    /// <param name="roots">Templates or live objects; each becomes an asset under its name, which must be its own.</param>
    /// <exception cref="ArgumentException">
    /// The trees hold something a bundle cannot: a component of a kind that is neither stored with its data nor
    /// registered with <see cref="BundleComponents.Register{T}"/>, a picture other than a <see cref="Texture2D"/>, a
    /// broken mesh, a name that is too long, or more than the bundle's limits allow.
    /// </exception>
    public static byte[] Write(string bundleName, IReadOnlyList<SceneObject> roots) => BundleWriter.Write(bundleName, roots);

    /// <summary>Reads the bytes of a bundle back; every object of it is a template.</summary>
    /// <exception cref="InvalidDataException">
    /// The bytes are not a bundle, come from a newer version of the app, are cut short or damaged, exceed the
    /// limits a bundle may have, or hold a component of a kind that is not registered. The message says which.
    /// </exception>
    public static ContentBundle Read(byte[] bytes) => BundleReader.Read(bytes);

    private void TakeBackFrom(Engine engine)
    {
        var ownMeshes = new HashSet<Mesh>(meshes, ReferenceEqualityComparer.Instance);
        var ownMaterials = new HashSet<Material>(materials, ReferenceEqualityComparer.Instance);
        var ownPictures = new HashSet<ITexture>(pictures, ReferenceEqualityComparer.Instance);
        var ownClips = new HashSet<AudioClip>(clips, ReferenceEqualityComparer.Instance);
        foreach (var component in engine.Objects.Components.ToArray())
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            switch (component)
            {
                case MeshFilter { Mesh: { } mesh } filter when ownMeshes.Contains(mesh):
                    filter.Mesh = null;
                    break;
                case MeshRenderer { Material: { } material } renderer when ownMaterials.Contains(material):
                    renderer.Material = null;
                    break;
                case SpriteRenderer { Sprite: { } sprite } renderer when ownPictures.Contains(sprite.Texture):
                    renderer.Sprite = null;
                    break;
                case AudioSource { Clip: { } clip } source when ownClips.Contains(clip):
                    source.Stop();
                    source.Clip = null;
                    break;
            }
        }
    }
}
