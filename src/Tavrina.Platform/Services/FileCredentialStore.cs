using System.Security.Cryptography;
using System.Text.Json;

namespace Tavrina.Platform.Services;

/// <summary>
/// Secrets in a file that only the user can read, encrypted (AES-GCM) with a key kept in a second
/// user-only file. For desktops without a keyring. Files found open to others at start are closed, and a key
/// that others could read is said so in the log.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    public const string DataFileName = "credentials.dat";
    public const string KeyFileName = "credentials.key";

    private static readonly byte[] Magic = "TVC1"u8.ToArray();
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int KeySize = 32;

    /// <summary>A few sealed passwords take a few hundred bytes; a larger file is not a credentials file.</summary>
    private const int MaxDataBytes = 64 * 1024;

    private readonly string dataPath;
    private readonly string keyPath;
    private readonly Log log;
    private Dictionary<string, string>? secrets;

    public FileCredentialStore(Log log, string? dataPath = null, string? keyPath = null)
    {
        this.log = log;
        this.dataPath = dataPath ?? Path.Combine(UserFolders.DataFolder, DataFileName);
        this.keyPath = keyPath ?? Path.Combine(UserFolders.ConfigFolder, KeyFileName);
        MendPrivacy(this.dataPath, this.keyPath, log);
    }

    /// <summary>
    /// Closes the files of the default place to others, with a log line for each that was open. Also called when
    /// the keyring keeps the secrets, since a file an earlier session made may still hold a sealed password.
    /// </summary>
    public static void MendPrivacy(Log log) =>
        MendPrivacy(Path.Combine(UserFolders.DataFolder, DataFileName), Path.Combine(UserFolders.ConfigFolder, KeyFileName), log);

    public string Description => "an encrypted file only you can read";

    public string Get(string key) => Secrets.GetValueOrDefault(key, "");

    public void Set(string key, string secret)
    {
        Secrets[key] = secret;
        Save();
    }

    public void Delete(string key)
    {
        if (Secrets.Remove(key))
        {
            Save();
        }
    }

    private Dictionary<string, string> Secrets => secrets ??= Load();

    private Dictionary<string, string> Load()
    {
        if (IsMissing(dataPath))
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        try
        {
            var sealedBytes = CappedFile.ReadBytes(dataPath, MaxDataBytes);
            if (!File.Exists(keyPath) || sealedBytes.Length < Magic.Length + NonceSize + TagSize || !sealedBytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            {
                throw new CryptographicException("the file is not a credentials file or its key is missing");
            }
            var key = CappedFile.ReadBytes(keyPath, KeySize);
            var nonce = sealedBytes.AsSpan(Magic.Length, NonceSize);
            var tag = sealedBytes.AsSpan(Magic.Length + NonceSize, TagSize);
            var cipher = sealedBytes.AsSpan(Magic.Length + NonceSize + TagSize);
            var plain = new byte[cipher.Length];
            using (var aes = new AesGcm(key, TagSize))
            {
                aes.Decrypt(nonce, cipher, tag, plain);
            }
            return JsonSerializer.Deserialize<Dictionary<string, string>>(plain) ?? new Dictionary<string, string>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is CryptographicException or JsonException or IOException or ArgumentException or InvalidDataException or InvalidOperationException or UnauthorizedAccessException)
        {
            var aside = dataPath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            log.Warning($"The stored credentials could not be read ({e.Message}); they were moved to {aside} and you may need to sign in again.");
            TryMove(dataPath, aside);
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private void Save()
    {
        var key = LoadOrCreateKey();
        var plain = JsonSerializer.SerializeToUtf8Bytes(Secrets);
        var nonce = RandomNumberGenerator.GetBytes(NonceSize);
        var tag = new byte[TagSize];
        var cipher = new byte[plain.Length];
        using (var aes = new AesGcm(key, TagSize))
        {
            aes.Encrypt(nonce, plain, cipher, tag);
        }
        CryptographicOperations.ZeroMemory(plain);
        try
        {
            WriteUserOnly(dataPath, [.. Magic, .. nonce, .. tag, .. cipher]);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Error($"The credentials cannot be saved in {dataPath} ({error.Message}); they are kept until the app closes.");
        }
    }

    private byte[] LoadOrCreateKey()
    {
        if (!IsMissing(keyPath))
        {
            try
            {
                var existing = CappedFile.ReadBytes(keyPath, KeySize);
                if (existing.Length == KeySize)
                {
                    return existing;
                }
                log.Warning($"The credentials key {keyPath} is damaged; a new one is made.");
            }
            catch (Exception refused) when (refused is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                log.Warning($"The credentials key {keyPath} is damaged ({refused.Message}); a new one is made.");
            }
        }
        var key = RandomNumberGenerator.GetBytes(KeySize);
        try
        {
            WriteUserOnly(keyPath, key);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The secrets are then sealed with a key only this session knows: unreadable later, never readable by others.
            log.Error($"The credentials key cannot be saved in {keyPath} ({error.Message}); the credentials last until the app closes.");
        }
        return key;
    }

    private static bool IsMissing(string path)
    {
        try
        {
            return CappedFile.KindOf(path) == FileKind.Missing;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Writes a whole file atomically, readable and writable by its owner only from the first byte on.</summary>
    private static void WriteUserOnly(string path, byte[] bytes)
    {
        PrivateFiles.CreateFolder(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp-" + Environment.ProcessId;
        // A copy left by a crash keeps the mode it was made with, so it goes rather than being reused.
        File.Delete(temporary);
        try
        {
            using (var stream = PrivateFiles.CreateNew(temporary))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }

    private static void MendPrivacy(string dataPath, string keyPath, Log log)
    {
        PrivateFiles.Mend(dataPath, log);
        if (PrivateFiles.Mend(keyPath, log))
        {
            log.Warning($"The credentials key {keyPath} was readable by others; whoever read it together with the credentials file could read the stored password.");
        }
    }

    private static void TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Leaving the unreadable file in place only means it is overwritten at the next sign-in.
        }
    }
}
