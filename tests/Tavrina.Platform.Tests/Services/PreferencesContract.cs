/*
 * Holds the behaviour shared by preference stores as tests in an abstract class. xUnit runs the
 * inherited tests for each concrete subclass, which only has to supply CreateStore. Each test
 * makes one store and works on that alone.
 */
using Tavrina.Platform.Services;

namespace Tavrina.Platform.Tests.Services;

/// <summary>What every preference store must do, run once for each store.</summary>
public abstract class PreferencesContract
{
    /// <summary>
    /// Must return a store with no keys in it, because the tests expect a key they have not set to
    /// be absent.
    /// </summary>
    protected abstract IPreferences CreateStore();

    [Fact]
    public void An_absent_key_reads_as_the_empty_string()
    {
        var store = CreateStore();

        Assert.Equal("", store.GetString("HighScore"));
        Assert.False(store.HasKey("HighScore"));
    }

    [Fact]
    public void A_value_set_is_read_back_until_it_is_replaced_or_deleted()
    {
        var store = CreateStore();

        store.SetString("HighScore", "12");
        Assert.True(store.HasKey("HighScore"));
        Assert.Equal("12", store.GetString("HighScore"));

        store.SetString("HighScore", "40");
        Assert.Equal("40", store.GetString("HighScore"));

        store.DeleteKey("HighScore");
        Assert.False(store.HasKey("HighScore"));
        Assert.Equal("", store.GetString("HighScore"));
    }

    [Fact]
    public void An_empty_value_is_still_a_key()
    {
        var store = CreateStore();

        store.SetString("email", "");

        // GetString returns "" for an absent key as well, so HasKey is the only way to tell an
        // empty value from none.
        Assert.True(store.HasKey("email"));
    }

    [Fact]
    public void Keys_differ_by_case()
    {
        var store = CreateStore();

        store.SetString("First", "No");

        Assert.False(store.HasKey("first"));
    }

    [Fact]
    public void Deleting_an_absent_key_changes_nothing()
    {
        var store = CreateStore();
        store.SetString("First", "No");

        store.DeleteKey("FirstColoring");

        Assert.Equal("No", store.GetString("First"));
    }
}
