using System.Numerics;
using Tavrina.App.Art;
using Tavrina.App.Shell;
using Tavrina.Platform;

namespace Tavrina.App.Scenes;

/// <summary>
/// The frame every activity scene shares: its title and picture, the home button and the
/// loading overlay. The activity's own objects go on the returned canvas.
/// </summary>
public static class ActivityScene
{
    public static SceneObject Build(Engine engine, string title, Rgba background, Sprite picture)
    {
        UiKit.Camera(engine, background);
        var menu = engine.Create("AppManager").AddComponent<AppManager>();
        var canvas = UiKit.Canvas(engine);
        var page = UiKit.Panel(canvas, "Background", background).Owner;
        UiKit.Bubbles(page, Rgba.White.WithAlpha(50));
        var label = UiKit.Text(page, "Title", title, 120, Rgba.White,
            r => r.Stretch(new Vector2(0, 1), Vector2.One, new Vector2(230, -240), new Vector2(-230, -50)));
        label.OutlineWidth = 6;
        label.OutlineColour = Palette.Ink;
        UiKit.Mascot(page);
        UiKit.Picture(page, "Picture", picture, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(460, 460), new Vector2(0, -40)));
        UiKit.HomeButton(canvas, menu);
        menu.loading = UiKit.LoadingOverlay(canvas);
        return canvas;
    }
}
