/*
 * Checks FilePreferences, which keeps string values by key in one JSON file. CreateStore,
 * overridden from the base class, opens a store over the same path on every call, so calling it
 * twice imitates a restart. Tests change values through one store, or write the file directly,
 * then look at a second store, the folder's contents or the log.
 */
using System.Text;
using System.Text.Json;
using Tavrina.Platform.Services;

namespace Tavrina.Platform.Tests.Services;

public sealed class FilePreferencesTests : PreferencesContract, IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new();

    private string StorePath => folder.Combine("preferences.json");

    public void Dispose() => folder.Dispose();

    protected override IPreferences CreateStore() => new FilePreferences(log, StorePath);

    [Fact]
    public void Values_survive_a_reload_from_the_same_file()
    {
        var store = CreateStore();
        store.SetString("HighScore", "125");
        store.SetString("First", "No");
        store.SetString("isFirstTime", "false");
        // The deletion has to reach the file as well; otherwise the key would return after the
        // reload.
        store.DeleteKey("First");

        var reloaded = CreateStore();

        Assert.Equal("125", reloaded.GetString("HighScore"));
        Assert.Equal("false", reloaded.GetString("isFirstTime"));
        Assert.False(reloaded.HasKey("First"));
    }

    /// <summary>
    /// The rows need care in JSON: quotes, backslashes, control characters, an emoji outside the
    /// basic plane and invisible right-to-left marks.
    /// </summary>
    [Theory]
    [InlineData("تافرينا")]
    [InlineData("بنت 🎀 Tavrina")]
    [InlineData("a \"quoted\" \\ value")]
    [InlineData("two\nlines\tand a tab")]
    [InlineData("\u200Fمرحبا\u200F")]
    public void Any_text_survives_a_reload_unchanged(string value)
    {
        CreateStore().SetString("name", value);

        Assert.Equal(value, CreateStore().GetString("name"));
    }

    [Fact]
    public void The_file_is_a_flat_json_object_of_strings()
    {
        var store = CreateStore();
        store.SetString("HighScore", "7");
        store.SetString("email", "sara+shop@example.com");

        using var document = JsonDocument.Parse(File.ReadAllBytes(StorePath));

        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        // Sorting makes the check independent of the order in the file. Ordinal order puts
        // HighScore before email, because upper-case letters come before lower-case ones.
        Assert.Equal(
            [("HighScore", "7"), ("email", "sara+shop@example.com")],
            document.RootElement.EnumerateObject().Select(member => (member.Name, member.Value.GetString())).OrderBy(pair => pair.Name, StringComparer.Ordinal));
    }

    [Fact]
    public void No_temporary_copy_is_left_beside_the_file()
    {
        var store = CreateStore();
        // Many saves in a row, followed by a deletion, would expose a temporary file left behind
        // by any of them.
        for (var i = 0; i < 20; i++)
        {
            store.SetString($"key{i}", $"value{i}");
        }
        store.DeleteKey("key3");

        Assert.Equal(["preferences.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_missing_folder_is_created_by_the_first_change()
    {
        // Two folder levels are missing, so creating just the last one would not be enough.
        var nestedPath = folder.Combine("data", "tavrina", "preferences.json");

        new FilePreferences(log, nestedPath).SetString("First", "No");

        Assert.Equal("No", new FilePreferences(log, nestedPath).GetString("First"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Some rows are valid JSON but still count as damaged: an array, a bare string, and objects
    /// holding a number, null or a nested object. One wrong value condemns the whole file.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "",
        "{\"HighScore\": \"12\"",
        "not json at all",
        "[\"HighScore\", \"12\"]",
        "{\"HighScore\": 12}",
        "{\"HighScore\": null}",
        "{\"nested\": {\"a\": \"b\"}}",
        "\"just a string\"",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_empty_and_works(string content)
    {
        // Without a byte order mark the file holds exactly the text of the row, so the empty row
        // is a file of zero bytes.
        File.WriteAllText(StorePath, content, new UTF8Encoding(false));

        var store = CreateStore();

        Assert.False(store.HasKey("HighScore"));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "preferences.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(log.Lines, line => line.Message.Contains("was moved to"));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(aside, warning.Message);

        // Moving the bad file away must leave the path free for a normal save.
        store.SetString("HighScore", "3");
        Assert.Equal("3", CreateStore().GetString("HighScore"));
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_kept_aside()
    {
        File.WriteAllText(StorePath, "{broken one");
        // The result is not used: constructing the store is enough to read the file and move it
        // aside.
        CreateStore();
        File.WriteAllText(StorePath, "{broken two");
        CreateStore();

        // The contents are sorted because the order in which the folder lists its files is not
        // guaranteed.
        var kept = Directory.GetFiles(folder.Path, "preferences.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();

        Assert.Equal(["{broken one", "{broken two"], kept);
    }

    [Fact]
    public void A_change_that_cannot_be_saved_is_logged_and_kept_for_the_session()
    {
        // An ordinary file stands where the folder should be, so saving fails whatever permissions
        // the user has.
        var blocker = folder.Combine("not-a-folder");
        File.WriteAllText(blocker, "");
        var store = new FilePreferences(log, Path.Combine(blocker, "preferences.json"));

        store.SetString("HighScore", "9");

        Assert.Equal("9", store.GetString("HighScore"));
        Assert.Equal(LogLevel.Error, Assert.Single(log.Lines).Level);
    }
}
