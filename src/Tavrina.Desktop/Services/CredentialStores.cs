using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.Desktop.Services;

/// <summary>Chooses where this desktop keeps secrets: its keyring when one answers, else an encrypted user-only file.</summary>
internal static class CredentialStores
{
    public static ICredentialStore Open(Log log, ICommandRunner? runner = null)
    {
        runner ??= new SystemCommandRunner();
        ICredentialStore store;
        if (SecretToolCredentialStore.IsAvailable(runner))
        {
            store = new SecretToolCredentialStore(runner, log);
            FileCredentialStore.MendPrivacy(log);
        }
        else
        {
            store = new FileCredentialStore(log);
        }
        log.Info($"Secrets are kept in {store.Description}.");
        return store;
    }
}
