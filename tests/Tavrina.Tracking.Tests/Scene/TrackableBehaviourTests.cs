/*
 * Loads a scene with one page target that has a quad of its own and a cube on a child, steps the
 * engine twice, and checks that the target's own MeshRenderer is gone while the child's remains.
 */
using Tavrina.Platform;
using Tavrina.Tracking.Scene;

namespace Tavrina.Tracking.Tests.Scene;

// A new engine puts the process-wide values back, so this runs apart from the tests that rely on them.
[Collection(Story.StoryTrackerTests.ProcessWideSettings)]
public sealed class TrackableBehaviourTests
{
    [Fact]
    public void A_page_target_drops_its_own_preview_picture_when_it_starts_and_keeps_the_content_under_it()
    {
        var engine = new Engine(new SceneCatalogue().Add("Pages", world =>
        {
            var target = world.Create("PageTarget");
            target.AddComponent<MeshFilter>().Mesh = Mesh.Quad();
            target.AddComponent<MeshRenderer>();
            target.AddComponent<TrackableBehaviour>();
            var content = target.CreateChild("Content");
            content.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
            content.AddComponent<MeshRenderer>();
        }), new TestServices());
        engine.LoadScene("Pages");
        engine.Step(1 / 60f);
        engine.Step(1 / 60f);

        var page = engine.Find("PageTarget")!;
        // Looks at the target object alone; the child is checked separately, so removing renderers
        // down the whole tree would fail the test.
        Assert.Null(page.GetComponent<MeshRenderer>());
        Assert.NotNull(page.Find("Content")!.GetComponent<MeshRenderer>());
    }
}
