using Tavrina.App.Shell;
using Tavrina.Platform;

namespace Tavrina.App.Shop;

/// <summary>Opens the shop's screens over the home carousel and closes them again; the carousel rests meanwhile.</summary>
public sealed class ShopPanel : Component, IBackStep
{
    public SceneObject? panel;
    public Swipe? carouselSwipe;

    public void Open()
    {
        panel?.SetActive(true);
        if (carouselSwipe is not null)
        {
            carouselSwipe.Reset();
            carouselSwipe.Enabled = false;
        }
    }

    public void Close()
    {
        panel?.SetActive(false);
        if (carouselSwipe is not null)
        {
            carouselSwipe.Enabled = true;
        }
    }

    public bool TryStepBack()
    {
        if (panel is not { ActiveSelf: true })
        {
            return false;
        }
        Close();
        return true;
    }
}
