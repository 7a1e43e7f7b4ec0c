using System.Globalization;
using Tavrina.Platform;

namespace Tavrina.App.Art.Models;

/// <summary>
/// The pop-up content of a printed story page: the little 3D scene that stands on the paper when the
/// camera finds the page, with its sound and its animation.
/// </summary>
public static class PageContent
{
    /// <summary>The name of the content root under a page target.</summary>
    public const string RootName = "Content";

    /// <summary>
    /// Builds page <paramref name="page"/>'s content (1 to 12) as the first child of <paramref name="pageTarget"/>, whose
    /// own axes are the printed page's: origin at its centre, x to the right, y towards the top edge and +z into the
    /// paper. The content root carries the page's sound and its animation, neither started; it is left active.
    /// </summary>
    public static SceneObject Build(SceneObject pageTarget, int page)
    {
        ArgumentNullException.ThrowIfNull(pageTarget);
        if (page is < 1 or > 12)
        {
            throw new ArgumentOutOfRangeException(nameof(page), page, "The story has pages 1 to 12.");
        }
        var content = pageTarget.CreateChild(RootName);
        content.Transform.SetSiblingIndex(0);

        var sound = content.AddComponent<AudioSource>();
        sound.Clip = PageSounds.For(page);
        sound.Loop = false;
        sound.PlayOnStart = false;

        var stage = new PageStage(content);
        PageScenes.Build(stage, page);

        var animation = content.AddComponent<AnimationPlayer>();
        animation.Clip = stage.Animation.ToClip("page" + page.ToString("00", CultureInfo.InvariantCulture) + "-popup");
        animation.PlayAutomatically = false;
        return content;
    }
}
