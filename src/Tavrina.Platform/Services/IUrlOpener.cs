namespace Tavrina.Platform.Services;

/// <summary>Hands a link to the program the desktop registered for its scheme and returns at once.</summary>
public interface IUrlOpener
{
    /// <summary>False when the link was refused or no program could be asked to open it.</summary>
    bool Open(string url);
}
