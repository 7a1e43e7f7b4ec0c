namespace Tavrina.Platform.Services;

/// <summary>What a path names once its symbolic links are followed.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    NamedPipe,
    Device,
    Socket,
}
