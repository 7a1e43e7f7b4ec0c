using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Shell;

/// <summary>
/// Places the grown-ups' panel for the window's shape. Wide: the picture and the question on the right, where
/// Arabic starts, the keypad on the left. Tall: the picture and the question above, the keypad below them.
/// </summary>
public sealed class GrownUpGateLayout : WindowShapeLayout
{
    /// <summary>The height the picture, the lines and the answer's slots take.</summary>
    public const float InfoHeight = 820;

    public SceneObject? card;
    public SceneObject? info;
    public SceneObject? keypad;

    protected override void Arrange(Vector2 size)
    {
        if (size.Y > size.X)
        {
            var room = new Vector2(MathF.Min(1000, size.X - 60), MathF.Min(1780, size.Y - 100));
            PlaceCentred(card, room, Vector2.Zero);
            PlaceCentred(info, new Vector2(room.X - 60, InfoHeight), new Vector2(0, (room.Y / 2) - 30 - (InfoHeight / 2)));
            var keys = new Vector2(MathF.Min(820, room.X - 80), room.Y - InfoHeight - 110);
            PlaceCentred(keypad, keys, new Vector2(0, (-room.Y / 2) + 50 + (keys.Y / 2)));
        }
        else
        {
            var room = new Vector2(MathF.Min(1760, size.X - 80), MathF.Min(1000, size.Y - 60));
            PlaceCentred(card, room, Vector2.Zero);
            PlaceCentred(info, new Vector2((room.X / 2) - 60, InfoHeight), new Vector2(room.X / 4, 0));
            PlaceCentred(keypad, new Vector2(MathF.Min(700, (room.X / 2) - 80), room.Y - 80), new Vector2(-room.X / 4, 0));
        }
    }
}
