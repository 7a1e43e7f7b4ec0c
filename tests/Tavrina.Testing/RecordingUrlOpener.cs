using Tavrina.Platform.Services;

namespace Tavrina.Testing;

/// <summary>Stands in for the desktop's handlers where nothing may be launched: keeps the addresses it was given.</summary>
public sealed class RecordingUrlOpener : IUrlOpener, IInAppBrowser
{
    private readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        opened.Add(url);
        return true;
    }

    void IInAppBrowser.Open(string url) => opened.Add(url);
}
