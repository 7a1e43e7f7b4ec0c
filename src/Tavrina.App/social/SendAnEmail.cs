using System.Text;
using Tavrina.App.Shell;
using Tavrina.Art.Book;
using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.App.Social;

/// <summary>The e-mail button: opens a new message, with no recipient yet, that links to the story book as a PDF.</summary>
public sealed class SendAnEmail : Component
{
    public const string Subject = "Tavrina Story";

    public const string StoryBookPath = PrintedBook.AssetFolder + PrintedBook.StoryBookFile;

    /// <summary>The message goes to nobody yet: the user picks whom to send it to.</summary>
    private const string NoRecipient = "";

    /// <summary>The characters, besides bytes outside the printable ASCII range, that are sent as a percent code.</summary>
    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>Asks a grown-up first (<see cref="GrownUpGate"/>).</summary>
    public void Send() => GrownUpGate.Guard(Engine, OpenMessage);

    private void OpenMessage()
    {
        Engine.Log.Info("sending...");
        var subject = MyEscapeURL(Subject);
        var body = MyEscapeURL(StoryBookAddress(Engine.Settings));
        Engine.UrlOpener.Open("mailto:" + NoRecipient + "?subject=" + subject + "&body=" + body);
    }

    /// <summary>
    /// The story book on the asset host. The published host is reached over https; the scheme is the asset
    /// setting's, so the link also works with the local asset host, which answers http only.
    /// </summary>
    public static string StoryBookAddress(AppSettings settings) => settings.AssetScheme + "://" + settings.AssetHost + StoryBookPath;

    /// <summary>
    /// The text's UTF-8 bytes with a space as "%20", and every byte outside the printable ASCII range and every
    /// reserved character as "%" and two lowercase hexadecimal digits.
    /// </summary>
    public static string MyEscapeURL(string url)
    {
        var escaped = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(url ?? ""))
        {
            if (b == ' ')
            {
                escaped.Append('+');
            }
            else if (b < 32 || b > 126 || Reserved.Contains((char)b, StringComparison.Ordinal))
            {
                escaped.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                escaped.Append((char)b);
            }
        }
        // A "+" of the text is a percent code by now, so only the spaces become "%20".
        return escaped.Replace("+", "%20").ToString();
    }
}
