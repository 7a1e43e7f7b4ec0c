using Tavrina.Platform;

namespace Tavrina.App.Game;

/// <summary>Puts the object's renderer into a sorting layer and order set in the scene.</summary>
public sealed class SetSpriteSorting : Component
{
    public string sortingLayerName = "Default";
    public int sortingOrder;

    public void Refresh()
    {
        if (GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.SortingLayerName = sortingLayerName;
            renderer.SortingOrder = sortingOrder;
        }
    }

    protected override void OnStart() => Refresh();
}
