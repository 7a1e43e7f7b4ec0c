using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Shell;

/// <summary>The home carousel: a right swipe shows the next page, a left swipe the one before.</summary>
public sealed class SwipeTest : Component
{
    /// <summary>The carousel's pages in order, found by name among the active objects.</summary>
    public static readonly IReadOnlyList<string> PageNames = new[] { "Stories", "Selfies", "Coloring", "Games", "Shopping" };

    public Swipe? swipeControls;
    public int pageNum;

    protected override void OnStart() => pageNum = 0;

    protected override void OnFrame()
    {
        if (swipeControls is null)
        {
            return;
        }
        if (swipeControls.SwipeRight && pageNum is >= 0 and <= 3)
        {
            Show(pageNum, pageNum + 1);
            pageNum++;
            return;
        }
        if (swipeControls.SwipeLeft && pageNum is >= 1 and <= 4)
        {
            Show(pageNum, pageNum - 1);
            pageNum--;
        }
    }

    private void Show(int hide, int show)
    {
        SetScale(PageNames[hide], Vector3.Zero);
        SetScale(PageNames[show], Vector3.One);
    }

    private void SetScale(string pageName, Vector3 scale)
    {
        if (Engine.Find(pageName) is { } page)
        {
            page.Transform.LocalScale = scale;
        }
        else
        {
            Engine.Log.Error($"The carousel page '{pageName}' is not in the scene.");
        }
    }
}
