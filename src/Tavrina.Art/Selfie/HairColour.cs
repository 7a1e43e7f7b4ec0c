namespace Tavrina.Art.Selfie;

/// <summary>The hair colours she can be given on the selfie screen.</summary>
public enum HairColour
{
    Black,
    Blonde,
    Brown,
}
