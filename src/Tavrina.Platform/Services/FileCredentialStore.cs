using System.Security.Cryptography;
using System.Text.Json;

namespace Tavrina.Platform.Services;

/// <summary>
/// Secrets in a file that only the user can read, encrypted (AES-GCM) with a key kept in a second
/// user-only file. For desktops without a keyring.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    public const string DataFileName = "credentials.dat";
    public const string KeyFileName = "credentials.key";

    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private static readonly byte[] Magic = "TVC1"u8.ToArray();
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int KeySize = 32;

    private readonly string dataPath;
    private readonly string keyPath;
    private readonly Log log;
    private Dictionary<string, string>? secrets;

    public FileCredentialStore(Log log, string? dataPath = null, string? keyPath = null)
    {
        this.log = log;
        this.dataPath = dataPath ?? Path.Combine(UserFolders.DataFolder, DataFileName);
        this.keyPath = keyPath ?? Path.Combine(UserFolders.ConfigFolder, KeyFileName);
    }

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
        if (!File.Exists(dataPath))
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        try
        {
            var sealedBytes = File.ReadAllBytes(dataPath);
            if (!File.Exists(keyPath) || sealedBytes.Length < Magic.Length + NonceSize + TagSize || !sealedBytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            {
                throw new CryptographicException("the file is not a credentials file or its key is missing");
            }
            var key = File.ReadAllBytes(keyPath);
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
        catch (Exception e) when (e is CryptographicException or JsonException or IOException or ArgumentException)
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
        WriteUserOnly(dataPath, [.. Magic, .. nonce, .. tag, .. cipher]);
    }

    private byte[] LoadOrCreateKey()
    {
        if (File.Exists(keyPath))
        {
            var existing = File.ReadAllBytes(keyPath);
            if (existing.Length == KeySize)
            {
                return existing;
            }
            log.Warning($"The credentials key {keyPath} is damaged; a new one is made.");
        }
        var key = RandomNumberGenerator.GetBytes(KeySize);
        WriteUserOnly(keyPath, key);
        return key;
    }

    /// <summary>Writes a whole file atomically, readable and writable by its owner only from the first byte on.</summary>
    private static void WriteUserOnly(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp-" + Environment.ProcessId;
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UserOnly;
        }
        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    private static void TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to);
        }
        catch (IOException)
        {
            // Leaving the unreadable file in place only means it is overwritten at the next sign-in.
        }
    }
}
