using Tavrina.Platform;

namespace Tavrina.App.Social;

/// <summary>A close button's target: hides its panel until something shows it again.</summary>
public sealed class ClosePanel : Component
{
    public SceneObject? panel;

    public void Close() => panel?.SetActive(false);
}
