/*
 * Covers what TextShare hands to the share sheet and how it builds its text from the store links.
 * The first test goes through the whole selfie scene, while the others put a TextShare on a bare
 * engine to control exactly what it is given. Results are read from the recording share sheet, the
 * log and the component's body field.
 */
using Tavrina.App.Scenes;
using Tavrina.App.Social;
using Tavrina.Platform;
using Tavrina.Platform.Net;

namespace Tavrina.App.Tests.Social;

/// <summary>The share button sends the picture in the preview, and nothing else, to the share sheet.</summary>
public sealed class TextShareTests
{
    [Fact]
    public void Sharing_the_preview_commits_a_share_that_carries_the_picture_alone()
    {
        var app = new SelfiesApp();
        app.TakePicture();
        app.PassGate();

        app.Click(app.Find($"Canvas/{SelfiesScene.PreviewName}/{SelfiesScene.ShareButtonName}"));

        var share = Assert.Single(app.Shares.Shares);
        Assert.True(share.IsClosed);
        Assert.Null(share.Subject);
        Assert.Empty(share.Texts);
        // Compares by reference: the shared image has to be the very texture the preview shows,
        // not an equal copy.
        Assert.Same(app.PreviewImage.Texture, Assert.Single(share.Images));
    }

    [Fact]
    public void A_share_without_a_picture_is_still_closed_and_the_failure_goes_to_the_log()
    {
        var engine = new Engine(new TestServices());
        var share = engine.Create("Share").AddComponent<TextShare>();
        // The image component gets no texture, which is what makes the share fail.
        share.imageToShare = engine.Create("Image").AddComponent<RawImage>();
        var button = engine.Create("Button").AddComponent<Button>().Bind(share, nameof(TextShare.ShareAnImage));
        engine.Step(1f / 60);
        Shell.GrownUps.PassGate(engine);

        button.Click();

        var recorded = Assert.Single(((RecordingShareSheet)engine.ShareSheet).Shares);
        Assert.True(recorded.IsClosed);
        Assert.Empty(recorded.Images);
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("There is no picture to share", StringComparison.Ordinal));
    }

    [Fact]
    public void The_store_links_are_asked_for_together_and_joined_in_their_order()
    {
        // Holding the answers back for two frames keeps the first request open while the test
        // checks that the second has already gone out.
        var http = new FakeHttpClient { FramesToAnswer = 2 }
            .Respond("http://127.0.0.1:5080/Orvanta/Link.php", "https://play.example/tavrina")
            .Respond("http://127.0.0.1:5080/Orvanta/IOSLink.php", "https://apps.example/tavrina");
        var engine = new Engine(services: new TestServices { Http = http });
        var share = engine.Create("Share").AddComponent<TextShare>();
        engine.Step(1f / 60);

        share.StartRoutine(share.FetchStoreLinks());
        // No frame has passed since the routine started, so both requests must be sent before it
        // first waits. Asking for one link after the other would leave only Link.php here.
        Assert.Equal(["http://127.0.0.1:5080/Orvanta/Link.php", "http://127.0.0.1:5080/Orvanta/IOSLink.php"], http.RequestedUrls);
        Assert.Equal([BodyLimit.ShortText, BodyLimit.ShortText], http.RequestedLimits);
        // Four frames cover the two that the answers take and leave room for the routine to resume
        // and write the body.
        for (var frame = 0; frame < 4; frame++)
        {
            engine.Step(1f / 60);
        }

        Assert.Equal("Google Play: https://play.example/tavrina\nApple Store: https://apps.example/tavrina", share.body);
    }
}
