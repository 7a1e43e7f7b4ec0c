namespace Tavrina.Platform.Services;

/// <summary>The system's share sheet, which hands pictures and texts to another app the user picks.</summary>
public interface IShareSheet
{
    /// <summary>
    /// Starts a share. Nothing reaches the share sheet until the payload is closed; <paramref name="completed"/>,
    /// when given, then hears whether the sheet could be opened.
    /// </summary>
    ISharePayload Open(string? subject = null, Action<bool>? completed = null);
}
