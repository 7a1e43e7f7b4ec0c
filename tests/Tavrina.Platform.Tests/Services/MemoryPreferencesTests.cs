/*
 * Runs the shared preference tests against a new, empty MemoryPreferences store.
 */
using Tavrina.Platform.Services;

namespace Tavrina.Platform.Tests.Services;

public sealed class MemoryPreferencesTests : PreferencesContract
{
    protected override IPreferences CreateStore() => new MemoryPreferences();
}
