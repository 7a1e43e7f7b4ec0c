using System.Net;

namespace Tavrina.Server.Accounts;

/// <summary>Where the sign-in attempts of each client address are counted: in this process, or in the store that instances share.</summary>
internal interface ISignInThrottle
{
    /// <summary>
    /// Whether a sign-in from <paramref name="client"/> may check its password now. Every true is to be followed
    /// by <see cref="FinishAsync"/>.
    /// </summary>
    Task<bool> TryStartAsync(IPAddress? client);

    /// <summary>Ends an attempt that <see cref="TryStartAsync"/> let through; a wrong password counts against the address.</summary>
    Task FinishAsync(IPAddress? client, bool accepted);
}
