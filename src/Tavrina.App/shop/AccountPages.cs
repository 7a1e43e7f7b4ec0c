/*
 * Shows one account page at a time by comparing each page with the chosen one, whichever was open
 * before.
 */
using Tavrina.Platform;

namespace Tavrina.App.Shop;

/// <summary>Moves between the account screen's choice, sign-up and sign-in pages.</summary>
public sealed class AccountPages : Component
{
    public SceneObject? choicePage;
    public SceneObject? createPage;
    public SceneObject? loginPage;
    public SceneObject? createdPage;
    public SceneObject? loginFailed;

    public void ShowChoice() => Show(choicePage);

    public void ShowCreate() => Show(createPage);

    public void ShowLogin() => Show(loginPage);

    private void Show(SceneObject? page)
    {
        // createdPage is listed only to be hidden, as no method here shows it.
        foreach (var each in new[] { choicePage, createPage, loginPage, createdPage })
        {
            each?.SetActive(each == page);
        }
        // Any move clears the failed sign-in notice, even one to the login page.
        loginFailed?.SetActive(false);
    }
}
