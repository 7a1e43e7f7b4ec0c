using Tavrina.App.Ar;
using Tavrina.App.Art;
using Tavrina.App.Shell;
using Tavrina.Platform;

namespace Tavrina.App.Scenes;

/// <summary>The AR story book: its tracking loop, the camera background and the pinch zoom.</summary>
public static class StoryScene
{
    public static void Build(Engine engine)
    {
        engine.Create("CameraBackground").AddComponent<CameraBackground>();
        engine.Create("ImageTracker").AddComponent<ImageTrackerSample>();
        engine.Create("PinchZoom").AddComponent<PinchZoom>();
        ActivityScene.Build(engine, "الكتاب السحري", Palette.Grape, Icons.Book);
    }
}
