/*
 * Drives sign-up and sign-in over HTTP against a running test server, with the same tests for each
 * kind of store: the abstract class holds them, and the two nested subclasses only choose the
 * StoreKind. xUnit builds a new instance for each test case, so InitializeAsync starts a server
 * for that case and DisposeAsync ends it. Cases therefore sign up the accounts they need
 * themselves. The tests that look at stored rows or at the log stop the server first and read
 * afterwards.
 */
using System.Text;

namespace Tavrina.Server.Tests;

public abstract class AccountEndpointTests(StoreKind store) : IAsyncLifetime
{
    public sealed class OnSqlite() : AccountEndpointTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : AccountEndpointTests(StoreKind.Postgres);

    /// <summary>
    /// Set by InitializeAsync before a test body runs, which is why null! is enough here.
    /// </summary>
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync(store);

    public async Task DisposeAsync() => await server.DisposeAsync();

    [SkippableFact]
    public async Task A_new_account_is_created_and_signs_in_with_its_name()
    {
        // The values hold characters that carry meaning in a query string: an unescaped & would
        // end a value and a + would be read as a space. The account is created even though
        // is_update is 1.
        var created = await server.SignUpAsync("سارة الصغيرة", "sara+shop&play@example.com", "Pass word+&=1", isUpdate: "1");
        Assert.Contains("successfully", created, StringComparison.Ordinal);

        // A successful sign-in answers with the bare account name, so equality also shows that the
        // Arabic text and its space came back unchanged.
        Assert.Equal("سارة الصغيرة", await server.SignInAsync("sara+shop&play@example.com", "Pass word+&=1"));
    }

    /// <summary>
    /// Only the exact pair signs in: a trailing space or another letter case in the password fails,
    /// and so does a leading space in the address. An unknown address gets the same answer as a
    /// wrong password.
    /// </summary>
    [SkippableTheory]
    [InlineData("lina@example.com", "wrong-password")]
    [InlineData("lina@example.com", "Rosegarden7 ")]
    [InlineData("lina@example.com", "rosegarden7")]
    [InlineData("lina@example.com", "")]
    [InlineData("nobody@example.com", "Rosegarden7")]
    [InlineData(" lina@example.com", "Rosegarden7")]
    [InlineData("", "")]
    public async Task Sign_in_with_a_wrong_password_or_address_is_wrong(string email, string password)
    {
        await server.SignUpAsync("Lina", "lina@example.com", "Rosegarden7");

        Assert.Equal("wrong", await server.SignInAsync(email, password));
    }

    /// <summary>
    /// GetStringAsync throws on an error status, so a missing value has to be answered with a
    /// success status and the word "wrong".
    /// </summary>
    [SkippableTheory]
    [InlineData("/tavrina_app/sign_in.php?email=lina%40example.com")]
    [InlineData("/tavrina_app/sign_in.php?password=Rosegarden7")]
    [InlineData("/tavrina_app/sign_in.php")]
    public async Task Sign_in_without_its_values_is_wrong(string url)
    {
        // The account exists, so the value that is given is a right one and only the absent one
        // can cause the refusal.
        await server.SignUpAsync("Lina", "lina@example.com", "Rosegarden7");

        Assert.Equal("wrong", await server.Client.GetStringAsync(url));
    }

    [SkippableFact]
    public async Task The_address_is_matched_in_any_letter_case()
    {
        // Both spellings mix upper and lower case, so the match can't depend on either one already
        // being in lower case.
        await server.SignUpAsync("Maya", "Maya.Home@Example.com", "Sunflower22");

        Assert.Equal("Maya", await server.SignInAsync("maya.home@example.COM", "Sunflower22"));
    }

    /// <summary>
    /// The second address comes once in the same spelling, once in lower case and once in upper
    /// case; all three count as the address already taken.
    /// </summary>
    [SkippableTheory]
    [InlineData("Noor@example.com")]
    [InlineData("noor@example.com")]
    [InlineData("NOOR@EXAMPLE.COM")]
    public async Task A_second_account_for_the_same_address_is_refused_and_the_first_is_kept(string secondAddress)
    {
        Assert.Contains("successfully", await server.SignUpAsync("Noor", "Noor@example.com", "FirstPass1"), StringComparison.Ordinal);

        var second = await server.SignUpAsync("Someone else", secondAddress, "SecondPass2");

        // Letter case is ignored here so that a refusal can't hold the success word in any
        // spelling.
        Assert.DoesNotContain("successfully", second, StringComparison.OrdinalIgnoreCase);
        // The first password still signs in and the second does not, so the refused sign-up
        // changed neither the name nor the password.
        Assert.Equal("Noor", await server.SignInAsync("noor@example.com", "FirstPass1"));
        Assert.Equal("wrong", await server.SignInAsync("noor@example.com", "SecondPass2"));
    }

