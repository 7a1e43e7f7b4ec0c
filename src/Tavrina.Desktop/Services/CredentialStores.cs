using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.Desktop.Services;

/// <summary>Chooses where this desktop keeps secrets: its keyring when one answers, else an encrypted user-only file.</summary>
internal static class CredentialStores
{
    /// <summary>
    /// The store, chosen when a secret is first asked for: asking the keyring starts its tool, which a run that
    /// never signs in should not wait for. The credentials files are closed to others now, whichever is chosen.
    /// </summary>
    public static ICredentialStore Open(Log log, ICommandRunner? runner = null)
    {
        FileCredentialStore.MendPrivacy(log);
        return new ChosenAtFirstUse(() => Choose(log, runner ?? new SystemCommandRunner()));
    }

    private static ICredentialStore Choose(Log log, ICommandRunner runner)
    {
        ICredentialStore store = SecretToolCredentialStore.IsAvailable(runner)
            ? new SecretToolCredentialStore(runner, log)
            : new FileCredentialStore(log);
        log.Info($"Secrets are kept in {store.Description}.");
        return store;
    }

    private sealed class ChosenAtFirstUse(Func<ICredentialStore> choose) : ICredentialStore
    {
        private readonly Lazy<ICredentialStore> store = new(choose, LazyThreadSafetyMode.ExecutionAndPublication);

        public string Description => store.Value.Description;

        public string Get(string key) => store.Value.Get(key);

        public void Set(string key, string secret) => store.Value.Set(key, secret);

        public void Delete(string key) => store.Value.Delete(key);
    }
}
