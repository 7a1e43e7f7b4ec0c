using System.Numerics;
using Tavrina.App.Shell;
using Tavrina.Platform;

namespace Tavrina.App.Shop;

/// <summary>
/// Fits the shop's tab row and lists to the window's shape: in a wide window the row is as wide as the
/// lists, beside the house button; in a narrower one it spans the panel below the house button, so no tab is
/// cut off at the sides or hidden under the house.
/// </summary>
public sealed class ShopLayout : WindowShapeLayout
{
    public const float WideRowWidth = 1500;
    public const float RowHeight = 110;
    public const float WideRowTop = -220;
    public const float TallRowTop = -255;
    public const float WideListTop = -300;
    public const float TallListTop = -335;

    /// <summary>Where the house button in the upper left corner ends, with a little room.</summary>
    public const float HouseRight = 200;

    /// <summary>What the tall row leaves free at each side of the panel.</summary>
    public const float TallMargin = 20;

    public SceneObject? tabRow;
    public List<SceneObject> listPages = new();

    protected override void Arrange(Vector2 size)
    {
        var rowWidth = MathF.Min(WideRowWidth, size.X - (2 * TallMargin));
        // A row that would reach under the house button goes down below it.
        var tall = (size.X - rowWidth) / 2 < HouseRight;
        tabRow?.GetComponent<UiRect>()?.Place(new Vector2(0.5f, 1), new Vector2(rowWidth, RowHeight), new Vector2(0, tall ? TallRowTop : WideRowTop));
        foreach (var page in listPages)
        {
            if (page.GetComponent<UiRect>() is { } rect)
            {
                rect.OffsetMax = new Vector2(rect.OffsetMax.X, tall ? TallListTop : WideListTop);
            }
        }
    }
}
