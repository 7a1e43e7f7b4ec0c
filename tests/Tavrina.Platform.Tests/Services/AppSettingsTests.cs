/*
 * Checks how AppSettings.Load layers its sources: built-in defaults, then a JSON settings file,
 * then environment variables, with the later layer winning key by key. xUnit builds a new instance
 * of the class for every test case, so the temporary folder and the log start fresh. A test
 * optionally writes settings.json, calls Load with a dictionary in the role of the environment,
 * then inspects the returned settings and the logged lines. Rejected input should leave the value
 * from the layer below and log a line.
 */
using System.Reflection;
using Tavrina.Platform.Services;

namespace Tavrina.Platform.Tests.Services;

public sealed class AppSettingsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new();

    /// <summary>
    /// Only the path is formed here; the file exists once WriteSettings has run, so a test that
    /// skips that call covers the missing-file case.
    /// </summary>
    private string SettingsFile => folder.Combine("settings.json");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A null environment becomes an empty dictionary, so a test that passes nothing supplies no
    /// variables at all.
    /// </summary>
    private AppSettings Load(Dictionary<string, string?>? environment = null) =>
        AppSettings.Load(environment ?? [], SettingsFile, log);

    private void WriteSettings(string json) => File.WriteAllText(SettingsFile, json);

    [Fact]
    public void Without_a_file_or_variables_the_defaults_reach_a_local_server()
    {
        var settings = Load();

        // This relies on AppSettings comparing by value, so one assertion covers the whole object.
        Assert.Equal(new AppSettings(), settings);
        Assert.Equal("127.0.0.1:5080", settings.AssetHost);
        Assert.Equal("http://127.0.0.1:5080/order.php", settings.OrderPageUrl);
        // The expected address is put together from the page path, so the check still holds when
        // the default path changes.
        Assert.Equal("https://www.facebook.com/" + settings.FacebookPagePath + "/", settings.FacebookPageUrl);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Every_setting_is_described_with_its_variable_and_default()
    {
        // CanWrite drops string properties without a setter, while init-only ones still count as
        // writable. A new writable string property therefore fails this test until Describe lists
        // it.
        var properties = typeof(AppSettings)
            .GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(property => property.PropertyType == typeof(string) && property.CanWrite)
            .Select(property => property.Name)
            .Order(StringComparer.Ordinal);

        var described = AppSettings.Describe();

        // Both sides are sorted ordinally, so the order in which Describe returns its entries does
        // not matter.
        Assert.Equal(properties, described.Select(entry => entry.Name).Order(StringComparer.Ordinal));
        Assert.All(described, entry => Assert.StartsWith("TAVRINA_", entry.EnvironmentVariable));
        Assert.All(described, entry => Assert.NotEmpty(entry.Meaning));
        // The counts differ as soon as two settings share a variable name.
        Assert.Equal(described.Count, described.Select(entry => entry.EnvironmentVariable).Distinct().Count());
        var defaults = new AppSettings();
        Assert.All(described, entry => Assert.Equal(ValueOf(defaults, entry.Name), entry.Default));
    }

    /// <summary>
    /// Rows hold the property name, its variable and a value that passes validation. Two theories
    /// use them, and nothing checks that the table is complete, so a new setting needs a row of its
    /// own to be covered. The host rows also vary in form: plain name, name with port, IPv4
    /// address, and bracketed IPv6 address with port.
    /// </summary>
    public static TheoryData<string, string, string> OneValidValuePerSetting => new()
    {
        { "AssetHost", "TAVRINA_ASSET_HOST", "assets.tavrina.example" },
        { "AccountsHost", "TAVRINA_ACCOUNTS_HOST", "accounts.tavrina.example:8080" },
        { "CatalogueHost", "TAVRINA_CATALOGUE_HOST", "10.0.0.7" },
        { "ShopHost", "TAVRINA_SHOP_HOST", "shop.tavrina.example" },
        { "ShareLinkHost", "TAVRINA_SHARE_LINK_HOST", "[::1]:5081" },
        { "AssetScheme", "TAVRINA_ASSET_SCHEME", "https" },
        { "ShopScheme", "TAVRINA_SHOP_SCHEME", "https" },
        { "PhoneNumber", "TAVRINA_PHONE_NUMBER", "+972 4-123 4567" },
        { "ContactEmail", "TAVRINA_CONTACT_EMAIL", "shop@tavrina.example" },
        { "InstagramUserName", "TAVRINA_INSTAGRAM_USER_NAME", "tavrina_store" },
        { "FacebookPagePath", "TAVRINA_FACEBOOK_PAGE_PATH", "Tavrina-Store-123" },
        { "FacebookPageUrl", "TAVRINA_FACEBOOK_PAGE_URL", "https://www.facebook.com/Tavrina-Store-123/" },
        { "WhatsAppNumber", "TAVRINA_WHATSAPP_NUMBER", "00972541234567" },
        { "BrowserPath", "TAVRINA_BROWSER_PATH", "/opt/browser/chromium" },
        { "CameraSource", "TAVRINA_CAMERA_SOURCE", "/dev/video2" },
    };

    [Theory]
    [MemberData(nameof(OneValidValuePerSetting))]
    public void Each_variable_sets_its_own_setting_and_no_other(string name, string variable, string value)
    {
        var settings = Load(new() { [variable] = value });

        Assert.Equal(value, ValueOf(settings, name));
        var defaults = new AppSettings();
        // FacebookPageUrl is left out of the comparison because it follows FacebookPagePath: the
        // row that sets the path to Tavrina-Store-123 changes the address as well.
        Assert.All(
            AppSettings.Describe().Where(entry => entry.Name != name && entry.Name != "FacebookPageUrl"),
            entry => Assert.Equal(ValueOf(defaults, entry.Name), ValueOf(settings, entry.Name)));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [MemberData(nameof(OneValidValuePerSetting))]
    public void Each_key_of_the_file_sets_its_own_setting(string name, string variable, string value)
    {
        // The shared table supplies three values per row, so this theory has to accept the
        // variable name although it only needs the other two.
        _ = variable;
        // With two dollar signs, doubled braces mark the holes and single braces stay literal,
        // giving for example { "AssetHost": "assets.tavrina.example" }. Values go in without JSON
        // escaping, so table rows must not contain quotes or backslashes.
        WriteSettings($$"""{ "{{name}}": "{{value}}" }""");

        Assert.Equal(value, ValueOf(Load(), name));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_file_overlays_the_defaults_and_the_order_page_follows_it()
    {
        // The text covers the tolerated variations together: a comment, a trailing comma, a key in
        // lower case and a scheme in upper case. None of them may cause a log line.
        WriteSettings("""
            {
              // the published servers
              "ShopHost": "shop.tavrina.example",
              "ShopScheme": "HTTPS",
              "assethost": "assets.tavrina.example",
            }
            """);

        var settings = Load();

        // OrderPageUrl combines scheme and host, and the scheme given as HTTPS must appear in
        // lower case there.
        Assert.Equal("https://shop.tavrina.example/order.php", settings.OrderPageUrl);
        Assert.Equal("assets.tavrina.example", settings.AssetHost);
        Assert.Equal(new AppSettings().AccountsHost, settings.AccountsHost);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_variable_wins_over_the_file()
    {
        WriteSettings("""{ "AssetHost": "from-file.example", "CatalogueHost": "catalogue.example" }""");

        var settings = Load(new() { ["TAVRINA_ASSET_HOST"] = "from-environment.example" });

        Assert.Equal("from-environment.example", settings.AssetHost);
        // The variable replaces just its own key; the other value from the file has to survive.
        Assert.Equal("catalogue.example", settings.CatalogueHost);
    }

    [Fact]
    public void An_empty_variable_leaves_the_setting_alone()
    {
        WriteSettings("""{ "AssetHost": "from-file.example" }""");

        // Empty and null both count as not set. The empty one must not erase the value from the
        // file, and the null one must not erase the default.
        var settings = Load(new() { ["TAVRINA_ASSET_HOST"] = "", ["TAVRINA_SHOP_HOST"] = null });

        Assert.Equal("from-file.example", settings.AssetHost);
        Assert.Equal(new AppSettings().ShopHost, settings.ShopHost);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void An_unknown_key_is_a_warning_and_the_rest_of_the_file_still_counts()
    {
        WriteSettings("""{ "AssetHots": "typo.example", "ShopHost": "shop.example" }""");

        var settings = Load();

        Assert.Equal(new AppSettings().AssetHost, settings.AssetHost);
        Assert.Equal("shop.example", settings.ShopHost);
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // The quotes belong to the expected text: the message has to show the key as it was
        // misspelled in the file, so the user can find it.
        Assert.Contains("\"AssetHots\"", warning.Message);
    }

    /// <summary>
    /// The rows mark the edges of what is allowed: 65535 is the highest port, IPv6 addresses need
    /// brackets, and underscores are accepted as in container service names.
    /// </summary>
    [Theory]
    [InlineData("example.com")]
    [InlineData("example.com:8080")]
    [InlineData("localhost")]
    [InlineData("192.168.1.20:65535")]
    [InlineData("[::1]")]
    [InlineData("[2001:db8::5]:5080")]
    [InlineData("my-server.local")]
    [InlineData("compose_service:5080")]
    public void A_host_name_or_address_with_an_optional_port_is_accepted(string host)
    {
        Assert.Equal(host, Load(new() { ["TAVRINA_CATALOGUE_HOST"] = host }).CatalogueHost);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Ports 0 and 65536 lie just outside the valid range of 1 to 65535. An IPv6 address without
    /// brackets is refused, since its colons cannot be told from the one before a port. The row
    /// ending in a line feed matters because a .NET pattern ending in $ also matches before a final
    /// line feed and would let it through.
    /// </summary>
    [Theory]
    [InlineData("example.com/Tavrina_app")]
    [InlineData("http://example.com")]
    [InlineData("example.com?x=1")]
    [InlineData("example.com#top")]
    [InlineData("user@example.com")]
    [InlineData("user:secret@example.com")]
    [InlineData("exa mple.com")]
    [InlineData(" example.com")]
    [InlineData("example.com\t")]
    [InlineData("example.com\\x")]
    [InlineData("example.com:")]
    [InlineData("example.com:0")]
    [InlineData("example.com:65536")]
    [InlineData("example.com:80a")]
    [InlineData("example.com:80:81")]
    [InlineData("::1")]
    [InlineData("[::1")]
    [InlineData("[::1]x")]
    [InlineData("[not-an-address]")]
    [InlineData("-example.com")]
    [InlineData("example.com;reboot")]
    [InlineData("example.com\n")]
    public void An_invalid_host_is_an_error_and_the_previous_value_stays(string host)
    {
        // A valid value in the file shows that a bad variable falls back to the layer below it,
        // not straight to the default.
        WriteSettings("""{ "CatalogueHost": "catalogue.example" }""");

        var settings = Load(new() { ["TAVRINA_CATALOGUE_HOST"] = host });

        Assert.Equal("catalogue.example", settings.CatalogueHost);
        var error = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("TAVRINA_CATALOGUE_HOST", error.Message);
    }

    /// <summary>
    /// The number formats differ by setting: the WhatsApp number refuses a plus sign and spaces,
    /// while the phone number accepts both, as the table of valid values shows. The page address is
    /// refused with http, and the page path may not climb with "..".
    /// </summary>
    [Theory]
    [InlineData("TAVRINA_SHOP_SCHEME", "ftp")]
    [InlineData("TAVRINA_ASSET_SCHEME", "https:")]
    [InlineData("TAVRINA_WHATSAPP_NUMBER", "+972500000000")]
    [InlineData("TAVRINA_WHATSAPP_NUMBER", "0097250 000")]
    [InlineData("TAVRINA_FACEBOOK_PAGE_URL", "http://www.facebook.com/Tavrina/")]
    [InlineData("TAVRINA_FACEBOOK_PAGE_PATH", "Tavrina/../other")]
    [InlineData("TAVRINA_INSTAGRAM_USER_NAME", "tavrina&text=x")]
    [InlineData("TAVRINA_CONTACT_EMAIL", "not an address")]
    [InlineData("TAVRINA_PHONE_NUMBER", "call us")]
    [InlineData("TAVRINA_CAMERA_SOURCE", "/dev/video0\n")]
    public void An_invalid_contact_or_scheme_value_is_an_error_and_the_default_stays(string variable, string value)
    {
        var settings = Load(new() { [variable] = value });

        Assert.Equal(new AppSettings(), settings);
        Assert.Equal(LogLevel.Error, Assert.Single(log.Lines).Level);
    }

    /// <summary>
    /// The rows are a truncated object, text that is not JSON, a valid array where an object is
    /// needed, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ \"AssetHost\": ")]
    [InlineData("AssetHost = example.com")]
    [InlineData("[\"AssetHost\"]")]
    [InlineData("")]
    public void A_malformed_file_is_an_error_and_the_defaults_stay_under_the_variables(string content)
    {
        WriteSettings(content);

        var settings = Load(new() { ["TAVRINA_SHOP_HOST"] = "shop.example" });

        // Only ShopHost differs from the defaults in the expected object, so equality proves both
        // that the variable was still applied and that nothing came from the broken file.
        Assert.Equal(new AppSettings { ShopHost = "shop.example" }, settings);
        var error = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(SettingsFile, error.Message);
    }

    [Fact]
    public void A_value_that_is_not_a_string_is_an_error_for_that_key_only()
    {
        // The number 5080 is valid JSON but not a string, so this key alone is skipped and the one
        // after it is still read.
        WriteSettings("""{ "AssetHost": 5080, "ShopHost": "shop.example" }""");

        var settings = Load();

        Assert.Equal(new AppSettings().AssetHost, settings.AssetHost);
        Assert.Equal("shop.example", settings.ShopHost);
        Assert.Contains("AssetHost", Assert.Single(log.Lines).Message);
    }

    [Fact]
    public void The_facebook_web_address_follows_a_changed_page_path_unless_it_is_given_too()
    {
        // With only the path given, the address is rebuilt from it. An address that is given as
        // well wins, here recognisable by its m.facebook.com host.
        var pathOnly = Load(new() { ["TAVRINA_FACEBOOK_PAGE_PATH"] = "Tavrina-Store-42" });
        var both = Load(new()
        {
            ["TAVRINA_FACEBOOK_PAGE_PATH"] = "Tavrina-Store-42",
            ["TAVRINA_FACEBOOK_PAGE_URL"] = "https://m.facebook.com/Tavrina-Store-42/",
        });

        Assert.Equal("https://www.facebook.com/Tavrina-Store-42/", pathOnly.FacebookPageUrl);
        Assert.Equal("https://m.facebook.com/Tavrina-Store-42/", both.FacebookPageUrl);
    }

    [Fact]
    public void Without_a_file_given_the_config_folder_under_the_app_home_is_read()
    {
        Directory.CreateDirectory(folder.Combine("config"));
        File.WriteAllText(folder.Combine("config", "settings.json"), """{ "AssetHost": "home.example" }""");

        // The file argument is omitted, so Load has to work out config/settings.json below the
        // folder named by TAVRINA_HOME.
        var settings = AppSettings.Load(new Dictionary<string, string?> { ["TAVRINA_HOME"] = folder.Path }, log: log);

        Assert.Equal("home.example", settings.AssetHost);
    }

    /// <summary>
    /// The name must match a property exactly, including case, since GetProperty returns null
    /// otherwise and the call fails. The cast limits this helper to string settings.
    /// </summary>
    private static string ValueOf(AppSettings settings, string name) =>
        (string)typeof(AppSettings).GetProperty(name)!.GetValue(settings)!;
}
