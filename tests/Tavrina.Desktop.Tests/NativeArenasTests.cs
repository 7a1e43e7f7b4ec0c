/*
 * Checks that NativeArenas.ShouldLimit says no as soon as the environment sets the arena count, by
 * variable or by tunable.
 */
using System.Collections;

namespace Tavrina.Desktop.Tests;

public class NativeArenasTests
{
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(null, "glibc.malloc.tcache_count=0", true)]
    [InlineData("4", null, false)]
    [InlineData("", null, false)]
    [InlineData(null, "glibc.malloc.tcache_count=0:glibc.malloc.arena_max=8", false)]
    public void The_arenas_are_limited_only_when_the_environment_leaves_them(string? arenaMax, string? tunables, bool limited)
    {
        var environment = new Hashtable { ["PATH"] = "/usr/bin" };
        // Null leaves the variable out, while an empty string sets it, and that alone is enough to
        // refuse the limit.
        if (arenaMax is not null)
        {
            environment["MALLOC_ARENA_MAX"] = arenaMax;
        }
        if (tunables is not null)
        {
            environment["GLIBC_TUNABLES"] = tunables;
        }

        Assert.Equal(limited, NativeArenas.ShouldLimit(environment));
    }
}
