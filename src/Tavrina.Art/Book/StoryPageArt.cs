/*
 * Ties each story page to its style value and to three delegates that draw its picture, build its
 * pop-up and make its tune. An entry holds no page number: PrintedBook.StoryPages lists the
 * entries, and an entry's place in that list gives the number and every name derived from it. Code
 * then reaches an entry through BookPage.StoryArt, which throws for a colouring page.
 */
using SkiaSharp;
using Tavrina.Art.Pages;
using Tavrina.Art.PopUps;

namespace Tavrina.Art.Book;

/// <summary>
/// What one story page shows, as the art makes it: the look of the printed page around its picture, the
/// picture, the pop-up content that stands on it and the tune it plays. Each row of the book names its own.
/// </summary>
internal sealed record StoryPageArt(
    StoryPageStyle Style,
    Action<SKCanvas, Pen, PageRandom> Picture,
    Action<PageStage> PopUp,
    Func<Func<float, SoundMixer>, SoundMixer> Tune)
{
    /// <summary>
    /// The style is read when this type initialises, but the three methods are only bound here and
    /// run when a caller invokes them.
    /// </summary>
    public static readonly StoryPageArt MorningAtHome = new(StoryPageStyle.MorningAtHome, StoryScenes.MorningAtHome, PageScenes.MorningAtHome, PageSounds.MorningAtHome);
    public static readonly StoryPageArt HearingAMeow = new(StoryPageStyle.HearingAMeow, StoryScenes.HearingAMeow, PageScenes.HearingAMeow, PageSounds.HearingAMeow);
    public static readonly StoryPageArt KittenUnderTheBush = new(StoryPageStyle.KittenUnderTheBush, StoryScenes.KittenUnderTheBush, PageScenes.KittenUnderTheBush, PageSounds.KittenUnderTheBush);
    public static readonly StoryPageArt HuggingLulu = new(StoryPageStyle.HuggingLulu, StoryScenes.HuggingLulu, PageScenes.HuggingLulu, PageSounds.HuggingLulu);
    public static readonly StoryPageArt AskingTheButterfly = new(StoryPageStyle.AskingTheButterfly, StoryScenes.AskingTheButterfly, PageScenes.AskingTheButterfly, PageSounds.AskingTheButterfly);
    /// <summary>
    /// Sixth in PrintedBook.StoryPages, so it becomes page 6, with files named "story-page-06" and
    /// the trackable name "StoryPage6"; moving this field changes neither.
    /// </summary>
    public static readonly StoryPageArt AtThePond = new(StoryPageStyle.AtThePond, StoryScenes.AtThePond, PageScenes.AtThePond, PageSounds.AtThePond);
    public static readonly StoryPageArt OnTheBridge = new(StoryPageStyle.OnTheBridge, StoryScenes.OnTheBridge, PageScenes.OnTheBridge, PageSounds.OnTheBridge);
    public static readonly StoryPageArt InTheRain = new(StoryPageStyle.InTheRain, StoryScenes.InTheRain, PageScenes.InTheRain, PageSounds.InTheRain);
    public static readonly StoryPageArt TheRainbow = new(StoryPageStyle.TheRainbow, StoryScenes.TheRainbow, PageScenes.TheRainbow, PageSounds.TheRainbow);
    public static readonly StoryPageArt TheBlueDoor = new(StoryPageStyle.TheBlueDoor, StoryScenes.TheBlueDoor, PageScenes.TheBlueDoor, PageSounds.TheBlueDoor);
    public static readonly StoryPageArt BackWithMother = new(StoryPageStyle.BackWithMother, StoryScenes.BackWithMother, PageScenes.BackWithMother, PageSounds.BackWithMother);
    /// <summary>
    /// A further entry needs a place in PrintedBook.StoryPages and a page in the story file,
    /// because StoryBook.Load rejects a file whose page count differs from that list's.
    /// </summary>
    public static readonly StoryPageArt GoodNight = new(StoryPageStyle.GoodNight, StoryScenes.GoodNight, PageScenes.GoodNight, PageSounds.GoodNight);
}
