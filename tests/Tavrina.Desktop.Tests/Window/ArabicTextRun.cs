using System.Numerics;
using System.Text.Json;
using Tavrina.App.Scenes;
using Tavrina.Art;
using Tavrina.Platform;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>
/// One run of the window on a page of the shop's card labels and a story paragraph, as the app's
/// scenes build them, with a screenshot and a dump of frame 3. When TAVRINA_TEST_PICTURES names a
/// folder, the screenshot is kept there to be looked at.
/// </summary>
public sealed class ArabicTextRun : IDisposable
{
    public const string SceneName = "ArabicText";
    public const int Width = 1280;
    public const int Height = 720;
    public const int Frame = 3;

    public static readonly string[] CardLabels = { "كود رقم:", "السعر:", "القياس:", "وصف المنتج:", "أضف إلى السلة", "إلغاء" };

    public const string Story =
        "في صباح يوم مشمس، خرجت تافرينا إلى الحديقة مع قطتها الصغيرة لتبحث عن الفراشات الملونة. " +
        "رأت فراشة زرقاء جميلة تطير فوق الورود الحمراء، فركضت وراءها وهي تضحك.\n" +
        "قالت تافرينا: «ما أجمل الربيع!»";

    public static readonly Rgba Ink = new(59, 42, 79);

    private readonly TempFolder folder = new();
    private readonly string? homeBefore = Environment.GetEnvironmentVariable("TAVRINA_HOME");

    public ArabicTextRun()
    {
        TestDisplay.Ensure();
        Environment.SetEnvironmentVariable("TAVRINA_HOME", folder.File("home"));
        var picture = folder.File("arabic-text.png");
        var dump = folder.File("arabic-text.json");
        var options = RunOptions.Parse(
        [
            "--scene", SceneName, "--fixed-step", "--size", $"{Width}x{Height}",
            "--screenshot-at", $"{Frame}:{picture}", "--dump-at", $"{Frame}:{dump}", "--quit-after", $"{Frame}",
        ]);
        ExitCode = DesktopApp.Run(options, new SceneCatalogue().Add(SceneName, Build), SceneName);
        Picture = Png.Read(picture);
        Dump = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.Clone();
        if (Environment.GetEnvironmentVariable("TAVRINA_TEST_PICTURES") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(picture, Path.Combine(keep, "arabic-text.png"), overwrite: true);
        }
    }

    public int ExitCode { get; }

    public Png Picture { get; }

    public JsonElement Dump { get; }

    /// <summary>The label box of each card label, in canvas units of the 1920×1080 reference layout from the upper right.</summary>
    public static Rect CardBox(int index) => new(1920 - 60 - 700, 1080 - 60 - ((index + 1) * 130), 700, 110);

    public static Rect StoryBox => new(100, 100, 960, 880);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TAVRINA_HOME", homeBefore);
        folder.Dispose();
    }

    private static void Build(Engine engine)
    {
        UiKit.Camera(engine, Palette.Cream);
        var canvas = UiKit.Canvas(engine);
        UiKit.Panel(canvas, "Background", Palette.Cream);
        for (var i = 0; i < CardLabels.Length; i++)
        {
            var box = CardBox(i);
            var label = UiKit.Text(canvas, "Card" + (i + 1), CardLabels[i], 64, Ink, r => Place(r, box));
            label.Alignment = TextAlignment.MiddleRight;
        }
        UiKit.Paragraph(canvas, "Story", Story, 52, Ink, r => Place(r, StoryBox));
    }

    private static void Place(UiRect rect, Rect box) =>
        rect.Stretch(Vector2.Zero, Vector2.Zero, new Vector2(box.X, box.Y), new Vector2(box.XMax, box.YMax));
}
