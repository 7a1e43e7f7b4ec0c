using Tavrina.Platform;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>A camera picture whose neighbours differ in every channel, so a filter's weights, any blur or a half pixel's shift show.</summary>
internal static class PatternedCameraPicture
{
    public static Rgba Pattern(int x, int y) =>
        new((byte)(x * 7), (byte)(y * 11), (byte)(((x + y) & 1) * 255));

    /// <summary>Makes the scene's main camera with a patterned picture behind everything it draws.</summary>
    public static (Texture2D Picture, SceneObject CameraObject) ShowBehind(Engine engine, int width, int height, bool mipChain, bool knownOpaque)
    {
        var picture = new Texture2D(width, height, "camera picture") { MipChain = mipChain };
        var pixels = new Rgba[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                pixels[(y * width) + x] = Pattern(x, y);
            }
        }
        picture.SetPixels(pixels);
        picture.Apply();
        picture.KnownOpaque = knownOpaque;

        var cameraObject = engine.Create("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColour = Rgba.Black;
        camera.BackgroundPicture = picture;
        return (picture, cameraObject);
    }
}
