namespace Tavrina.Art.Pages;

/// <summary>How Tavrina stands on a page: arm angles, her face and what she holds.</summary>
/// <param name="LeftArm">The arm on the viewer's left: upper and lower angle in degrees, 0 hanging down, 90 straight out, 180 straight up; below 0 it turns in across her body.</param>
/// <param name="RightArm">The arm on the viewer's right, measured the same way.</param>
internal readonly record struct TavrinaPose(
    (float Upper, float Lower) LeftArm,
    (float Upper, float Lower) RightArm,
    TavrinaFigure.Mouth Mouth = TavrinaFigure.Mouth.Smile)
{
    public static readonly TavrinaPose Standing = new((12, 8), (12, 8));
    public static readonly TavrinaPose Waving = new((18, 10), (120, 165), TavrinaFigure.Mouth.Open);
    public static readonly TavrinaPose Listening = new((15, 10), (150, 186), TavrinaFigure.Mouth.Small);

    /// <summary>Both forearms across her chest, as when she holds the kitten.</summary>
    public static readonly TavrinaPose Hugging = new((25, -80), (25, -80));
    public static readonly TavrinaPose Cheering = new((140, 160), (140, 160), TavrinaFigure.Mouth.Open);

    /// <summary>The kitten in her left arm and her right hand up by her head, holding an umbrella's handle.</summary>
    public static readonly TavrinaPose HoldingUp = new((25, -80), (150, 175));
}
