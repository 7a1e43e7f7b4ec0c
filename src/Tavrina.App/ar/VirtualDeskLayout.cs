using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Ar;

/// <summary>
/// Shows the page arrows, the start button and the crayon box only while the camera is the virtual one,
/// and keeps them and the virtual-camera notice clear of the home button (upper left), the hint along
/// the bottom, the Done and Coloring buttons (lower right) and the page in the middle. In a wide window
/// the arrows stand at the sides and the crayons in a column on the left; in a tall one the crayons lie
/// in two rows under the notice and the arrows sit low, above the hint. There the colouring scene's Done and
/// Coloring buttons take the bottom's right half, so its hint, shown only while no page is in view, rises above them.
/// </summary>
public sealed class VirtualDeskLayout : Component
{
    public const float ArrowSize = 200;
    public const float CornerButtonSize = 150;
    public const float TileSize = 110;
    public const float TileGap = 14;
    public const float TrayPadding = 18;

    /// <summary>The hint's card, narrow enough for a tall window's 1080 units.</summary>
    public static readonly Vector2 HintSize = new(1000, 130);

    // Under the home button and its shadow, which reach 195 units down from the top.
    private const float TrayTop = 210;
    private const float Margin = 30;

    // The arrows' and the hint's middles above the bottom edge; the hint clears the arrows in a tall window.
    private const float ArrowsUp = 285;
    private const float HintUp = 100;

    // Above the Done and Coloring buttons, which reach 300 units up, and the arrows beside them.
    private const float RaisedHintUp = 470;

    // The Done and Coloring buttons stand within 450 units of the right edge.
    private const float LowerRightReserve = 480;

    public VirtualCameraControl? control;

    public SceneObject? notice;
    public SceneObject? hint;
    public SceneObject? next;
    public SceneObject? prev;
    public SceneObject? start;

    /// <summary>The crayon box's tray, in the colouring scene only.</summary>
    public SceneObject? tray;

    /// <summary>The tray's crayons, then its tools (the two sizes, the eraser, the clean page), in reading order.</summary>
    public List<SceneObject> crayons = [];
    public List<SceneObject> tools = [];

    /// <summary>Whether the lower right corner holds the colouring scene's Done and Coloring buttons.</summary>
    public bool lowerRightTaken;

    private static float Pitch => TileSize + TileGap;

    protected override void OnLateFrame()
    {
        var shown = control?.Camera is not null;
        next?.SetActive(shown);
        prev?.SetActive(shown);
        start?.SetActive(shown);
        tray?.SetActive(shown);
        var tall = Engine.Screen.Height > Engine.Screen.Width;
        var columns = tall ? Math.Max(1, crayons.Count) : 2;
        var rows = Rows(crayons.Count, columns) + Rows(tools.Count, columns);
        var traySize = new Vector2(Span(Math.Min(columns, Math.Max(crayons.Count, tools.Count))), Span(rows)) + new Vector2(2 * TrayPadding);
        Place(notice, new Vector2(0.5f, 1), new Vector2(tall ? 660 : 1000, 140), new Vector2(0, -95));
        Place(start, Vector2.One, new Vector2(CornerButtonSize), new Vector2(-110, -110));
        if (tall)
        {
            Place(tray, new Vector2(0.5f, 1), traySize, new Vector2(0, -TrayTop), new Vector2(0.5f, 1));
            // Low, above the hint, and left of the Done and Coloring buttons where they stand.
            Place(next, Vector2.Zero, new Vector2(ArrowSize), new Vector2(Margin + (ArrowSize / 2), ArrowsUp));
            if (lowerRightTaken)
            {
                Place(prev, Vector2.Zero, new Vector2(ArrowSize), new Vector2(Margin + ArrowSize + 40 + (ArrowSize / 2), ArrowsUp));
                Place(hint, new Vector2(0.5f, 0), HintSize, new Vector2(0, RaisedHintUp));
            }
            else
            {
                Place(prev, new Vector2(1, 0), new Vector2(ArrowSize), new Vector2(-Margin - (ArrowSize / 2), ArrowsUp));
                Place(hint, new Vector2(0.5f, 0), HintSize, new Vector2(0, HintUp));
            }
        }
        else
        {
            Place(tray, new Vector2(0, 1), traySize, new Vector2(Margin, -TrayTop), new Vector2(0, 1));
            var besideTray = tray is null ? Margin : Margin + traySize.X + Margin;
            Place(next, new Vector2(0, 0.5f), new Vector2(ArrowSize), new Vector2(besideTray + (ArrowSize / 2), 0));
            Place(prev, new Vector2(1, 0.5f), new Vector2(ArrowSize), new Vector2(-Margin - (ArrowSize / 2), 0));
            PlaceWideHint(besideTray);
        }
        var width = traySize.X - (2 * TrayPadding);
        PlaceTiles(crayons, columns, 0, width);
        PlaceTiles(tools, columns, Rows(crayons.Count, columns), width);
    }

    /// <summary>In the middle of the bottom, or, beside the Done and Coloring buttons, in the middle of the room left of them.</summary>
    private void PlaceWideHint(float left)
    {
        if (!lowerRightTaken || GetComponent<UiRect>() is not { } canvas)
        {
            Place(hint, new Vector2(0.5f, 0), HintSize, new Vector2(0, HintUp));
            return;
        }
        var right = canvas.Size.X - LowerRightReserve;
        var size = new Vector2(Math.Min(HintSize.X, right - left), HintSize.Y);
        Place(hint, Vector2.Zero, size, new Vector2((left + right) / 2, HintUp));
    }

    private static int Rows(int count, int columns) => (count + columns - 1) / columns;

    private static float Span(int tiles) => tiles <= 0 ? 0 : (tiles * Pitch) - TileGap;

    private static void Place(SceneObject? part, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null) =>
        part?.GetComponent<UiRect>()?.Place(anchor, size, position, pivot);

    /// <summary>Fills rows of <paramref name="columns"/> tiles from the tray's top left; a short last row is centred.</summary>
    private static void PlaceTiles(List<SceneObject> tiles, int columns, int firstRow, float width)
    {
        for (var i = 0; i < tiles.Count; i++)
        {
            var row = i / columns;
            var inRow = Math.Min(columns, tiles.Count - (row * columns));
            var left = TrayPadding + ((width - Span(inRow)) / 2);
            var centre = new Vector2(left + ((i % columns) * Pitch) + (TileSize / 2), -(TrayPadding + ((firstRow + row) * Pitch) + (TileSize / 2)));
            Place(tiles[i], new Vector2(0, 1), new Vector2(TileSize), centre);
        }
    }
}
