/*
 * Checks the toy and clothes lists and the pictures they point to, with the same tests for each
 * kind of store. Each nested subclass takes a fixture whose one server is shared by its tests,
 * which works because they only read. A test fetches a list, has WireJson turn it into records and
 * checks their members; the picture test then follows each address and hands the bytes to ReadPng.
 * If the store is not there, the fixture keeps the SkipException and rethrows it when a test asks
 * for Server.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Net;
using System.Text.RegularExpressions;

namespace Tavrina.Server.Tests;

public abstract class CatalogueEndpointTests(CatalogueEndpointTests.SeededServer seeded)
{
    /// <summary>
    /// The fixture is named on the concrete class because xUnit has to create it, and it can't
    /// create the abstract SeededServer.
    /// </summary>
    public sealed class OnSqlite(SqliteSeeded seeded) : CatalogueEndpointTests(seeded), IClassFixture<SqliteSeeded>;

    public sealed class OnPostgres(PostgresSeeded seeded) : CatalogueEndpointTests(seeded), IClassFixture<PostgresSeeded>;

    /// <summary>One seeded server for these read-only tests; a store that is not there skips each test, not the fixture.</summary>
    public abstract class SeededServer(StoreKind store) : IAsyncLifetime
    {
        private TestServer? server;
        private SkipException? skipped;

        /// <summary>
        /// Needs InitializeAsync to have run, which leaves either server or skipped set. Throwing
        /// here puts the SkipException inside the test, where SkippableFact and SkippableTheory
        /// turn it into a skip.
        /// </summary>
        public TestServer Server => server ?? throw skipped!;

        public async Task InitializeAsync()
        {
            try
            {
                server = await TestServer.StartAsync(store);
            }
            catch (SkipException e)
            {
                // Only a skip is held back; another failure to start still escapes and fails the
                // fixture.
                skipped = e;
            }
        }

        public async Task DisposeAsync()
        {
            if (server is not null)
            {
                await server.DisposeAsync();
            }
        }
    }

    public sealed class SqliteSeeded() : SeededServer(StoreKind.Sqlite);

    public sealed class PostgresSeeded() : SeededServer(StoreKind.Postgres);

    /// <summary>
    /// Matches one character from the Arabic block, U+0600 to U+06FF, anywhere in the text.
    /// </summary>
    private const string Arabic = @"\p{IsArabic}";

    private TestServer Server => seeded.Server;

    [SkippableTheory]
    [InlineData("/Tavrina_app/gettoys.php", new[] { "code", "price", "description", "image", "id" })]
    [InlineData("/Tavrina_app/getcloth.php", new[] { "price", "description", "image", "code", "size", "id" })]
    public async Task Each_list_holds_at_least_eight_records_of_strings_in_the_apps_member_order(string path, string[] members)
    {
        using var response = await Server.Client.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var records = WireJson.Records(await response.Content.ReadAsStringAsync());

        Assert.True(records.Count >= 8, $"only {records.Count} records");
        // Compares the names as a sequence, so a missing, extra or moved member fails.
        Assert.All(records, record => Assert.Equal(members, record.Select(member => member.Name)));
        var texts = WireJson.StringRecords(await Server.Client.GetStringAsync(path));
        Assert.All(texts, record =>
        {
            // Numbers travel as strings and must be positive whole numbers: "0", "07" and "1.5"
            // all fail.
            Assert.Matches("^[1-9][0-9]*$", record["price"]);
            Assert.Matches("^[1-9][0-9]*$", record["id"]);
            Assert.Matches(Arabic, record["description"]);
            Assert.False(string.IsNullOrWhiteSpace(record["code"]));
        });
        // Ids and codes must each be unique within a list; a repeated one makes the distinct count
        // smaller.
        Assert.Equal(texts.Count, texts.Select(record => record["id"]).Distinct().Count());
        Assert.Equal(texts.Count, texts.Select(record => record["code"]).Distinct().Count());
    }

    [SkippableFact]
    public async Task Clothes_come_in_every_marked_size_and_one_other()
    {
        var sizes = WireJson.StringRecords(await Server.Client.GetStringAsync("/Tavrina_app/getcloth.php"))
            .Select(record => record["size"]).ToHashSet();

        // Superset takes the required values first: all four must occur, and the next line asks
        // for at least one size beyond them.
        Assert.Superset(new HashSet<string> { "S", "M", "L", "XL" }, sizes);
        Assert.Contains(sizes, size => size is not ("S" or "M" or "L" or "XL"));
    }

    [SkippableTheory]
    [InlineData("/Tavrina_app/gettoys.php")]
    [InlineData("/Tavrina_app/getcloth.php")]
    public async Task Every_picture_address_is_a_256_pixel_png_served_by_this_server(string path)
    {
        var records = WireJson.StringRecords(await Server.Client.GetStringAsync(path));

        Assert.All(records, record => Assert.StartsWith(Server.Server.Address + "/TavrinaAssets/products/", record["image"]));
        foreach (var record in records)
        {
            // The address in the record is absolute, so it is requested exactly as an app would
            // get it.
            using var response = await Server.Client.GetAsync(record["image"]);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
            var (width, height) = ReadPng(await response.Content.ReadAsByteArrayAsync());
            Assert.Equal((256, 256), (width, height));
        }
        Assert.Equal(records.Count, records.Select(record => record["image"]).Distinct().Count());
    }

    [SkippableFact]
    public async Task The_picture_address_follows_the_host_the_client_used()
    {
        // The request still goes to the client's own base address and only the Host header says
        // localhost, so the prefix has to come from that header and not from the address the
        // server listens on.
        var host = "localhost:" + Server.Server.Port;
        using var request = new HttpRequestMessage(HttpMethod.Get, "/Tavrina_app/gettoys.php");
        request.Headers.Host = host;
        using var response = await Server.Client.SendAsync(request);
        var records = WireJson.StringRecords(await response.Content.ReadAsStringAsync());

        Assert.All(records, record => Assert.StartsWith($"http://{host}/TavrinaAssets/products/", record["image"]));
    }

    /// <summary>
    /// An unknown number, no name, no ending, an extra ending and the wrong folder: a picture is
    /// found only by its exact address.
    /// </summary>
    [SkippableTheory]
    [InlineData("/TavrinaAssets/products/toy-99.png")]
    [InlineData("/TavrinaAssets/products/")]
    [InlineData("/TavrinaAssets/products/toy-1")]
    [InlineData("/TavrinaAssets/products/toy-1.png.bak")]
    [InlineData("/TavrinaAssets/toy-1.png")]
    public async Task Unknown_pictures_are_not_found(string path)
    {
        using var response = await Server.Client.GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [SkippableFact]
    public async Task Lists_are_sent_as_json_without_escaped_arabic()
    {
        using var response = await Server.Client.GetAsync("/Tavrina_app/gettoys.php");
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("utf-8", response.Content.Headers.ContentType?.CharSet);
        Assert.Matches(Arabic, body);
        Assert.DoesNotMatch(new Regex(@"\\u06"), body);
    }

    /// <summary>Checks the chunks' checksums and that the picture data inflates to whole rows; returns the size.</summary>
    private static (int Width, int Height) ReadPng(byte[] png)
    {
        // These eight bytes are the signature that opens a PNG file; the chunks start right after
        // it.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int width = 0, height = 0, bytesPerPixel = 0;
        using var data = new MemoryStream();
        var offset = 8;
        var sawEnd = false;
        while (offset < png.Length)
        {
            // A chunk is a four-byte length, a four-byte type, the content and a four-byte
            // checksum, with big-endian numbers. The length counts the content alone, so the
            // content starts at offset + 8.
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(offset));
            var type = System.Text.Encoding.ASCII.GetString(png, offset + 4, 4);
            var content = png.AsSpan(offset + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(offset + 8 + length));
            Assert.Equal(Crc32(png.AsSpan(offset + 4, length + 4)), crc);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(content);
                    height = BinaryPrimitives.ReadInt32BigEndian(content[4..]);
                    Assert.Equal(8, content[8]);
                    // With eight bits per channel, colour type 2 (RGB) takes three bytes per pixel
                    // and type 6 (RGB with alpha) takes four; another type fails the test.
                    bytesPerPixel = content[9] switch { 2 => 3, 6 => 4, var other => throw new Xunit.Sdk.XunitException($"colour type {other}") };
                    break;
                case "IDAT":
                    // The IDAT chunks are pieces of one compressed stream, so they are joined
                    // before inflating and can't be inflated one by one.
                    data.Write(content);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            // The 12 bytes are length, type and checksum. The 13-byte IHDR content, for example,
            // moves the offset from 8 to 33.
            offset += 12 + length;
        }
        Assert.True(sawEnd);

        // Writing left the position at the end, where the decompressor would find nothing to read.
        data.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(data, CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }

        var rows = inflated.ToArray();
        // Each row starts with one filter byte. A picture 256 pixels square with four bytes per
        // pixel has a stride of 1025 and must inflate to 262,400 bytes.
        var stride = 1 + width * bytesPerPixel;
        Assert.Equal(height * stride, rows.Length);
        for (var y = 0; y < height; y++)
        {
            // The format defines filter types 0 to 4, so another value means the rows are broken
            // or out of step.
            Assert.InRange(rows[y * stride], 0, 4);
        }

        return (width, height);
    }

    // Over the chunk's type and data, as the file format says; a chunk the encoder sums wrongly fails here.
    private static uint Crc32(ReadOnlySpan<byte> bytes) => System.IO.Hashing.Crc32.HashToUInt32(bytes);
}
