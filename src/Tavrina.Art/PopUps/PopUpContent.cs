using System.Globalization;
using Tavrina.Art.Book;
using Tavrina.Platform;

namespace Tavrina.Art.PopUps;

/// <summary>
/// The pop-up content of a printed story page as plain data: the little 3D scene that stands on the paper when
/// the camera finds the page, with its sound and its animation. Its axes are the printed page's: origin at its
/// centre, x to the right, y towards the top edge and +z into the paper.
/// </summary>
public sealed class PopUpContent
{
    /// <summary>The name of the content root under a page target.</summary>
    public const string RootName = "Content";

    private PopUpContent(PopUpPiece stage, AudioClip sound, AnimationClip animation)
    {
        Stage = stage;
        Sound = sound;
        Animation = animation;
    }

    /// <summary>The root's one child, turned so that its y axis points up out of the paper; every piece stands on it.</summary>
    public PopUpPiece Stage { get; }

    /// <summary>The page's tune, played once each time the page appears.</summary>
    public AudioClip Sound { get; }

    /// <summary>The pop-up and the idle movements, for the root, which finds its pieces by their child numbers.</summary>
    public AnimationClip Animation { get; }

    /// <summary>Where the face of a figure with one (Tavrina, a cat) is on a picture of the content, or null.</summary>
    public static CutOutFace? FaceOn(Sprite picture) => CutOuts.FaceOf(picture);

    /// <summary>Story page <paramref name="number"/>'s content, made afresh.</summary>
    public static PopUpContent ForPage(int number)
    {
        var page = PrintedBook.Story(number);
        var stage = new PageStage();
        page.StoryArt.PopUp(stage);
        var animation = stage.Animation.ToClip("page" + page.Number.ToString("00", CultureInfo.InvariantCulture) + "-popup");
        return new PopUpContent(stage.Stage, PageSounds.For(page), animation);
    }
}
