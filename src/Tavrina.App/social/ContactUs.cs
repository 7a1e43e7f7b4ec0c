using Tavrina.App.Shell;
using Tavrina.Platform;

namespace Tavrina.App.Social;

/// <summary>
/// The contact buttons: a call, the photo page, the social page and a chat with the people who make Tavrina.
/// Each asks a grown-up first (<see cref="GrownUpGate"/>).
/// </summary>
public sealed class ContactUs : Component
{
    /// <summary>Writes the number shown on the button to the log and calls it exactly as shown.</summary>
    public void CallNumber(Label number) => GrownUpGate.Guard(Engine, () =>
    {
        Engine.Log.Info(number.Text);
        Engine.UrlOpener.Open("tel:" + number.Text);
    });

    public void instagram() => GrownUpGate.Guard(Engine, () => Engine.UrlOpener.Open("instagram://user?username=" + Engine.Settings.InstagramUserName));

    /// <summary>
    /// Opens the page in the social app, then its web address. The web address is opened when the scene's time
    /// has moved on by at most a second while the app link was handed over, which within one press it always has.
    /// </summary>
    public void OpenFacebookPage() => GrownUpGate.Guard(Engine, OpenFacebookLinks);

    public void whatsApp() => GrownUpGate.Guard(Engine, () => Engine.UrlOpener.Open("whatsapp://send?phone=" + Engine.Settings.WhatsAppNumber + "&text=[hello]"));

    private void OpenFacebookLinks()
    {
        var before = Engine.Time.SceneTime;
        Engine.UrlOpener.Open("fb://" + Engine.Settings.FacebookPagePath + "/");
        if (Engine.Time.SceneTime - before <= 1)
        {
            Engine.UrlOpener.Open(Engine.Settings.FacebookPageUrl);
        }
    }
}
