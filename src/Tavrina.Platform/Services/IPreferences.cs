namespace Tavrina.Platform.Services;

/// <summary>The persistent store of strings by key that outlives scenes and app restarts.</summary>
public interface IPreferences
{
    /// <summary>The value stored under <paramref name="key"/>, or the empty string when there is none.</summary>
    string GetString(string key);

    void SetString(string key, string value);

    bool HasKey(string key);

    /// <summary>Removes the key; removing an absent key does nothing.</summary>
    void DeleteKey(string key);
}
