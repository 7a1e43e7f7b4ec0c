using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Tavrina.Platform.Services;

/// <summary>
/// The app's settings: the servers it talks to and the business's contact details. The defaults work for a
/// server on this machine; a settings file and then <c>TAVRINA_*</c> environment variables override them.
/// </summary>
public sealed record AppSettings
{
    public const string DefaultFileName = "settings.json";

    /// <summary>A settings file larger than this is refused: fifteen short settings and their comments fit in a few kilobytes.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private const string EnvironmentPrefix = "TAVRINA_";
    private const string FacebookWebPrefix = "https://www.facebook.com/";

    /// <summary>The server of the content bundles and the story book PDF, as host[:port].</summary>
    public string AssetHost { get; init; } = "127.0.0.1:5080";

    /// <summary>The server of sign-in, sign-up and adding an order, as host[:port].</summary>
    public string AccountsHost { get; init; } = "127.0.0.1:5080";

    /// <summary>The server of the toy, clothes and order lists and of cancelling an order, as host[:port].</summary>
    public string CatalogueHost { get; init; } = "127.0.0.1:5080";

    /// <summary>The server of the order web page, as host[:port].</summary>
    public string ShopHost { get; init; } = "127.0.0.1:5080";

    /// <summary>The server that answers with the store links, as host[:port].</summary>
    public string ShareLinkHost { get; init; } = "127.0.0.1:5080";

    /// <summary>"http" for a local asset server; the published one is reached with "https".</summary>
    public string AssetScheme { get; init; } = "http";

    /// <summary>The scheme of the order web page: "http" or "https".</summary>
    public string ShopScheme { get; init; } = "http";

    /// <summary>The number the call button dials. A placeholder, to be replaced by the business's number.</summary>
    public string PhoneNumber { get; init; } = "+972 4 000 0000";

    /// <summary>The business's e-mail address. A placeholder, to be replaced by the business's address.</summary>
    public string ContactEmail { get; init; } = "hello@tavrina.example";

    /// <summary>The business's Instagram account. A placeholder, to be replaced by the business's account.</summary>
    public string InstagramUserName { get; init; } = "tavrina.app";

    /// <summary>
    /// The Facebook page's name in Latin and Arabic letters and its numeric id, joined by hyphens.
    /// A placeholder, to be replaced by the business's page.
    /// </summary>
    public string FacebookPagePath { get; init; } = "Tavrina-تافرينا-100000000000000";

    /// <summary>
    /// The Facebook page's web address, ending in the page path and "/". When only the path is overridden,
    /// <see cref="Load"/> derives this from it. A placeholder, to be replaced by the business's page.
    /// </summary>
    public string FacebookPageUrl { get; init; } = FacebookWebPrefix + "Tavrina-تافرينا-100000000000000/";

    /// <summary>
    /// The business's WhatsApp number in international form, digits only, starting with 00.
    /// A placeholder, to be replaced by the business's number.
    /// </summary>
    public string WhatsAppNumber { get; init; } = "00972500000000";

    /// <summary>A Chromium-family browser for app-mode windows; empty means look for one on PATH.</summary>
    public string BrowserPath { get; init; } = "";

    /// <summary>Which camera the page trackers read; "auto" picks the first one found.</summary>
    public string CameraSource { get; init; } = "auto";

    /// <summary>The shop's order web page, opened over the app.</summary>
    public string OrderPageUrl => ShopScheme + "://" + ShopHost + "/order.php";

