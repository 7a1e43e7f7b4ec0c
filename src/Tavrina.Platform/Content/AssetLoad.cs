namespace Tavrina.Platform;

/// <summary>
/// The load of one asset from a <see cref="ContentBundle"/>, yielded by a routine until it is done. A bundle
/// is already in memory, so a load is done as soon as it is made; the routine that yields it goes on in the
/// next frame.
/// </summary>
public sealed class AssetLoad : IAwaitable
{
    internal AssetLoad(SceneObject? asset)
    {
        Asset = asset;
    }

    public bool IsDone => true;

    /// <summary>
    /// The asset: a template object, which never runs until it is copied into the world with
    /// <see cref="Engine.Instantiate(SceneObject, Transform?)"/>. Null when the bundle has no asset of that name
    /// or was unloaded.
    /// </summary>
    public SceneObject? Asset { get; }
}
