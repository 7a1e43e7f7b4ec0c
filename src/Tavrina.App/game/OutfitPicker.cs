using System.Globalization;
using Tavrina.Platform;

namespace Tavrina.App.Game;

/// <summary>
/// The row of dresses under the start control: the one chosen is the skin that runs, and the
/// choice is remembered for the next game.
/// </summary>
public sealed class OutfitPicker : Component
{
    public const string OutfitKey = "Outfit";

    /// <summary>The skins in the runner's order; exactly one is active after a choice.</summary>
    public List<SceneObject> skins = [];

    /// <summary>One highlight per button, shown on the chosen one.</summary>
    public List<SceneObject> marks = [];

    public int Chosen { get; private set; }

    /// <summary>Bound to each dress button with its number; ignored once the run has begun.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= skins.Count || Player.instance is { waitForStart: false })
        {
            return;
        }
        Apply(index);
        Engine.Preferences.SetString(OutfitKey, index.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnStart()
    {
        var stored = Engine.Preferences.GetString(OutfitKey);
        var index = int.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value < skins.Count ? value : 0;
        Apply(index);
    }

    private void Apply(int index)
    {
        Chosen = index;
        for (var i = 0; i < skins.Count; i++)
        {
            skins[i].SetActive(i == index);
        }
        for (var i = 0; i < marks.Count; i++)
        {
            marks[i].SetActive(i == index);
        }
    }
}
