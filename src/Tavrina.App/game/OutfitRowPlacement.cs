using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Game;

/// <summary>
/// Keeps the dress row clear of her: along the bottom of a wide window, where she stands higher up,
/// and under the start button in a tall one, where she stands near the bottom.
/// </summary>
public sealed class OutfitRowPlacement : Component
{
    public static readonly Vector2 Size = new(1000, 330);

    protected override void OnLateFrame()
    {
        var tall = Engine.Screen.Height > Engine.Screen.Width;
        var rect = GetComponent<UiRect>()!;
        if (tall)
        {
            rect.Place(new Vector2(0.5f, 0.5f), Size, new Vector2(0, -260));
        }
        else
        {
            rect.Place(new Vector2(0.5f, 0), Size, new Vector2(0, 200));
        }
    }
}
