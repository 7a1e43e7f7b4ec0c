namespace Tavrina.Art.Selfie;

/// <summary>The eye colours she can be given on the selfie screen.</summary>
public enum EyeColour
{
    Green,
    Blue,
    Brown,
}
