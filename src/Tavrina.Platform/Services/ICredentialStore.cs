namespace Tavrina.Platform.Services;

/// <summary>The desktop's protected storage for secrets, such as the user's password.</summary>
public interface ICredentialStore
{
    /// <summary>Where the secrets are kept, in words for the log; never a secret.</summary>
    string Description { get; }

    /// <summary>The secret stored under <paramref name="key"/>, or the empty text when there is none.</summary>
    string Get(string key);

    void Set(string key, string secret);

    void Delete(string key);
}
