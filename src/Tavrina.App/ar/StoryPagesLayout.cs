using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Ar;

/// <summary>
/// Keeps the arrows and the page number clear of the page: beside it in a wide window, in a row
/// under it in a tall one, where the page moves up to make room.
/// </summary>
public sealed class StoryPagesLayout : Component
{
    public static readonly Vector2 ButtonSize = new(230, 230);
    public static readonly Vector2 BadgeSize = new(170, 170);
    public static readonly Vector2 SpeakerSize = new(190, 190);
    public static readonly Vector2 SwitchSize = new(330, 72);

    public SceneObject? pages;
    public SceneObject? next;
    public SceneObject? prev;
    public SceneObject? badge;
    public SceneObject? speaker;
    public SceneObject? readToMe;

    protected override void OnLateFrame()
    {
        var tall = Engine.Screen.Height > Engine.Screen.Width;
        var centre = new Vector2(0.5f, 0.5f);
        var pageShift = tall ? new Vector2(0, 170) : Vector2.Zero;
        pages?.GetComponent<UiRect>()?.Stretch(Vector2.Zero, Vector2.One, pageShift, pageShift);
        next?.GetComponent<UiRect>()?.Place(centre, ButtonSize, tall ? new Vector2(-330, -560) : new Vector2(-620, -40));
        prev?.GetComponent<UiRect>()?.Place(centre, ButtonSize, tall ? new Vector2(330, -560) : new Vector2(620, -40));
        badge?.GetComponent<UiRect>()?.Place(centre, BadgeSize, tall ? new Vector2(0, -540) : new Vector2(620, 330));
        speaker?.GetComponent<UiRect>()?.Place(centre, SpeakerSize, tall ? new Vector2(0, -810) : new Vector2(-620, 300));
        readToMe?.GetComponent<UiRect>()?.Place(centre, SwitchSize, tall ? new Vector2(250, 860) : new Vector2(620, -400));
    }
}
