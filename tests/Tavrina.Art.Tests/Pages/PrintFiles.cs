using Tavrina.Art.Pages;

namespace Tavrina.Art.Tests.Pages;

/// <summary>Writes every print file once into a fresh folder for the tests that read them, and removes it afterwards.</summary>
public sealed class PrintFiles : IDisposable
{
    public PrintFiles()
    {
        Folder = Path.Combine(Path.GetTempPath(), "tavrina-print-" + Guid.NewGuid().ToString("N"), "not-yet-made");
        Paths = PageAssets.WriteAll(Folder);
    }

    public string Folder { get; }

    public IReadOnlyList<string> Paths { get; }

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(Folder)!, recursive: true);
}
