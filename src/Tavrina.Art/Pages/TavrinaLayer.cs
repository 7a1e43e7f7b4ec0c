namespace Tavrina.Art.Pages;

/// <summary>
/// The parts of Tavrina that can be drawn as pictures of their own and stacked again, from the lowest to the
/// highest: her body (skin, face, legs and shoes), her dress (with its sleeves and the bow), her hair and her eyes.
/// </summary>
internal enum TavrinaLayer
{
    Body,
    Dress,
    Hair,
    Eyes,
}
