namespace Tavrina.Server.Accounts;

/// <summary>An account as the database keeps it: the display name and the password's hash, never the password.</summary>
internal sealed record StoredAccount(string Name, PasswordHash Password);
