using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Shell;

/// <summary>
/// Places the grown-ups' panel for the window's shape. Wide: the picture and the question on the right, where
/// Arabic starts, the keypad on the left. Tall: the picture and the question above, the keypad below them.
/// </summary>
public sealed class GrownUpGateLayout : Component
{
    /// <summary>The height the picture, the lines and the answer's slots take.</summary>
    public const float InfoHeight = 820;

    public SceneObject? card;
    public SceneObject? info;
    public SceneObject? keypad;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    protected override void OnStart() => Arrange();

    protected override void OnLateFrame() => Arrange();

    private void Arrange()
    {
        var size = UiLayout.BoxOf(Owner).Size;
        if (size.X <= 0 || size.Y <= 0)
        {
            return;
        }
        if (size.Y > size.X)
        {
            var room = new Vector2(MathF.Min(1000, size.X - 60), MathF.Min(1780, size.Y - 100));
            Place(card, room, Vector2.Zero);
            Place(info, new Vector2(room.X - 60, InfoHeight), new Vector2(0, (room.Y / 2) - 30 - (InfoHeight / 2)));
            var keys = new Vector2(MathF.Min(820, room.X - 80), room.Y - InfoHeight - 110);
            Place(keypad, keys, new Vector2(0, (-room.Y / 2) + 50 + (keys.Y / 2)));
        }
        else
        {
            var room = new Vector2(MathF.Min(1760, size.X - 80), MathF.Min(1000, size.Y - 60));
            Place(card, room, Vector2.Zero);
            Place(info, new Vector2((room.X / 2) - 60, InfoHeight), new Vector2(room.X / 4, 0));
            Place(keypad, new Vector2(MathF.Min(700, (room.X / 2) - 80), room.Y - 80), new Vector2(-room.X / 4, 0));
        }
    }

    private static void Place(SceneObject? obj, Vector2 size, Vector2 position) =>
        obj?.GetComponent<UiRect>()?.Place(Centre, size, position);
}
