using System.Collections;
using Tavrina.App.Shell;
using Tavrina.Platform;
using Tavrina.Platform.Net;

namespace Tavrina.App.Social;

/// <summary>
/// The share button: hands the picture shown in <see cref="imageToShare"/> to the system's share sheet, the
/// picture alone. It can also fetch the store links of the app into <see cref="body"/>; nothing shares them.
/// </summary>
public sealed class TextShare : Component
{
    public const string AndroidLinkPath = "/Orvanta/Link.php";

    public const string AppleLinkPath = "/Orvanta/IOSLink.php";

    /// <summary>The picture whose current texture is shared: on the selfie screen, the capture's preview.</summary>
    public RawImage? imageToShare;

    /// <summary>The store links once <see cref="FetchStoreLinks"/> has them.</summary>
    public string body = "";

    /// <summary>Asks a grown-up first (<see cref="GrownUpGate"/>).</summary>
    public void ShareAnImage() => GrownUpGate.Guard(Engine, Share);

    private void Share()
    {
        var payload = Engine.ShareSheet.Open(subject: null, completed: null);
        try
        {
            payload.AddImage(imageToShare?.Texture);
        }
        finally
        {
            // Closed even when the picture could not be added, so no share is left open.
            payload.Close();
        }
    }

    public void CallShare(string productLink) => Engine.Log.Info(productLink);

    /// <summary>Asks the share-link server for both store links at once and joins them as a text.</summary>
    public IEnumerator FetchStoreLinks()
    {
        var host = "http://" + Engine.Settings.ShareLinkHost;
        var android = Engine.Http.Get(host + AndroidLinkPath, BodyLimit.ShortText);
        var apple = Engine.Http.Get(host + AppleLinkPath, BodyLimit.ShortText);
        yield return android;
        yield return apple;
        body = "Google Play: " + android.Text + "\nApple Store: " + apple.Text;
    }
}
