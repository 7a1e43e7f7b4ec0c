namespace Tavrina.Server.Accounts;

/// <summary>What is kept of a password: its salt, the derived hash and the iteration count used.</summary>
internal sealed record PasswordHash(byte[] Salt, byte[] Hash, int Iterations);
