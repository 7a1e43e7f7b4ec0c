using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Game;

/// <summary>Keeps the camera a little ahead of the runner, at a steady height so the ground stays in view.</summary>
public sealed class CameraFollow : Component
{
    public Transform? target;
    public float leadX = 50;
    public float height = 35;

    protected override void OnLateFrame()
    {
        if (target is null)
        {
            return;
        }
        var position = Transform.Position;
        Transform.Position = new Vector3(target.Position.X + leadX, height, position.Z);
    }
}
