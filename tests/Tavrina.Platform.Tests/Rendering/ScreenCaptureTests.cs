/*
 * Checks how a routine asks for a picture of the screen, waits for it and gets it or an error. The
 * engine and the tests share one queue: Engine.Step runs the routines that file and collect
 * requests, and the test plays the window by calling AnswerWaiting after the step. The
 * Photographer component records what its routines receive. The last test instead builds its own
 * engine, whose services answer without the test's help.
 */
using System.Collections;

namespace Tavrina.Platform.Tests.Rendering;

public sealed class ScreenCaptureTests
{
    private const float Step = 1f / 60f;

    private readonly ScreenCaptureQueue queue = new();
    private readonly Engine engine;
    private readonly Photographer photographer;

    public ScreenCaptureTests()
    {
        engine = new Engine(services: new TestServices { ScreenCapture = queue, ScreenWidth = 4, ScreenHeight = 2 });
        photographer = engine.Create("photographer").AddComponent<Photographer>();
        // One step is run here so that the photographer's first frame is past before a test starts
        // a routine on it.
        engine.Step(Step);
    }

    /// <summary>One frame as the window runs it: the step, then the drawing, read back when a capture waits.</summary>
    private void FrameDrawn(Func<Texture2D?> screen)
    {
        // The step comes first, so a request made in it is answered by this same frame's drawing,
        // and its routine can go on only in the next step.
        engine.Step(Step);
        queue.AnswerWaiting(screen);
    }

    private static Texture2D Screen(Rgba colour)
    {
        var picture = new Texture2D(4, 2);
        picture.Fill(colour);
        return picture;
    }

    [Fact]
    public void A_capture_holds_the_frame_drawn_after_the_request_and_the_routine_resumes_in_the_next_frame()
    {
        photographer.StartRoutine(photographer.Capture());
        // StartRoutine runs the routine up to its first yield, so the request is already waiting
        // before any further step.
        Assert.True(queue.HasWaiting);

        queue.AnswerWaiting(() => Screen(Palette.Drawn));
        // Answering only fills in the request; the routine collects the picture in the next step.
        // That step finds nothing waiting afterwards, so the Later screen is not read.
        Assert.Empty(photographer.Pictures);
        FrameDrawn(() => Screen(Palette.Later));

        var picture = Assert.Single(photographer.Pictures);
        Assert.Equal(Palette.Drawn, picture!.GetPixel(3, 1));
        Assert.False(queue.HasWaiting);
    }

    [Fact]
    public void Two_captures_in_one_frame_read_the_screen_once_and_get_a_picture_each()
    {
        photographer.StartRoutine(photographer.Capture());
        photographer.StartRoutine(photographer.Capture());
        var reads = 0;

        queue.AnswerWaiting(() =>
        {
            reads++;
            return Screen(Palette.Drawn);
        });
        engine.Step(Step);

        Assert.Equal(1, reads);
        Assert.Equal(2, photographer.Pictures.Count);
        // The pictures are separate textures with equal pixels, so a caller may change or release
        // one without touching the other.
        Assert.NotSame(photographer.Pictures[0], photographer.Pictures[1]);
        Assert.Equal(photographer.Pictures[0]!.GetPixels().ToArray(), photographer.Pictures[1]!.GetPixels().ToArray());
    }

    [Fact]
    public void Without_a_waiting_capture_the_screen_is_not_read()
    {
        var reads = 0;

        FrameDrawn(() =>
        {
            reads++;
            return Screen(Palette.Drawn);
        });

        Assert.Equal(0, reads);
    }

    [Fact]
    public void A_screen_that_cannot_be_read_ends_the_request_without_a_picture_and_with_the_reason()
    {
        photographer.StartRoutine(photographer.Capture());

        // A null screen stands for a failed read. The request still has to be completed, or the
        // routine would wait for ever.
        FrameDrawn(() => null);
        engine.Step(Step);

        Assert.Equal([null], photographer.Pictures);
        Assert.Equal(["the screen could not be read back"], photographer.Errors);
    }

    [Fact]
    public void The_stand_in_answers_with_a_picture_of_the_screen_whose_pixels_tell_where_they_are()
    {
        // These locals hide the fields of the same names. The services get no queue here, so their
        // own default answers the capture.
        var engine = new Engine(services: new TestServices { ScreenWidth = 300, ScreenHeight = 260 });
        var photographer = engine.Create("photographer").AddComponent<Photographer>();
        engine.Step(Step);

        photographer.StartRoutine(photographer.Capture());
        engine.Step(Step);

        var picture = Assert.Single(photographer.Pictures)!;
        Assert.Equal((300, 260), (picture.Width, picture.Height));
        // Both sides are longer than 256, so the points at 257 catch colours that merely repeat
        // every 256 pixels.
        foreach (var (x, y) in new[] { (0, 0), (299, 0), (0, 259), (257, 3), (3, 257), (299, 259) })
        {
            Assert.Equal(FakeScreenCapture.PixelAt(x, y), picture.GetPixel(x, y));
        }
        // 300 * 260 = 78,000 different colours, so no two positions look alike.
        Assert.Equal(300 * 260, picture.GetPixels().ToArray().Distinct().Count());
    }

    private static class Palette
    {
        public static readonly Rgba Drawn = new(200, 10, 10);
        public static readonly Rgba Later = new(10, 10, 200);
    }

    private sealed class Photographer : Component
    {
        public List<Texture2D?> Pictures { get; } = new();

        public List<string> Errors { get; } = new();

        /// <summary>
        /// Picture and Error are read only after the yield, when the request has been answered. The
        /// picture is recorded even when it is null, so Pictures has one entry per finished
        /// request; an empty Error means success.
        /// </summary>
        public IEnumerator Capture()
        {
            var request = Engine.CaptureScreen();
            yield return request;
            Pictures.Add(request.Picture);
            if (request.Error.Length > 0)
            {
                Errors.Add(request.Error);
            }
        }
    }
}
