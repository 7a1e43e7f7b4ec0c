/*
 * Checks how TargetBuilder turns a page picture, from a file or in memory, into a target for the
 * recogniser. A target built from a file must find the page in a rendered frame, and building the
 * same picture twice must give the same id. Pictures that are blank, missing or unreadable must be
 * refused with distinct errors. Files go into a temporary folder of the test's own.
 */
using OpenCvSharp;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Tests.Recognition;

[Collection(RecognitionCollection.Name)]
public sealed class TargetBuilderTests(RecognitionFixture fixture) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so tests do not share a folder, and Dispose
    /// removes it with its contents.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("target-builder-tests-").FullName;

    [Fact]
    public void A_page_picture_file_becomes_a_target_that_recognises_the_page()
    {
        var path = Path.Combine(folder, "page.png");
        Cv2.ImWrite(path, fixture.Pages[2].Image);

        var target = TargetBuilder.Build("from file", path, 0.21f, 0.297f);
        var (frame, truth) = fixture.View(2, new PagePlacement(0.5, 30, 20, 10));
        using var _ = frame;
        using var recogniser = new PageRecogniser([target]);

        var page = Assert.Single(recogniser.Recognise(frame));
        Assert.Equal("from file", page.Name);
        Assert.True(page.Corners.MaxDistanceTo(truth) < 0.015 * truth.Diagonal);
    }

    /// <summary>
    /// Small pictures are enlarged: 300 by 100 becomes 480 by 160. Scaling 992 by 480 / 1403 gives
    /// 339.4, yet 336 is expected, so the short side is not simply rounded to the nearest pixel.
    /// </summary>
    [Theory]
    [InlineData(992, 1403, 336, 480)]
    [InlineData(1403, 992, 480, 336)]
    [InlineData(1000, 1000, 480, 480)]
    [InlineData(300, 100, 480, 160)]
    public void The_reference_keeps_the_page_shape_with_a_long_side_of_480(int width, int height, int referenceWidth, int referenceHeight)
    {
        Assert.Equal(new Size(referenceWidth, referenceHeight), TargetBuilder.ReferenceSize(new Size(width, height)));
    }

    [Fact]
    public void Building_twice_gives_the_same_target_and_id()
    {
        var again = TargetBuilder.Build(fixture.Pages[0].Name, fixture.Pages[0].Image, fixture.Pages[0].Width, fixture.Pages[0].Height);

        Assert.Equal(fixture.Targets[0].Id, again.Id);
        Assert.NotEqual(fixture.Targets[0].Id, fixture.Targets[1].Id);
        // There is one list of track points per level.
        Assert.Equal(TargetBuilder.TrackLevels, again.TrackPoints.Count);
    }

    [Fact]
    public void A_blank_page_is_refused_as_too_plain_to_recognise()
    {
        // Mat takes rows before columns, so this is a portrait page 992 wide, all white.
        using var blank = new Mat(1403, 992, MatType.CV_8UC3, Scalar.All(255));

        var refused = Assert.Throws<ArgumentException>(() => TargetBuilder.Build("blank", blank, 0.21f, 0.297f));

        Assert.Contains("too little detail", refused.Message);
    }

    [Fact]
    public void A_missing_or_unreadable_picture_file_is_refused()
    {
        var notAPicture = Path.Combine(folder, "notes.png");
        // The file exists and has a picture's extension, so the refusal must come from decoding
        // it, not from finding it.
        File.WriteAllText(notAPicture, "not a picture");

        Assert.Throws<FileNotFoundException>(() => TargetBuilder.Build("missing", Path.Combine(folder, "missing.png"), 0.21f, 0.297f));
        Assert.Throws<InvalidDataException>(() => TargetBuilder.Build("notes", notAPicture, 0.21f, 0.297f));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
