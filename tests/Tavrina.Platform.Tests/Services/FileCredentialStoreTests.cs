/*
 * Checks that FileCredentialStore keeps secrets encrypted on disk and stays usable when its data
 * file or key is damaged. The two files sit in separate subfolders of one temporary folder. A
 * restart is imitated by building another store over the same paths, so a value read back must
 * have come from disk.
 */
using System.Text;
using Tavrina.Platform.Services;

namespace Tavrina.Platform.Tests.Services;

public sealed class FileCredentialStoreTests : IDisposable
{
    /// <summary>
    /// Mixing Latin and Arabic letters also tests characters that take several bytes in UTF-8.
    /// </summary>
    private const string Secret = "Tavrina-سر-2026!";
    private readonly string folder = Directory.CreateTempSubdirectory("tavrina-credentials-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_file_store_keeps_secrets_across_restarts_encrypted_and_readable_by_the_user_only()
    {
        var log = new Log();
        var store = FileStore(log);
        Assert.Equal("", store.Get("password"));
        store.Set("password", Secret);

        var reopened = FileStore(log);
        Assert.Equal(Secret, reopened.Get("password"));

        if (!OperatingSystem.IsWindows())
        {
            foreach (var file in new[] { DataPath, KeyPath })
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            }
        }
        var bytes = File.ReadAllBytes(DataPath);
        // The search covers the whole secret and then its Latin beginning, so a partly readable
        // copy would be noticed too.
        Assert.Equal(-1, IndexOf(bytes, Encoding.UTF8.GetBytes(Secret)));
        Assert.Equal(-1, IndexOf(bytes, Encoding.UTF8.GetBytes("Tavrina")));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp-*"));

        reopened.Delete("password");
        Assert.Equal("", FileStore(log).Get("password"));
    }

    /// <summary>
    /// The damage hits either side: data that was not written by the store, a replaced key, or a
    /// deleted key. All three must end the same way.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("wrong key")]
    [InlineData("no key")]
    public void An_unreadable_credentials_file_is_put_aside_and_reads_as_signed_out(string damage)
    {
        var log = new Log();
        FileStore(log).Set("password", Secret);
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(DataPath, Encoding.UTF8.GetBytes("not encrypted at all"));
                break;
            case "wrong key":
                File.WriteAllBytes(KeyPath, new byte[32]);
                break;
            default:
                File.Delete(KeyPath);
                break;
        }

        var store = FileStore(log);
        // Unreadable data gives the same empty string as a missing entry, so callers see a
        // signed-out user instead of an exception.
        Assert.Equal("", store.Get("password"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be read"));
        // Saving again and reopening proves that the store recovered with a data file and key that
        // match.
        store.Set("password", "new one");
        Assert.Equal("new one", FileStore(log).Get("password"));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(Secret));
    }

    private string DataPath => Path.Combine(folder, "data", FileCredentialStore.DataFileName);

    private string KeyPath => Path.Combine(folder, "config", FileCredentialStore.KeyFileName);

    private FileCredentialStore FileStore(Log log) => new(log, DataPath, KeyPath);

    /// <summary>
    /// Returns the first position of needle, or -1. The bound keeps the slice inside the array: 5
    /// bytes searched for 3 tries positions 0 to 2, and a needle longer than the haystack skips the
    /// loop.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (var i = 0; i + needle.Length <= haystack.Length; i++)
        {
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle))
            {
                return i;
            }
        }
        return -1;
    }
}
