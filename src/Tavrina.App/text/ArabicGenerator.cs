using Tavrina.Platform;
using Tavrina.Platform.Text;

namespace Tavrina.App.Text;

/// <summary>Shapes the Arabic text of its label once, when its object starts; digits stay Western.</summary>
public sealed class ArabicGenerator : Component
{
    protected override void OnStart()
    {
        if (GetComponent<Label>() is { } label)
        {
            label.Text = ArabicShaper.Fix(label.Text, keepDiacritics: false, easternDigits: false);
        }
    }
}
