/*
 * Sets the object's scale outright instead of multiplying it, so calling either method twice
 * changes nothing further.
 */
using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Shell;

/// <summary>Shrinks its panel and restores it.</summary>
public sealed class Resizing : Component
{
    public const float ShrunkScale = 0.63807f;

    public void resizeIt() => Transform.LocalScale = new Vector3(ShrunkScale);

    public void back() => Transform.LocalScale = Vector3.One;
}
