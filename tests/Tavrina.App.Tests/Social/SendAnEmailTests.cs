/*
 * Checks the escaping of text for a mail link first as a plain function and then through the
 * button that uses it. The first test calls MyEscapeURL directly; the second clicks the e-mail
 * button in a running selfie scene and reads the opened address from the recording opener.
 */
using Tavrina.App.Social;
using Tavrina.Platform.Services;

namespace Tavrina.App.Tests.Social;

/// <summary>The e-mail button: a new message with no recipient whose subject and body are escaped as the mail app expects.</summary>
public sealed class SendAnEmailTests
{
    /// <summary>
    /// A space becomes %20 while a real plus becomes %2b, so the two stay distinct. Other
    /// characters are escaped by their UTF-8 bytes: é is the two bytes c3 a9.
    /// </summary>
    [Theory]
    [InlineData("Tavrina Story", "Tavrina%20Story")]
    [InlineData("a+b", "a%2bb")]
    [InlineData("a + b", "a%20%2b%20b")]
    [InlineData("https://x.example/a", "https%3a%2f%2fx.example%2fa")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("AZaz09-_.~*()", "AZaz09-_.~*()")]
    [InlineData("تافرينا", "%d8%aa%d8%a7%d9%81%d8%b1%d9%8a%d9%86%d8%a7")]
    [InlineData("a\tb\nc\u007f", "a%09b%0ac%7f")]
    [InlineData("é", "%c3%a9")]
    [InlineData("", "")]
    public void Escaping_turns_spaces_into_percent_20_and_reserved_and_non_ascii_bytes_into_lowercase_percent_codes(string text, string escaped)
    {
        Assert.Equal(escaped, SendAnEmail.MyEscapeURL(text));
    }

    /// <summary>
    /// The body is scheme, host and path escaped as one text, so even the colon before port 5080
    /// becomes %3a. The ?, &amp; and = that divide the message's own fields stay as they are.
    /// </summary>
    [Theory]
    [InlineData("https", "tavrina.example", "mailto:?subject=Tavrina%20Story&body=https%3a%2f%2ftavrina.example%2fTavrinaAssets%2fTavrina.pdf")]
    [InlineData("http", "127.0.0.1:5080", "mailto:?subject=Tavrina%20Story&body=http%3a%2f%2f127.0.0.1%3a5080%2fTavrinaAssets%2fTavrina.pdf")]
    public void The_mail_button_logs_sending_and_opens_a_message_linking_to_the_story_book_on_the_asset_host(string scheme, string host, string url)
    {
        var app = new SelfiesApp(settings: new AppSettings { AssetScheme = scheme, AssetHost = host });

        // The e-mail button is guarded, so the gate must be open before the click for it to act at
        // once.
        app.PassGate();
        app.Click(app.Find("Canvas/Contact/Email"));

        // The same recorder stands in for the URL opener and the browser, so a second opening
        // through either would fail here.
        Assert.Equal([url], app.Urls.Opened);
        Assert.Equal(1, app.Log.Lines.Count(l => l.Message == "sending..."));
    }
}
