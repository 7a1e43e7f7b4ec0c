using System.Numerics;
using Tavrina.App.Shell;
using Tavrina.Platform;

namespace Tavrina.App.Social;

/// <summary>
/// Places the selfie screen for the window's shape. Wide: the camera and the contact buttons on the left,
/// Tavrina in the middle, the dress-up rows on the right. Tall: Tavrina at the top, the dress-up rows under
/// her, the contact buttons and the camera at the bottom. The preview covers Tavrina's place, sized to the
/// picture it shows, and leaves the camera free for the next picture.
/// </summary>
public sealed class SelfiesLayout : WindowShapeLayout
{
    public const float RowHeightWide = 235;
    public const float RowHeightTall = 150;

    /// <summary>Width over height of Tavrina's picture.</summary>
    public float figureAspect = 0.65f;

    public SceneObject? title;
    public SceneObject? stage;
    public SceneObject? dressUp;
    public List<SceneObject> rows = new();
    public SceneObject? camera;
    public SceneObject? contact;
    public SceneObject? preview;
    public RawImage? previewImage;

    protected override void Arrange(Vector2 size)
    {
        if (size.Y > size.X)
        {
            ArrangeTall(size);
        }
        else
        {
            ArrangeWide(size);
        }
    }

    private void ArrangeWide(Vector2 size)
    {
        var half = size / 2;
        PlaceCentred(title, new Vector2(Math.Min(size.X - 520, 1100), 110), new Vector2(0, half.Y - 85));

        var left = -half.X + 40;
        var column = 460f;
        PlaceCentred(camera, new Vector2(300, 380), new Vector2(left + (column / 2), 150));
        PlaceCentred(contact, new Vector2(column, 320), new Vector2(left + (column / 2), -280));

        var panel = new Vector2(600, (3 * RowHeightWide) + 40);
        var right = half.X - 40;
        PlaceCentred(dressUp, panel, new Vector2(right - (panel.X / 2), -30));
        ArrangeRows(panel.X, RowHeightWide, wide: true);

        var stageLeft = left + column + 40;
        var stageRight = right - panel.X - 20;
        var stageCentre = new Vector2((stageLeft + stageRight) / 2, -40);
        var stageSize = Figure(stageRight - stageLeft, size.Y - 230);
        PlaceCentred(stage, stageSize, stageCentre);
        PlacePreview(new Vector2(stageRight - stageLeft + 100, size.Y - 280), stageCentre + new Vector2(0, 10));
    }

    private void ArrangeTall(Vector2 size)
    {
        var half = size / 2;
        PlaceCentred(title, new Vector2(Math.Min(size.X - 420, 900), 110), new Vector2(0, half.Y - 85));

        var stageTop = half.Y - 170;
        var stageSize = Figure(size.X - 200, 760);
        var stageCentre = new Vector2(0, stageTop - (stageSize.Y / 2));
        PlaceCentred(stage, stageSize, stageCentre);

        var panel = new Vector2(Math.Min(size.X - 60, 1000), (3 * RowHeightTall) + 30);
        var panelTop = stageTop - stageSize.Y - 30;
        PlaceCentred(dressUp, panel, new Vector2(0, panelTop - (panel.Y / 2)));
        ArrangeRows(panel.X, RowHeightTall, wide: false);

        var bottom = -half.Y + 60;
        PlaceCentred(contact, new Vector2(460, 320), new Vector2(-half.X + 40 + 230, bottom + 160));
        PlaceCentred(camera, new Vector2(280, 340), new Vector2(half.X - 40 - 150, bottom + 170));
        PlacePreview(new Vector2(size.X - 80, stageSize.Y + 40), stageCentre);
    }

    /// <summary>Tavrina as big as the room allows, undistorted.</summary>
    private Vector2 Figure(float width, float height)
    {
        var tall = MathF.Min(height, width / figureAspect);
        return new Vector2(tall * figureAspect, tall);
    }

    /// <summary>Each row's caption above its buttons in the narrow side panel, or to their right in the wide tall-window panel.</summary>
    private void ArrangeRows(float width, float rowHeight, bool wide)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var y = -((i + 0.5f) * rowHeight) - 20;
            row.GetComponent<UiRect>()?.Place(new Vector2(0.5f, 1), new Vector2(width - 40, rowHeight - 14), new Vector2(0, wide ? y : y + 5));
            var caption = row.Find("Caption")?.GetComponent<UiRect>();
            var choices = row.Find("Choices")?.GetComponent<UiRect>();
            if (wide)
            {
                caption?.Stretch(new Vector2(0, 1), Vector2.One, new Vector2(20, -78), new Vector2(-20, -8));
                choices?.Stretch(Vector2.Zero, new Vector2(1, 1), new Vector2(10, 8), new Vector2(-10, -80));
            }
            else
            {
                caption?.Stretch(new Vector2(1, 0), Vector2.One, new Vector2(-230, 8), new Vector2(-20, -8));
                choices?.Stretch(Vector2.Zero, Vector2.One, new Vector2(10, 6), new Vector2(-240, -6));
            }
        }
    }

    /// <summary>The preview card as big as the room allows with the picture's own proportions, its frame round it.</summary>
    private void PlacePreview(Vector2 room, Vector2 centre)
    {
        const float Frame = 28;
        const float ShareRoom = 70;
        var picture = previewImage?.Texture is { Width: > 0, Height: > 0 } shown
            ? (float)shown.Width / shown.Height
            : (float)Engine.Screen.Width / Math.Max(1, Engine.Screen.Height);
        var inside = new Vector2(room.X - (2 * Frame), room.Y - (2 * Frame) - ShareRoom);
        var height = MathF.Min(inside.Y, inside.X / picture);
        var card = new Vector2((height * picture) + (2 * Frame), height + (2 * Frame) + ShareRoom);
        PlaceCentred(preview, card, centre);
    }
}