    private static readonly Setting[] Settings =
    [
        Host(nameof(AssetHost), "TAVRINA_ASSET_HOST", "server of the content bundles and the story book PDF",
            s => s.AssetHost, (s, v) => s with { AssetHost = v }),
        Host(nameof(AccountsHost), "TAVRINA_ACCOUNTS_HOST", "server of sign-in, sign-up and adding an order",
            s => s.AccountsHost, (s, v) => s with { AccountsHost = v }),
        Host(nameof(CatalogueHost), "TAVRINA_CATALOGUE_HOST", "server of the toy, clothes and order lists",
            s => s.CatalogueHost, (s, v) => s with { CatalogueHost = v }),
        Host(nameof(ShopHost), "TAVRINA_SHOP_HOST", "server of the order web page",
            s => s.ShopHost, (s, v) => s with { ShopHost = v }),
        Host(nameof(ShareLinkHost), "TAVRINA_SHARE_LINK_HOST", "server that answers with the store links",
            s => s.ShareLinkHost, (s, v) => s with { ShareLinkHost = v }),
        new(nameof(AssetScheme), "TAVRINA_ASSET_SCHEME", "http or https for the asset server",
            s => s.AssetScheme, (s, v) => s with { AssetScheme = v.ToLowerInvariant() }, WebSchemeProblem),
        new(nameof(ShopScheme), "TAVRINA_SHOP_SCHEME", "http or https for the order web page",
            s => s.ShopScheme, (s, v) => s with { ShopScheme = v.ToLowerInvariant() }, WebSchemeProblem),
        new(nameof(PhoneNumber), "TAVRINA_PHONE_NUMBER", "the business's phone number for the call button",
            s => s.PhoneNumber, (s, v) => s with { PhoneNumber = v }, PhoneNumberProblem),
        new(nameof(ContactEmail), "TAVRINA_CONTACT_EMAIL", "the business's e-mail address",
            s => s.ContactEmail, (s, v) => s with { ContactEmail = v }, EmailProblem),
        new(nameof(InstagramUserName), "TAVRINA_INSTAGRAM_USER_NAME", "the business's Instagram account",
            s => s.InstagramUserName, (s, v) => s with { InstagramUserName = v }, InstagramUserNameProblem),
        new(nameof(FacebookPagePath), "TAVRINA_FACEBOOK_PAGE_PATH", "the Facebook page's name and id, joined by hyphens",
            s => s.FacebookPagePath, (s, v) => s with { FacebookPagePath = v }, PathSegmentProblem),
        new(nameof(FacebookPageUrl), "TAVRINA_FACEBOOK_PAGE_URL", "the Facebook page's https address, ending in the page path and /",
            s => s.FacebookPageUrl, (s, v) => s with { FacebookPageUrl = v }, SecureWebAddressProblem),
        new(nameof(WhatsAppNumber), "TAVRINA_WHATSAPP_NUMBER", "the business's WhatsApp number: digits only, starting with 00",
            s => s.WhatsAppNumber, (s, v) => s with { WhatsAppNumber = v }, WhatsAppNumberProblem),
        new(nameof(BrowserPath), "TAVRINA_BROWSER_PATH", "a Chromium-family browser for windows over the app; empty: look on PATH",
            s => s.BrowserPath, (s, v) => s with { BrowserPath = v }, _ => null),
        new(nameof(CameraSource), "TAVRINA_CAMERA_SOURCE", "the camera the page trackers read; auto: the first one found",
            s => s.CameraSource, (s, v) => s with { CameraSource = v }, NonEmptyProblem),
    ];

    /// <summary>Every setting with its environment variable, its default value and what it is for.</summary>
    public static IReadOnlyList<(string Name, string EnvironmentVariable, string Default, string Meaning)> Describe()
    {
        var defaults = new AppSettings();
        return Settings.Select(setting => (setting.Name, setting.EnvironmentVariable, setting.Read(defaults), setting.Meaning)).ToArray();
    }

