/*
 * Checks how a setting string becomes a camera source: the type and detail each form gives, the
 * strings refused, the missing files reported beforehand and the choice auto makes. BadSettings
 * feeds both the Open and the Validate test, so the two must refuse the same strings with the same
 * list of valid forms.
 */
using Tavrina.Platform;
using Tavrina.Tracking.Cameras;

namespace Tavrina.Tracking.Tests.Cameras;

public sealed class CameraSourceFactoryTests
{
    /// <summary>
    /// Case and outer spaces do not matter, and a bare webcam means device 0. Just the first colon
    /// ends the form's name, so "video:/clips/desk:1.avi" keeps the second colon in its path.
    /// </summary>
    public static TheoryData<string, Type, string> Settings => new()
    {
        { "virtual", typeof(VirtualCamera), "" },
        { " VIRTUAL ", typeof(VirtualCamera), "" },
        { "webcam", typeof(WebcamSource), "0" },
        { "Webcam:2", typeof(WebcamSource), "2" },
        { "image:/tmp/my page.png", typeof(ImageFileSource), "/tmp/my page.png" },
        { "image:C:\\pages\\a.png", typeof(ImageFileSource), "C:\\pages\\a.png" },
        { "video:/clips/desk:1.avi", typeof(VideoFileSource), "/clips/desk:1.avi" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Each_setting_makes_its_source(string setting, Type expectedType, string expectedDetail)
    {
        using var source = CameraSourceFactory.Open(setting);

        Assert.IsType(expectedType, source);
        var detail = source switch
        {
            WebcamSource webcam => webcam.DeviceIndex.ToString(),
            ImageFileSource image => image.Path,
            VideoFileSource video => video.Path,
            _ => "",
        };
        Assert.Equal(expectedDetail, detail);
        // Opening builds the source without starting it, so the rows can name files and webcams
        // this machine lacks.
        Assert.False(source.IsRunning);
    }

    /// <summary>
    /// Covers a missing, blank, negative or non-numeric detail, an index too large for an int, and
    /// a detail on forms that take none.
    /// </summary>
    public static TheoryData<string> BadSettings =>
    [
        "", "camera", "webcam:", "webcam:-1", "webcam:one", "webcam:99999999999", "image:", "video:  ", "virtual:2", "auto:1",
    ];

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_bad_setting_is_refused_with_the_valid_forms(string setting)
    {
        var error = Assert.Throws<ArgumentException>(() => CameraSourceFactory.Open(setting));
        Assert.Contains(CameraSourceFactory.ValidForms, error.Message);
    }

    [Theory]
    [InlineData("image:/no/such/page.png", "The camera setting names the picture file '/no/such/page.png', which does not exist.")]
    [InlineData("Video:/no/such/clip.avi", "The camera setting names the video file '/no/such/clip.avi', which does not exist.")]
    [InlineData("webcam:7", null)]
    [InlineData("virtual", null)]
    public void A_file_the_setting_names_that_is_not_there_is_known_before_the_camera_is_opened(string setting, string? problem)
    {
        Assert.Equal(problem, CameraSourceFactory.KnownProblem(setting));
        // The test's own assembly is a file sure to exist, so it shows that a present file gives
        // no problem.
        Assert.Null(CameraSourceFactory.KnownProblem("image:" + typeof(CameraSourceFactoryTests).Assembly.Location));
    }

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void The_check_refuses_the_settings_opening_refuses(string setting)
    {
        var error = Assert.Throws<ArgumentException>(() => CameraSourceFactory.Validate(setting));
        Assert.Contains(CameraSourceFactory.ValidForms, error.Message);
    }

    [Theory]
    [InlineData("auto")]
    [InlineData("virtual")]
    [InlineData("webcam:3")]
    [InlineData("image:/no/such/page.png")]
    [InlineData("video:/no/such/clip.avi")]
    public void The_check_passes_every_valid_form_without_needing_its_device_or_file(string setting) =>
        CameraSourceFactory.Validate(setting);

    [Theory]
    [InlineData(false, typeof(VirtualCamera))]
    [InlineData(true, typeof(WebcamSource))]
    public void Auto_takes_the_first_webcam_or_else_the_virtual_camera_and_says_so(bool webcamPresent, Type expectedType)
    {
        var log = new Log();
        var desksMade = 0;
        // The last argument stands for the webcam probe and reports device 0 or nothing; the desk
        // factory counts its calls, since a desk should be made just when the virtual camera is
        // chosen.
        using var source = CameraSourceFactory.Open("auto", log, () => { desksMade++; return new VirtualDesk(); }, index => webcamPresent && index == 0);

        Assert.IsType(expectedType, source);
        Assert.Equal(!webcamPresent, log.Contains(CameraSourceFactory.NoWebcamMessage));
        Assert.Equal(webcamPresent ? 0 : 1, desksMade);
    }
}
