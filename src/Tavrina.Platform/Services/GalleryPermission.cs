namespace Tavrina.Platform.Services;

/// <summary>What the gallery answers when asked to keep a picture.</summary>
public enum GalleryPermission
{
    /// <summary>The picture was not kept: access was refused, or it could not be written.</summary>
    Denied,

    Granted,

    /// <summary>The user has not decided yet and should be asked for access.</summary>
    ShouldAsk,
}
