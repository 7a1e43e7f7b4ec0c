namespace Tavrina.Art.Pages;

/// <summary>What is printed on Tavrina's dress.</summary>
internal enum DressPattern
{
    /// <summary>Light dots and little stars scattered at random, as in the book.</summary>
    Dots,
    Stars,
    Flowers,
    Hearts,
}
