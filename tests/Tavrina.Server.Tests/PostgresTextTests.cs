/*
 * Checks the reversible escaping for U+0000, which PostgreSQL text cannot hold: it becomes U+FFFF
 * and 0, and U+FFFF itself becomes U+FFFF and 1.
 */
using Tavrina.Server.Storage;

namespace Tavrina.Server.Tests;

public sealed class PostgresTextTests
{
    /// <summary>
    /// Text already holding U+FFFF and 0 is stored as U+FFFF, 1, 0, so it cannot read back as
    /// U+0000.
    /// </summary>
    [Theory]
    [InlineData("كرة حمراء", "كرة حمراء")]
    [InlineData("a\0b", "a\uFFFF0b")]
    [InlineData("\uFFFF0", "\uFFFF10")]
    [InlineData("\0\uFFFF\0", "\uFFFF0\uFFFF1\uFFFF0")]
    public void Text_is_kept_without_u0000_and_reads_back_as_it_came(string text, string stored)
    {
        Assert.Equal(stored, PostgresText.Store(text));
        Assert.DoesNotContain('\0', PostgresText.Store(text));
        Assert.Equal(text, PostgresText.Read(PostgresText.Store(text)));
    }
}
