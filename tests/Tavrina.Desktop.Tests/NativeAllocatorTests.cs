/*
 * Checks which entries of NativeAllocator.Settings the program may still make, given what the
 * environment already says. A setting is taken either by its own variable or by its counterpart
 * inside GLIBC_TUNABLES.
 */
using System.Collections;

namespace Tavrina.Desktop.Tests;

public class NativeAllocatorTests
{
    /// <summary>
    /// An empty value, as in "MALLOC_ARENA_MAX=", still counts as set. The name mmap_threshold_x
    /// takes nothing away, so tunables are matched by whole name and not by prefix.
    /// </summary>
    [Theory]
    [InlineData(null, null, "MALLOC_ARENA_MAX MALLOC_MMAP_THRESHOLD_ MALLOC_TRIM_THRESHOLD_")]
    [InlineData(null, "glibc.malloc.tcache_count=0", "MALLOC_ARENA_MAX MALLOC_MMAP_THRESHOLD_ MALLOC_TRIM_THRESHOLD_")]
    [InlineData("MALLOC_ARENA_MAX=4", null, "MALLOC_MMAP_THRESHOLD_ MALLOC_TRIM_THRESHOLD_")]
    [InlineData("MALLOC_ARENA_MAX=", null, "MALLOC_MMAP_THRESHOLD_ MALLOC_TRIM_THRESHOLD_")]
    [InlineData("MALLOC_MMAP_THRESHOLD_=65536", null, "MALLOC_ARENA_MAX MALLOC_TRIM_THRESHOLD_")]
    [InlineData(null, "glibc.malloc.tcache_count=0:glibc.malloc.arena_max=8", "MALLOC_MMAP_THRESHOLD_ MALLOC_TRIM_THRESHOLD_")]
    [InlineData(null, "glibc.malloc.trim_threshold=0:glibc.malloc.mmap_threshold=4096", "MALLOC_ARENA_MAX")]
    [InlineData(null, "glibc.malloc.mmap_threshold_x=1", "MALLOC_ARENA_MAX MALLOC_MMAP_THRESHOLD_ MALLOC_TRIM_THRESHOLD_")]
    public void Each_setting_is_made_only_when_the_environment_leaves_it(string? variable, string? tunables, string made)
    {
        var environment = new Hashtable { ["PATH"] = "/usr/bin" };
        // A null row fails the pattern and adds nothing; "MALLOC_ARENA_MAX=" splits into the name
        // and an empty value.
        if (variable?.Split('=') is [var name, var value])
        {
            environment[name] = value;
        }
        if (tunables is not null)
        {
            environment["GLIBC_TUNABLES"] = tunables;
        }

        var settings = NativeAllocator.Settings.Where(s => s.LeftToProgram(environment)).Select(s => s.Variable);

        // Joining the names makes the order of Settings part of the expectation.
        Assert.Equal(made, string.Join(' ', settings));
    }
}
