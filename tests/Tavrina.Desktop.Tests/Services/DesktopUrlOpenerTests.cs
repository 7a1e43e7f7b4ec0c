/*
 * Checks which links the desktop opener lets out of the app and how it hands them over. A link
 * with an accepted form becomes one xdg-open start request with the link as its sole argument; a
 * refused one leaves a warning and no request, and a failed start leaves an error. A recording
 * launcher stands in for the real one, so these tests start no browser or mail program. The last
 * test drives the app's own contact buttons through the engine and feeds the links they produce to
 * the same opener.
 */
using System.Diagnostics;
using Tavrina.App;
using Tavrina.App.Shell;
using Tavrina.Desktop.Services;
using Tavrina.Platform;

namespace Tavrina.Desktop.Tests.Services;

public sealed class DesktopUrlOpenerTests
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the log and the launcher
    /// begin empty and the counts below cover that case alone.
    /// </summary>
    private readonly Log log = new();
    private readonly RecordingLauncher launcher = new();

    private DesktopUrlOpener CreateOpener() => new(log, launcher);

    /// <summary>
    /// The link must arrive character for character. HTTPS and MailTo pass with their capitals
    /// kept, so the scheme is compared without regard to case but not rewritten.
    /// </summary>
    [Theory]
    [InlineData("tel:+972 4 000 0000")]
    [InlineData("tel:04-000-0000")]
    [InlineData("mailto:?subject=Tavrina%20Story&body=https%3a%2f%2f127.0.0.1%3a5080%2fTavrinaAssets%2fTavrina.pdf")]
    [InlineData("http://127.0.0.1:5080/order.php")]
    [InlineData("https://www.facebook.com/Tavrina-تافرينا-100000000000000/")]
    [InlineData("instagram://user?username=tavrina.app")]
    [InlineData("fb://Tavrina-تافرينا-100000000000000/")]
    [InlineData("whatsapp://send?phone=00972500000000&text=[hello]")]
    [InlineData("HTTPS://EXAMPLE.COM/")]
    [InlineData("MailTo:shop@tavrina.example")]
    public void A_link_of_the_app_is_handed_to_the_desktop_handler_as_one_argument(string url)
    {
        Assert.True(CreateOpener().Open(url));

        var started = Assert.Single(launcher.Started);
        Assert.Equal("xdg-open", started.FileName);
        Assert.Equal([url], started.ArgumentList);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The refusals fall into groups: schemes outside the accepted ones, text with no scheme or one
    /// that a program could read as an option or path, blanks and control or line-separator
    /// characters, and accepted schemes with nothing usable after them, such as "tel:" or a web
    /// address without a host.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("sms:+972500000000")]
    [InlineData("ssh://example.com")]
    [InlineData("--help")]
    [InlineData("-a https://example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("order.php")]
    [InlineData("1https://example.com")]
    [InlineData("ht tp://example.com")]
    [InlineData(" https://example.com")]
    [InlineData("\thttps://example.com")]
    [InlineData("https://example.com ")]
    [InlineData("https://example.com/\nsecond line")]
    [InlineData("tel:+972\u0000")]
    [InlineData("https://example.com/\u2028")]
    [InlineData("\u001b]0;title\u0007https://example.com")]
    [InlineData("tel:")]
    [InlineData("https:")]
    [InlineData("http:example.com")]
    [InlineData("https:///no-host")]
    public void Any_other_link_is_refused_with_a_warning_and_nothing_is_started(string url)
    {
        Assert.False(CreateOpener().Open(url));

        Assert.Empty(launcher.Started);
        Assert.Equal(LogLevel.Warning, Assert.Single(log.Lines).Level);
    }

    [Fact]
    public void Characters_a_shell_would_act_on_reach_the_handler_untouched_in_one_argument()
    {
        // A space alone does not cause refusal when it is inside the path, unlike the trailing
        // space refused above.
        const string url = "https://example.com/a b?q=\"x\"&n='y';rm -rf ~;$(touch /tmp/owned)`id`|cat>out";

        CreateOpener().Open(url);

        var started = Assert.Single(launcher.Started);
        Assert.False(started.UseShellExecute);
        Assert.Equal("xdg-open", started.FileName);
        // .NET refuses to start a process that has both Arguments and ArgumentList filled, so the
        // plain string has to stay empty.
        Assert.Equal("", started.Arguments);
        Assert.Equal([url], started.ArgumentList);
    }

    [Fact]
    public void The_handler_does_not_write_into_the_app_console()
    {
        CreateOpener().Open("tel:123");

        var started = Assert.Single(launcher.Started);
        Assert.True(started.RedirectStandardOutput);
        Assert.True(started.RedirectStandardError);
    }

    [Fact]
    public void A_missing_handler_is_an_error_and_the_link_is_not_opened()
    {
        // This launcher still records the request but answers false, which is how a failed start
        // reaches the opener.
        var opener = new DesktopUrlOpener(log, new RecordingLauncher(succeeds: false));

        Assert.False(opener.Open("https://example.com/"));

        Assert.Equal(LogLevel.Error, Assert.Single(log.Lines).Level);
    }

    [Fact]
    public void The_system_launcher_reports_a_program_that_is_not_installed()
    {
        // The fresh GUID makes a path that no installed program can have, so the real launcher
        // must turn the failed start into false instead of letting an exception out.
        var startInfo = new ProcessStartInfo(Path.Combine(Path.GetTempPath(), $"missing-{Guid.NewGuid():N}"))
        {
            UseShellExecute = false,
        };

        Assert.False(new SystemProcessLauncher().TryStart(startInfo));
    }

    [Fact]
    public void The_links_the_contact_buttons_make_from_the_default_settings_are_all_let_through()
    {
        var input = new InputCollector();
        var links = new RecordingUrlOpener();
        var engine = new Engine(TavrinaApp.CreateScenes(), new TestServices { Input = input, UrlOpener = links, Browser = links });
        engine.LoadScene(SceneNames.Selfies);
        engine.Step(1 / 60f);
        // A grown-up passes the gate once, so each button opens its link at the tap.
        var gate = engine.FindObjectOfType<GrownUpGate>()!;
        gate.Ask(() => { });
        // ToArray takes a copy of the digits before the first press, so the loop does not depend
        // on what Press does to Asked.
        foreach (var digit in gate.Asked.ToArray())
        {
            gate.Press(digit);
        }

        foreach (var button in new[] { "Call", "Instagram", "Facebook", "WhatsApp", "Email" })
        {
            // Press and release are each followed by a step, so the engine sees them in separate
            // frames.
            var centre = UiLayout.BoxOf(engine.Find("Canvas/Contact/" + button)!).ScreenRect.Centre;
            input.PressButton(0, centre);
            engine.Step(1 / 60f);
            input.ReleaseButton(0, centre);
            engine.Step(1 / 60f);
        }

        // Five taps give six links, so do not read this count as one link per button.
        Assert.Equal(6, links.Opened.Count);
        // The link is passed as the failure message, so a refusal names the one concerned. Every
        // opener made here shares one launcher, which therefore ends with six requests.
        Assert.All(links.Opened, url => Assert.True(CreateOpener().Open(url), url));
        Assert.Equal(6, launcher.Started.Count);
    }
}
