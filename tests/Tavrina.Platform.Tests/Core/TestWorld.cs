using System.Numerics;

namespace Tavrina.Platform.Tests.Core;

/// <summary>A headless engine stepped at a fixed rate, fed by scripted input, with a journal the test components write to.</summary>
internal sealed class TestWorld
{
    public const float FrameSeconds = 1f / 60f;

    public TestWorld(SceneCatalogue? scenes = null, int width = 1280, int height = 720)
    {
        Engine = new Engine(scenes, new TestServices { Input = Input, ScreenWidth = width, ScreenHeight = height });
    }

    public Engine Engine { get; }

    public InputCollector Input { get; } = new();

    public Journal Journal { get; } = new();

    /// <summary>The number of the frame last stepped; 0 before the first.</summary>
    public long FrameCount => Engine.Time.FrameCount;

    public void Frame(int count = 1, float seconds = FrameSeconds)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Step(seconds);
        }
    }

    /// <summary>A live object at the top level with a recorder of its lifecycle.</summary>
    public Recorder Recorded(string name, Transform? parent = null) =>
        (Recorder)Engine.Create(name, parent).AddComponent(new Recorder(Journal));

    /// <summary>Presses and releases the primary button at one point, one frame each.</summary>
    public void Click(Vector2 at)
    {
        Input.PressButton(0, at);
        Frame();
        Input.ReleaseButton(0, at);
        Frame();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Input.PressButton(0, from);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Input.MovePointer(Vector2.Lerp(from, to, (float)i / steps));
            Frame();
        }
        Input.ReleaseButton(0, to);
        Frame();
    }
}
