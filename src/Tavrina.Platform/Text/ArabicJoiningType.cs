namespace Tavrina.Platform.Text;

/// <summary>How a character connects to its neighbours when Arabic letters are joined.</summary>
internal enum ArabicJoiningType : byte
{
    /// <summary>Connects to neither side (hamza, spaces, Latin, digits, letters without presentation forms).</summary>
    NonJoining,

    /// <summary>Connects only to the letter before it (alef, dal, reh, waw...).</summary>
    RightJoining,

    /// <summary>Connects to the letter before and the letter after it (beh, seen, lam...).</summary>
    DualJoining,

    /// <summary>Makes its neighbours connect to it but has no forms of its own (tatweel, zero-width joiner).</summary>
    JoinCausing,

    /// <summary>Invisible to joining: the letters on both sides connect across it (diacritics, format characters).</summary>
    Transparent,
}
