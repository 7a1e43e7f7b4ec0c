using System.Numerics;
using Tavrina.App.Ar;
using Tavrina.Art;
using Tavrina.Platform;
using Tavrina.Tracking.Cameras;

namespace Tavrina.App.Scenes;

/// <summary>What the two camera scenes share: the scene camera, the hint to point it at a page, and the virtual camera's notice.</summary>
public static class ArKit
{
    /// <summary>The main camera, at the origin looking along +z, near enough for a page held close.</summary>
    public static Camera Camera(Engine engine)
    {
        var cameraObject = engine.Create("Main Camera");
        cameraObject.Tag = Platform.Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColour = Palette.Ink;
        camera.NearClipPlane = 0.01f;
        camera.FarClipPlane = 20f;
        return camera;
    }

    /// <summary>A hint along the bottom, shown while no page is in view; where it stands with the virtual camera's controls, see <see cref="VirtualDeskLayout"/>.</summary>
    public static SceneObject Hint(SceneObject canvas, string text, Rgba border)
    {
        var area = UiKit.Node(canvas, "HintArea", r => r.Place(new Vector2(0.5f, 0), VirtualDeskLayout.HintSize, new Vector2(0, 100)));
        area.AddComponent<PageHint>();
        var hint = UiKit.Panel(area, "Hint", Palette.Cream.WithAlpha(225), null, ImageShape.RoundedRectangle, 50);
        hint.BorderWidth = 6;
        hint.BorderColour = border;
        hint.CatchesPointer = false;
        UiKit.Text(hint.Owner, "Text", text, 60, Palette.Ink, r => r.Fill(16));
        return area;
    }

    /// <summary>
    /// A note along the top, shown while the camera is the virtual one: that it is, and on a second line
    /// <paramref name="howTo"/> move it. Its place follows the window's shape (<see cref="VirtualDeskLayout"/>).
    /// </summary>
    public static SceneObject VirtualCameraNotice(SceneObject canvas, Rgba colour, string howTo)
    {
        var notice = UiKit.Node(canvas, "VirtualCameraNotice", r => r.Place(new Vector2(0.5f, 1), new Vector2(1000, 140), new Vector2(0, -95)));
        notice.AddComponent<VirtualCameraNotice>();
        var card = UiKit.Panel(notice, "Card", colour.WithAlpha(215), null, ImageShape.RoundedRectangle, 45);
        card.CatchesPointer = false;
        UiKit.Text(card.Owner, "Title", "كاميرا افتراضية", 44, Rgba.White, r => r.Stretch(new Vector2(0, 0.5f), Vector2.One, new Vector2(24, -2), new Vector2(-24, -10)));
        UiKit.Text(card.Owner, "Text", howTo, 38, Rgba.White, r => r.Stretch(Vector2.Zero, new Vector2(1, 0.5f), new Vector2(24, 10), new Vector2(-24, 2)));
        card.Owner.SetActive(false);
        return notice;
    }

    /// <summary>
    /// The screen shown while the camera does not work, over everything but the home button: what is
    /// wrong, what to check, and a big button to use the virtual camera instead.
    /// </summary>
    public static CameraProblem CameraProblem(SceneObject canvas, SceneObject hint, Func<ICameraSource?> source, Action useVirtualCamera)
    {
        var root = UiKit.Node(canvas, "CameraProblem");
        var problem = root.AddComponent<CameraProblem>();
        problem.source = source;
        problem.useVirtualCamera = useVirtualCamera;
        problem.hint = hint;
        var screen = UiKit.Node(root, "Screen");
        UiKit.Panel(screen, "Dim", Palette.Ink.WithAlpha(215));
        // Narrow enough for a tall window, whose canvas is about 1,080 units wide.
        var card = UiKit.Panel(screen, "Card", Palette.Cream, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 760), Vector2.Zero), ImageShape.RoundedRectangle, 60);
        card.BorderWidth = 10;
        card.BorderColour = Palette.Coral;
        UiKit.Picture(card.Owner, "Icon", Icons.Camera, r => r.Place(new Vector2(0.5f, 1), new Vector2(190, 190), new Vector2(0, -135)));
        UiKit.Text(card.Owner, "Title", "الكاميرا لا تعمل", 76, Palette.Coral, Band(250, 350));
        UiKit.Text(card.Owner, "Advice", "تأكّد أن الكاميرا موصولة وأنّ برنامجًا آخر لا يستعملها", 44, Palette.Ink, Band(370, 440));
        UiKit.Text(card.Owner, "Offer", "أو العب بالكاميرا الافتراضية: كتاب على مكتب، تحرّكه بالفأرة", 40, Palette.Ink, Band(450, 520));
        UiKit.BigButton(card.Owner, "UseVirtualCamera", "استعمل الكاميرا الافتراضية", Palette.Grass, problem, nameof(Ar.CameraProblem.UseVirtualCamera),
            r => r.Place(new Vector2(0.5f, 0), new Vector2(760, 140), new Vector2(0, 130)), 56);
        screen.SetActive(false);
        return problem;
    }

    /// <summary>A band across a card, from <paramref name="top"/> to <paramref name="bottom"/> units below its upper edge.</summary>
    private static Action<UiRect> Band(float top, float bottom) =>
        r => r.Stretch(new Vector2(0, 1), Vector2.One, new Vector2(50, -bottom), new Vector2(-50, -top));
}
