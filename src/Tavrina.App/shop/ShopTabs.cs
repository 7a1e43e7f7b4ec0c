using Tavrina.Platform;

namespace Tavrina.App.Shop;

/// <summary>The shop's tabs: each shows its page and hides the others, with the orders' total.</summary>
public sealed class ShopTabs : Component
{
    public SceneObject? toysPage;
    public SceneObject? clothesPage;
    public SceneObject? ordersPage;
    public SceneObject? accountPage;
    public SceneObject? countTxt;
    public SceneObject? theCountTxt;

    public void ShowToys() => Show(toysPage);

    public void ShowClothes() => Show(clothesPage);

    public void ShowAccount() => Show(accountPage);

    /// <summary>Before the orders page opens, which it does itself once the user is known to be signed in.</summary>
    public void LeaveForOrders()
    {
        accountPage?.SetActive(false);
    }

    private void Show(SceneObject? page)
    {
        foreach (var each in new[] { toysPage, clothesPage, ordersPage, accountPage })
        {
            each?.SetActive(each == page);
        }
        countTxt?.SetActive(false);
        theCountTxt?.SetActive(false);
    }
}