    /// <summary>
    /// Covers absent, empty and blank values (%20%20 is two spaces), an address without @ and one
    /// with nothing before it. The name "wrong" is refused too: sign-in answers with the name, so
    /// such an account would look like a failed sign-in.
    /// </summary>
    [SkippableTheory]
    [InlineData("/tavrina_app/sign_up.php?email=a%40b.com&password=Secret123&is_update=0")]
    [InlineData("/tavrina_app/sign_up.php?name=Dana&password=Secret123&is_update=0")]
    [InlineData("/tavrina_app/sign_up.php?name=Dana&email=a%40b.com&is_update=0")]
    [InlineData("/tavrina_app/sign_up.php?name=&email=a%40b.com&password=Secret123&is_update=0")]
    [InlineData("/tavrina_app/sign_up.php?name=%20%20&email=a%40b.com&password=Secret123&is_update=0")]
    [InlineData("/tavrina_app/sign_up.php?name=Dana&email=a%40b.com&password=&is_update=0")]
    [InlineData("/tavrina_app/sign_up.php?name=Dana&email=not-an-address&password=Secret123&is_update=0")]
    [InlineData("/tavrina_app/sign_up.php?name=Dana&email=%40b.com&password=Secret123&is_update=0")]
    [InlineData("/tavrina_app/sign_up.php?name=wrong&email=a%40b.com&password=Secret123&is_update=0")]
    [InlineData("/tavrina_app/sign_up.php")]
    public async Task Sign_up_without_usable_values_is_refused_and_makes_no_account(string url)
    {
        var body = await server.Client.GetStringAsync(url);

        Assert.DoesNotContain("successfully", body, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("wrong", await server.SignInAsync("a@b.com", "Secret123"));
    }

    [SkippableFact]
    public async Task Passwords_are_kept_only_as_salted_slow_hashes()
    {
        // Both accounts share one password, so equal salts or equal hashes in the two rows would
        // show that the salt does not do its work.
        const string password = "Zebra-Lantern-4417";
        await server.SignUpAsync("Huda", "huda@example.com", password);
        await server.SignUpAsync("Reem", "reem@example.com", password);
        await server.StopAsync();

        // ORDER BY id gives a fixed row order, and Convert.ToInt64 accepts whichever integer type
        // the store's driver returns.
        var stored = (await server.Shop.QueryAsync("SELECT password_salt, password_hash, password_iterations FROM accounts ORDER BY id"))
            .Select(row => (Salt: (byte[])row[0], Hash: (byte[])row[1], Iterations: Convert.ToInt64(row[2])))
            .ToList();
        Assert.Equal(2, stored.Count);
        Assert.All(stored, account =>
        {
            Assert.Equal(16, account.Salt.Length);
            Assert.True(account.Hash.Length >= 32);
            Assert.True(account.Iterations >= 100_000, $"only {account.Iterations} iterations");
        });
        // xUnit compares the arrays by content, so these fail on equal bytes and not just on the
        // same object.
        Assert.NotEqual(stored[0].Salt, stored[1].Salt);
        Assert.NotEqual(stored[0].Hash, stored[1].Hash);

        if (server.Shop.Kind == StoreKind.Postgres)
        {
            // Every column of every row, as the database writes it out.
            Assert.All(await server.Shop.QueryAsync("SELECT accounts::text FROM accounts"),
                row => Assert.DoesNotContain(password, (string)row[0], StringComparison.Ordinal));
            return;
        }
        // SQLite keeps its data in files, so each file beside the database is searched, which
        // takes in any journal left there. The password is looked for as UTF-8 and as UTF-16
        // bytes, the two ways text could lie in them.
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(server.DatabasePath)!))
        {
            var bytes = File.ReadAllBytes(file);
            Assert.True(bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(password)) < 0, $"{file} holds the password");
            Assert.True(bytes.AsSpan().IndexOf(Encoding.Unicode.GetBytes(password)) < 0, $"{file} holds the password");
        }
    }

    [SkippableFact]
    public async Task The_request_log_holds_paths_but_no_password_or_query()
    {
        await server.SignUpAsync("Yara", "yara@example.com", "Hidden-Meadow-91");
        await server.SignInAsync("yara@example.com", "Hidden-Meadow-91");
        await server.StopAsync();

        Assert.Contains("GET /tavrina_app/sign_up.php 200", server.Log, StringComparison.Ordinal);
        Assert.Contains("GET /tavrina_app/sign_in.php 200", server.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("Hidden-Meadow-91", server.Log, StringComparison.Ordinal);
        // Unescaping first finds the password in percent-encoded form too; the line above sees
        // only the plain form.
        Assert.DoesNotContain("Hidden-Meadow", Uri.UnescapeDataString(server.Log), StringComparison.Ordinal);
        // A question mark would mean that part of a query had been logged, whatever its values.
        Assert.DoesNotContain("?", server.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("yara", server.Log, StringComparison.Ordinal);
    }
}