    /// <summary>
    /// The defaults, overlaid by the settings file and then by the environment. Every problem (an unknown key,
    /// an invalid value, a malformed file) is written to the log and the value it concerns stays as it was.
    /// </summary>
    /// <param name="environment">The variables to read; the process environment when not given.</param>
    /// <param name="settingsFile">A JSON object of setting names and string values; <c>settings.json</c> in the config folder when not given. A missing file is not a problem.</param>
    /// <param name="log">Where problems are reported; standard error when not given.</param>
    public static AppSettings Load(IDictionary<string, string?>? environment = null, string? settingsFile = null, Log? log = null)
    {
        if (log is null)
        {
            // A mistyped setting must never go unseen, even when the caller keeps no log.
            log = new Log();
            log.AddSink(new ConsoleLogSink());
        }

        environment ??= ProcessEnvironment();
        Func<string, string?> variable = name => environment.TryGetValue(name, out var value) ? value : null;
        settingsFile ??= Path.Combine(UserFolders.Locate(UserFolders.Kind.Config, variable), DefaultFileName);

        var settings = new AppSettings();
        var explicitlySet = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, value) in ReadFile(settingsFile, log))
        {
            var setting = Settings.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
            if (setting is null)
            {
                log.Warning($"settings: unknown key \"{name}\" in {settingsFile} is ignored");
                continue;
            }
            settings = Overlay(settings, setting, value, $"{setting.Name} in {settingsFile}", explicitlySet, log);
        }

        foreach (var setting in Settings)
        {
            if (variable(setting.EnvironmentVariable) is { Length: > 0 } value)
            {
                settings = Overlay(settings, setting, value, setting.EnvironmentVariable, explicitlySet, log);
            }
        }

        if (explicitlySet.Contains(nameof(FacebookPagePath)) && !explicitlySet.Contains(nameof(FacebookPageUrl)))
        {
            settings = settings with { FacebookPageUrl = FacebookWebPrefix + settings.FacebookPagePath + "/" };
        }
        return settings;
    }

    private static AppSettings Overlay(AppSettings settings, Setting setting, string? value, string source, HashSet<string> explicitlySet, Log log)
    {
        if (value is null)
        {
            log.Error($"settings: {source} must be a string; keeping \"{setting.Read(settings)}\"");
            return settings;
        }
        if ((ControlCharacterProblem(value) ?? setting.Problem(value)) is { } problem)
        {
            log.Error($"settings: {source} \"{value}\" is not valid ({problem}); keeping \"{setting.Read(settings)}\"");
            return settings;
        }
        explicitlySet.Add(setting.Name);
        return setting.Apply(settings, value);
    }

    /// <summary>The file's members in order; a member whose value is not a string comes with a null value.</summary>
    private static List<(string Name, string? Value)> ReadFile(string settingsFile, Log log)
    {
        var members = new List<(string, string?)>();
        string content;
        try
        {
            content = CappedFile.ReadText(settingsFile, MaxFileBytes);
        }
        catch (Exception error) when (error is FileNotFoundException or DirectoryNotFoundException)
        {
            return members;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings: cannot read {settingsFile} ({error.Message}); using the defaults");
            return members;
        }
        catch (InvalidDataException refused)
        {
            log.Error($"settings: {settingsFile} cannot be used ({refused.Message}); using the defaults");
            return members;
        }

        try
        {
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            using var document = JsonDocument.Parse(content, options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"settings: {settingsFile} must hold one JSON object of setting names and string values; using the defaults");
                return members;
            }
            foreach (var member in document.RootElement.EnumerateObject())
            {
                members.Add((member.Name, member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : null));
            }
            return members;
        }
        catch (JsonException error)
        {
            log.Error($"settings: {settingsFile} is not valid JSON (line {error.LineNumber + 1}, position {error.BytePositionInLine + 1}); using the defaults");
            return [];
        }
        catch (InvalidOperationException)
        {
            // An escaped half of a surrogate pair ("\ud800") is valid JSON but no text.
            log.Error($"settings: {settingsFile} holds a string that is not text (an escaped half of a surrogate pair); using the defaults");
            return [];
        }
    }

    private static Dictionary<string, string?> ProcessEnvironment()
    {
        var variables = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (DictionaryEntry entry in Environment.GetEnvironmentVariables())
        {
            if (entry.Key is string name && (name.StartsWith(EnvironmentPrefix, StringComparison.Ordinal) || name.StartsWith("XDG_", StringComparison.Ordinal) || name == "HOME"))
            {
                variables[name] = entry.Value as string;
            }
        }
        return variables;
    }

    private static Setting Host(string name, string environmentVariable, string meaning, Func<AppSettings, string> read, Func<AppSettings, string, AppSettings> apply) =>
        new(name, environmentVariable, meaning + " (host[:port])", read, apply, HostProblem);

    /// <summary>Why <paramref name="value"/> is not a host name or address with an optional port, or null when it is one.</summary>
    internal static string? HostProblem(string value)
    {
        if (value.Length == 0)
        {
            return "it is empty";
        }
        foreach (var c in value)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                return "it contains white space or a control character; give only host[:port]";
            }
            if (c is '/' or '?' or '#' or '@' or '\\')
            {
                return $"it contains '{c}'; give only host[:port]";
            }
        }

        string host;
        string? port = null;
        if (value.StartsWith('['))
        {
            var close = value.IndexOf(']');
            if (close < 0)
            {
                return "an IPv6 address is missing its ']'";
            }
            host = value[..(close + 1)];
            var rest = value[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':')
                {
                    return "only a port may follow an IPv6 address";
                }
                port = rest[1..];
            }
            if (Uri.CheckHostName(host[1..^1]) != UriHostNameType.IPv6)
            {
                return "it is not a valid IPv6 address";
            }
        }
        else
        {
            var colon = value.IndexOf(':');
            if (colon >= 0 && value.IndexOf(':', colon + 1) >= 0)
            {
                return "an IPv6 address must be written in square brackets";
            }
            host = colon < 0 ? value : value[..colon];
            port = colon < 0 ? null : value[(colon + 1)..];
            if (Uri.CheckHostName(host) is not (UriHostNameType.Dns or UriHostNameType.IPv4))
            {
                return "it is not a valid host name or address";
            }
        }

        if (port is not null && !(port.Length is > 0 and <= 5 && port.All(char.IsAsciiDigit) && int.Parse(port, CultureInfo.InvariantCulture) is > 0 and <= 65535))
        {
            return "the port must be a number from 1 to 65535";
        }
        return null;
    }

    private static string? ControlCharacterProblem(string value) =>
        value.Any(char.IsControl) ? "it contains a control character" : null;

    private static string? NonEmptyProblem(string value) => value.Length == 0 ? "it is empty" : null;

    private static string? WebSchemeProblem(string value) =>
        value.Equals("http", StringComparison.OrdinalIgnoreCase) || value.Equals("https", StringComparison.OrdinalIgnoreCase)
            ? null
            : "it must be http or https";

    private static string? PhoneNumberProblem(string value) =>
        value.Any(char.IsAsciiDigit) && value.All(c => char.IsAsciiDigit(c) || c is '+' or ' ' or '-' or '(' or ')')
            ? null
            : "use digits, spaces, '+', '-' and brackets only";

    private static string? EmailProblem(string value)
    {
        var at = value.IndexOf('@');
        return at > 0 && at == value.LastIndexOf('@') && at < value.Length - 1 && !value.Any(char.IsWhiteSpace)
            ? null
            : "it is not an e-mail address";
    }

    private static string? InstagramUserNameProblem(string value) =>
        value.Length is > 0 and <= 30 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_')
            ? null
            : "use up to 30 letters, digits, '.' and '_'";

    private static string? PathSegmentProblem(string value) =>
        value.Length > 0 && !value.Any(c => c is '/' or '?' or '#' or '\\' || char.IsWhiteSpace(c))
            ? null
            : "it must be one path segment without '/', '?', '#' or spaces";

    private static string? SecureWebAddressProblem(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var address) && address.Scheme == Uri.UriSchemeHttps && address.Host.Length > 0
            ? null
            : "it must be an https:// address";

    private static string? WhatsAppNumberProblem(string value) =>
        value.Length > 2 && value.StartsWith("00", StringComparison.Ordinal) && value.All(char.IsAsciiDigit)
            ? null
            : "it must be digits only, starting with 00";

    private sealed record Setting(
        string Name,
        string EnvironmentVariable,
        string Meaning,
        Func<AppSettings, string> Read,
        Func<AppSettings, string, AppSettings> Apply,
        Func<string, string?> Problem);
}
