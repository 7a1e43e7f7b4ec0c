namespace Tavrina.Art.PopUps;

/// <summary>A piece's idle movement as a function of the seconds since its page was found.</summary>
internal delegate PiecePose Motion(float seconds);
