/*
 * Switches the label beside it between two fixed colours; the label is looked up at each call, and
 * without one nothing happens.
 */
using Tavrina.Platform;

namespace Tavrina.App.Shell;

/// <summary>Highlights its label and puts it back.</summary>
public sealed class TextColor : Component
{
    public static readonly Rgba SelectedColour = new(199, 68, 148, 255);
    public static readonly Rgba UnselectedColour = new(50, 50, 50, 255);

    public void selected() => SetColour(SelectedColour);

    public void unSelected() => SetColour(UnselectedColour);

    private void SetColour(Rgba colour)
    {
        if (GetComponent<Label>() is { } label)
        {
            label.Colour = colour;
        }
    }
}
