using Tavrina.Platform;

namespace Tavrina.App.Ar;

/// <summary>The Done and Coloring controls of the colouring scene: freeze the picture the models wear, or return to the live one.</summary>
public sealed class ColoringController : Component
{
    public void Done()
    {
        if (Transform.ChildCount > 0)
        {
            Coloring3D.SetStaticPic();
        }
    }

    public void Coloring()
    {
        if (Transform.ChildCount > 0)
        {
            Coloring3D.SetDynamicPic();
        }
    }
}
