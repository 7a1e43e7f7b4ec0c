using Tavrina.Platform;

namespace Tavrina.App.Social;

/// <summary>Rings round the dress-up buttons: each shows while the variant its button chooses is the one shown.</summary>
public sealed class ChosenMarks : Component
{
    private readonly List<(SceneObject Variant, SceneObject Mark)> marks = new();

    public void Add(SceneObject variant, SceneObject mark) => marks.Add((variant, mark));

    protected override void OnStart() => Refresh();

    protected override void OnLateFrame() => Refresh();

    private void Refresh()
    {
        foreach (var (variant, mark) in marks)
        {
            if (mark.ActiveSelf != variant.ActiveSelf)
            {
                mark.SetActive(variant.ActiveSelf);
            }
        }
    }
}
