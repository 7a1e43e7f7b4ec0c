using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Shell;

/// <summary>Places its object at the middle of the screen, 15 units beyond the main camera's near plane.</summary>
public sealed class InTheMiddle : Component
{
    public const float DepthBeyondNearPlane = 15f;

    protected override void OnStart()
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            Engine.Log.Warning($"{nameof(InTheMiddle)} on '{Owner.Name}' found no main camera.");
            return;
        }
        var middle = new Vector3(Engine.Screen.Width / 2, Engine.Screen.Height / 2, camera.NearClipPlane + DepthBeyondNearPlane);
        Transform.Position = camera.ScreenToWorldPoint(middle);
    }
}
