namespace Tavrina.Platform;

/// <summary>A widget that draws something in its layout rectangle and can catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Rgba Colour { get; set; } = Rgba.White;

    /// <summary>Whether a press on this widget reaches the widget (or a button above it).</summary>
    public bool CatchesPointer { get; set; } = true;

    /// <summary>What every widget shows alike, given back from <paramref name="original"/>; each kind's restore calls it.</summary>
    protected void RestoreGraphicFrom(Graphic original)
    {
        if (Colour != original.Colour)
        {
            Colour = original.Colour;
            NoteLookChanged();
        }
        CatchesPointer = original.CatchesPointer;
    }
}
