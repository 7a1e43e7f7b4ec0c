using Tavrina.Platform;

namespace Tavrina.App.Ar;

// The scenes know this component by its lower-case name.
#pragma warning disable CS8981
/// <summary>Opens the story tracker's gate when its object starts, for trying the story scene without its downloader.</summary>
public sealed class test : Component
{
    protected override void OnStart() => ImageTrackerSample.enabled = true;
}
#pragma warning restore CS8981
