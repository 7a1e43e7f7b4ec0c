namespace Tavrina.Desktop.Tests.Window;

/// <summary>The window library holds one window per process, so the tests that open one here take turns.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window in the test process";
}
