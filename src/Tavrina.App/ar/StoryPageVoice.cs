using System.Numerics;
using Tavrina.Art.Book;
using Tavrina.Platform;

namespace Tavrina.App.Ar;

/// <summary>
/// Reads the recognised page aloud in the story scene. Its speaker button shows only while a page target shows its
/// content, which starts the page's tune, so the voice always comes in over a tune already playing, lowered under the
/// voice while it reads. Losing the page stops the voice, and a page found while another is in view takes its place;
/// while the page's narration is still being made the button's icon is faded. The button stands in the lower right corner of a wide window, clear of the
/// virtual camera's arrows at the sides and of the hint, and low in the middle of a tall one, between the arrows and
/// above the hint.
/// </summary>
public sealed class StoryPageVoice : Component
{
    public const float ButtonSize = 200;

    private const float Margin = 40;

    // Level with the virtual camera's arrows in a tall window, whose middles stand 285 units up.
    private const float TallUp = 285;

    // How loud the page's tune plays under the voice, so the words stand out over the music.
    private const float TuneUnderVoice = 0.35f;

    private static readonly Rgba Ready = Rgba.White;
    private static readonly Rgba Waiting = Rgba.White.WithAlpha(90);

    public ReadAloud? reader;

    public SceneObject? speakerButton;

    private readonly List<(ImageTrackableBehaviour Target, int Page)> targets = [];
    private readonly HashSet<ImageTrackableBehaviour> shown = [];
    private ImageTrackableBehaviour? current;
    private AudioSource? ducked;

    /// <summary>The page whose voice the button gives, from 1; 0 while no page is recognised.</summary>
    public int Page => current is null ? 0 : PageOf(current);

    protected override void OnStart()
    {
        foreach (var target in Engine.FindObjectsOfType<ImageTrackableBehaviour>())
        {
            var page = PrintedBook.StoryPages.FirstOrDefault(p => p.TrackableName == target.TrackableName);
            if (page is not null)
            {
                targets.Add((target, page.Number));
            }
        }
    }

    // A per-frame step, not a late one, so a page lost in this frame's tracking is silenced before the reader
    // starts a narration that has just been made.
    protected override void OnFrame()
    {
        foreach (var (target, page) in targets)
        {
            if (!ContentShown(target))
            {
                shown.Remove(target);
            }
            else if (shown.Add(target))
            {
                current = target;
                reader?.ShowPage(page, opened: false);
            }
        }
        if (current is not null && !shown.Contains(current))
        {
            current = targets.Select(t => t.Target).FirstOrDefault(shown.Contains);
            if (current is null)
            {
                reader?.ClearPage();
            }
            else
            {
                reader?.ShowPage(PageOf(current), opened: false);
            }
        }
    }

    // After the reader's step, so the icon shows whether the narration asked for in this frame is still being made.
    protected override void OnLateFrame()
    {
        DuckTune();
        if (speakerButton is null)
        {
            return;
        }
        speakerButton.SetActive(reader is { Available: true } && current is not null);
        if (speakerButton.Find("Icon")?.GetComponent<FlatImage>() is { } icon)
        {
            icon.Colour = reader is { IsPreparing: true } ? Waiting : Ready;
        }
        var tall = Engine.Screen.Height > Engine.Screen.Width;
        var half = ButtonSize / 2;
        speakerButton.GetComponent<UiRect>()?.Place(
            tall ? new Vector2(0.5f, 0) : new Vector2(1, 0),
            new Vector2(ButtonSize),
            tall ? new Vector2(0, TallUp) : new Vector2(-Margin - half, Margin + half));
    }

    /// <summary>
    /// Lowers the tune of the page being read while the voice reads it, and brings back the one lowered before once the
    /// voice is done or its page is gone, so the page's next appearance plays its tune in full.
    /// </summary>
    private void DuckTune()
    {
        var tune = reader is { IsReading: true } ? current?.Transform.GetChild(0).Owner.GetComponent<AudioSource>() : null;
        if (tune == ducked)
        {
            return;
        }
        if (ducked is not null)
        {
            ducked.Volume = 1f;
        }
        ducked = tune;
        if (tune is not null)
        {
            tune.Volume = TuneUnderVoice;
        }
    }

    private int PageOf(ImageTrackableBehaviour target) => targets.First(t => t.Target == target).Page;

    private static bool ContentShown(ImageTrackableBehaviour target) =>
        target.Owner.ActiveInHierarchy && target.Transform.ChildCount > 0 && target.Transform.GetChild(0).Owner.ActiveSelf;
}
