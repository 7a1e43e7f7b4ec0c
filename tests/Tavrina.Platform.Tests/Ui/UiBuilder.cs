using System.Numerics;
using Tavrina.Platform.Tests.Core;

namespace Tavrina.Platform.Tests.Ui;

/// <summary>
/// Builds widgets on one canvas of a world whose screen matches the reference size, so one
/// canvas unit is one screen pixel and a widget's screen rectangle reads as it was placed.
/// </summary>
internal sealed class UiBuilder
{
    public UiBuilder(int width = 1920, int height = 1080)
    {
        World = new TestWorld(width: width, height: height);
        Canvas = World.Engine.Create("canvas").AddComponent<Canvas>();
    }

    public TestWorld World { get; }

    public Canvas Canvas { get; }

    /// <summary>A widget whose centre sits at <paramref name="centre"/> from the parent's lower-left corner.</summary>
    public SceneObject Box(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var obj = World.Engine.Create(name, (parent ?? Canvas.Owner).Transform);
        obj.AddComponent<UiRect>().Place(Vector2.Zero, size, centre);
        return obj;
    }

    public SceneObject Panel(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var obj = Box(name, centre, size, parent);
        obj.AddComponent<FlatImage>();
        return obj;
    }

    public Button Button(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var obj = Panel(name, centre, size, parent);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = obj.GetComponent<FlatImage>();
        return button;
    }

    public static Vector2 CentreOf(SceneObject widget) => UiLayout.BoxOf(widget).ScreenRect.Centre;
}
