/*
 * Runs a scene holding a DownloadStory component for 300 frames, then leaves it, to check its
 * effects on the tracker switch, the HTTP log and the preferences.
 */
using Tavrina.App.Ar;
using Tavrina.App.Content;
using Tavrina.Platform;

namespace Tavrina.App.Tests.Content;

/// <summary>The story scene's downloader: it opens the tracker's gate and fetches nothing.</summary>
public sealed class StoryDownloaderTests
{
    [Fact]
    public void It_opens_the_gate_at_once_requests_nothing_and_marks_the_visit_when_left()
    {
        var app = new AppHarness(scene: null, scenes: new SceneCatalogue()
            .Add("Story", e =>
            {
                var downloader = e.Create("Downloader").AddComponent<DownloadStory>();
                downloader.markers.Add(e.Create("PageTarget1"));
            })
            .Add("Elsewhere", _ => { }));
        // The switch is static, so it is turned off first; otherwise a value left on earlier would
        // satisfy the check below.
        ImageTrackerSample.enabled = false;

        app.Engine.LoadScene("Story");
        app.Frame(300);

        Assert.True(ImageTrackerSample.enabled);
        Assert.Empty(app.Http.RequestedUrls);
        Assert.Equal(12, app.Engine.FindObjectOfType<DownloadStory>()!.markersNames.Count);
        // The preference is read only after the scene has been left.
        app.Engine.LoadScene("Elsewhere");
        app.Frame();
        Assert.Equal("No", app.Preferences.GetString("First"));
    }
}
