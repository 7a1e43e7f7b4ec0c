using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// The root of a widget tree. Its children are laid out in canvas units, which scale with
/// the screen so that a layout made for the reference size fits any window.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1920;

    public float ReferenceHeight { get; set; } = 1080;

    /// <summary>0 follows the screen's width, 1 its height, and values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases draw in this order, higher on top.</summary>
    public int SortOrder { get; set; }

    public float ScaleFactor
    {
        get
        {
            var screen = Engine.Screen;
            if (screen.Width <= 0 || screen.Height <= 0)
            {
                return 1;
            }
            var logWidth = MathF.Log2(screen.Width / ReferenceWidth);
            var logHeight = MathF.Log2(screen.Height / ReferenceHeight);
            return MathF.Pow(2, logWidth + ((logHeight - logWidth) * MatchWidthOrHeight));
        }
    }

    internal UiBox RootBox
    {
        get
        {
            var factor = ScaleFactor;
            var scale = Transform.LocalScale;
            var size = new Vector2(Engine.Screen.Width, Engine.Screen.Height) / factor;
            var pivot = size / 2 * factor;
            var s = new Vector2(factor * scale.X, factor * scale.Y);
            return new UiBox(pivot - (s * size / 2), s, size);
        }
    }
}
