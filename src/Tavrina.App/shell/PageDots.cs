using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Shell;

/// <summary>The row of dots under the carousel; the dot of the page shown is bigger and brighter.</summary>
public sealed class PageDots : Component
{
    public SwipeTest? carousel;
    public List<FlatImage> dots = new();
    public Rgba currentColour = Rgba.White;
    public Rgba otherColour = new(255, 255, 255, 110);

    protected override void OnLateFrame()
    {
        var current = carousel?.pageNum ?? 0;
        for (var i = 0; i < dots.Count; i++)
        {
            dots[i].Colour = i == current ? currentColour : otherColour;
            dots[i].Transform.LocalScale = new Vector3(i == current ? 1.35f : 1f);
        }
    }
}
