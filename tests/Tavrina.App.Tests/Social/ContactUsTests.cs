/*
 * Checks the links that the contact buttons pass to the URL opener, which records them in order.
 * The first test calls the component directly with a label of its own, while the other two click
 * through the whole scene built from the Business settings. Each passes the grown-ups' gate before
 * pressing, and compares the full list of opened links, so an extra or missing one fails.
 */
using Tavrina.App.Scenes;
using Tavrina.App.Social;
using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.App.Tests.Social;

/// <summary>The contact buttons hand the platform the exact links to call, to the photo page, the social page and a chat.</summary>
public sealed class ContactUsTests
{
    /// <summary>
    /// The phone and WhatsApp numbers are written differently, so using one in place of the other
    /// shows up in the link.
    /// </summary>
    private static readonly AppSettings Business = new()
    {
        PhoneNumber = "+970 59-123 4567",
        InstagramUserName = "tavrina.kids",
        FacebookPagePath = "Tavrina-تافرينا-123456789",
        FacebookPageUrl = "https://www.facebook.com/Tavrina-تافرينا-123456789/",
        WhatsAppNumber = "00970591234567",
    };

    [Theory]
    [InlineData("+972 4 000 0000")]
    [InlineData("04-000-0000")]
    [InlineData("(04) 000 - 0000")]
    public void A_call_logs_the_number_shown_and_dials_it_exactly_as_shown(string shown)
    {
        var engine = new Engine(new TestServices());
        var contact = engine.Create("Contact").AddComponent<ContactUs>();
        var label = engine.Create("Number").AddComponent<Label>();
        label.Text = shown;
        Shell.GrownUps.PassGate(engine);

        contact.CallNumber(label);

        // Spaces, brackets and dashes stay in the link: (04) 000 - 0000 is dialled as tel:(04) 000
        // - 0000.
        Assert.Equal(["tel:" + shown], ((RecordingUrlOpener)engine.UrlOpener).Opened);
        Assert.Contains(engine.Log.Lines, l => l.Message == shown);
    }

    [Fact]
    public void The_call_button_shows_the_business_number_and_dials_what_it_shows()
    {
        var app = new SelfiesApp(settings: Business);
        app.PassGate();
        var number = app.Find($"Canvas/Contact/Call/{SelfiesScene.NumberLabelName}").GetComponent<Label>()!;
        Assert.Equal("+970 59-123 4567", number.DisplayedText);

        app.Click(app.Find("Canvas/Contact/Call"));

        Assert.Equal(["tel:+970 59-123 4567"], app.Urls.Opened);
    }

    [Theory]
    [InlineData("Instagram", new[] { "instagram://user?username=tavrina.kids" })]
    [InlineData("Facebook", new[] { "fb://Tavrina-تافرينا-123456789/", "https://www.facebook.com/Tavrina-تافرينا-123456789/" })]
    [InlineData("WhatsApp", new[] { "whatsapp://send?phone=00970591234567&text=[hello]" })]
    public void Each_link_button_opens_its_link_and_the_social_page_opens_in_its_app_first_then_on_the_web(string button, string[] urls)
    {
        var app = new SelfiesApp(settings: Business);
        app.PassGate();

        app.Click(app.Find("Canvas/Contact/" + button));

        Assert.Equal(urls, app.Urls.Opened);
    }
}
