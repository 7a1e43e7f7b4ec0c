using System.Text;

namespace Tavrina.Server.Tests;

/// <summary>A real server on a free loopback port with its own shop: a database in a temporary folder, or a schema of its own.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly StringWriter log;
    private readonly StringWriter notices;
    private readonly bool ownsShop;

    private TestServer(RunningServer server, StringWriter log, StringWriter notices, TestShop shop, bool ownsShop)
    {
        Server = server;
        this.log = log;
        this.notices = notices;
        Shop = shop;
        this.ownsShop = ownsShop;
        Client = new HttpClient { BaseAddress = new Uri(server.Address) };
    }

    public RunningServer Server { get; }
    public TestShop Shop { get; }
    public string Folder => Shop.Folder;
    public string DatabasePath => Shop.DatabasePath;
    public HttpClient Client { get; }

    /// <summary>The request log; complete only after <see cref="StopAsync"/>.</summary>
    public string Log => log.ToString();

    /// <summary>The server's notices; complete only after <see cref="StopAsync"/>.</summary>
    public string Notices => notices.ToString();

    /// <summary>"127.0.0.1:PORT", the Host the app sends with its default settings.</summary>
    public string OwnHost => "127.0.0.1:" + Server.Port;

    public static Task<TestServer> StartAsync(bool seed = true, Func<ServerOptions, ServerOptions>? configure = null) =>
        StartAsync(NewFolder(), seed, configure: configure);

    /// <summary>Starts on a new shop of its own in <paramref name="store"/>, removed when the server is disposed.</summary>
    public static async Task<TestServer> StartAsync(StoreKind store, bool seed = true, Func<ServerOptions, ServerOptions>? configure = null)
    {
        var shop = await TestShop.CreateAsync(store);
        try
        {
            return await StartAsync(shop, ownsShop: true, seed, bundlesFolder: null, configure);
        }
        catch
        {
            await shop.DisposeAsync();
            throw;
        }
    }

    /// <summary>Starts on <paramref name="shop"/>, which may already hold a shop; the caller disposes it.</summary>
    public static Task<TestServer> StartAsync(TestShop shop, bool seed = true, Func<ServerOptions, ServerOptions>? configure = null) =>
        StartAsync(shop, ownsShop: false, seed, bundlesFolder: null, configure);

    /// <summary>Starts on the database in <paramref name="folder"/>, which may already hold one.</summary>
    /// <param name="bundlesFolder">The folder served under "/TavrinaAssets/"; none when null.</param>
    /// <param name="configure">Changes to the options the test server starts with.</param>
    public static async Task<TestServer> StartAsync(string folder, bool seed = true, string? bundlesFolder = null,
        Func<ServerOptions, ServerOptions>? configure = null) =>
        await StartAsync(await TestShop.CreateAsync(StoreKind.Sqlite, folder), ownsShop: true, seed, bundlesFolder, configure);

    private static async Task<TestServer> StartAsync(TestShop shop, bool ownsShop, bool seed, string? bundlesFolder,
        Func<ServerOptions, ServerOptions>? configure)
    {
        var log = new StringWriter();
        var notices = new StringWriter();
        var options = shop.Apply(new ServerOptions
        {
            Port = 0,
            DatabasePath = shop.DatabasePath,
            Seed = seed,
            BundlesFolder = bundlesFolder,
            RequestLog = TextWriter.Synchronized(log),
            Notices = TextWriter.Synchronized(notices),
        });
        var server = await ServerHost.StartAsync(configure is null ? options : configure(options));
        return new TestServer(server, log, notices, shop, ownsShop);
    }

    public static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tavrina-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>A query string built as the app builds it: every byte outside the unreserved set as %XX in upper case.</summary>
    public static string Query(string path, params (string Key, string Value)[] parameters)
    {
        var url = new StringBuilder(path);
        for (var i = 0; i < parameters.Length; i++)
        {
            url.Append(i == 0 ? '?' : '&').Append(parameters[i].Key).Append('=').Append(Encode(parameters[i].Value));
        }

        return url.ToString();
    }

    public static string Encode(string value)
    {
        var encoded = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~')
            {
                encoded.Append(c);
            }
            else
            {
                encoded.Append('%').Append(b.ToString("X2"));
            }
        }
        return encoded.ToString();
    }

    public async Task<string> GetTextAsync(string path, params (string Key, string Value)[] parameters)
    {
        using var response = await Client.GetAsync(Query(path, parameters));
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    public Task<string> SignUpAsync(string name, string email, string password, string isUpdate = "0") =>
        GetTextAsync("/tavrina_app/sign_up.php", ("name", name), ("email", email), ("password", password), ("is_update", isUpdate));

    public Task<string> SignInAsync(string email, string password) =>
        GetTextAsync("/tavrina_app/sign_in.php", ("email", email), ("password", password));

    public Task<string> AddOrderAsync(string price, string image, string orderId, string description) =>
        GetTextAsync("/Tavrina_app/insertOrder.php", ("price", price), ("image", image), ("orderID", orderId), ("description", description));

    public Task<string> DeleteOrderAsync(string id) => GetTextAsync("/Tavrina_app/deleteOrder.php", ("id", id));

    /// <summary>Stops the server, so that the log is complete and the database file is let go.</summary>
    public async Task StopAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        if (ownsShop)
        {
            await Shop.DisposeAsync();
        }
    }
}
