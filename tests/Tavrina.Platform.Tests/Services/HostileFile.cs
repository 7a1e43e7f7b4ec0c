using System.Diagnostics;

namespace Tavrina.Platform.Tests.Services;

/// <summary>
/// The files a hostile or unlucky user leaves where the app reads: each made for real at a path, as the
/// readers meet them on the disk. <see cref="Regular"/> tells the ones that are ordinary files with bad content.
/// </summary>
public sealed record HostileFile(string Name, bool Regular, Action<string, int> Make, string Reason)
{
    public override string ToString() => Name;

    /// <param name="capBytes">The reader's cap, which the oversized file passes by one byte.</param>
    public void At(string path, int capBytes) => Make(path, capBytes);

    public static readonly HostileFile InvalidUtf8 = new(
        "one byte that is not UTF-8", true, (path, _) => File.WriteAllBytes(path, [.. "{ \"ShopHost\": \"caf"u8, 0xE9, .. "\" }"u8]), "not UTF-8 text");

    public static readonly HostileFile LoneSurrogate = new(
        "an escaped half of a surrogate pair", true, (path, _) => File.WriteAllText(path, "{ \"ShopHost\": \"\\ud800\" }"), "not text");

    public static readonly HostileFile Oversized = new(
        "one byte over the cap", true, (path, cap) => File.WriteAllText(path, "{ \"a\": \"" + new string('x', cap - 10) + "\" }"), "bytes long, more than the");

    public static readonly HostileFile LinkToZero = new(
        "a symbolic link to /dev/zero", false, (path, _) => File.CreateSymbolicLink(path, "/dev/zero"), "a device, not a regular file");

    public static readonly HostileFile NamedPipe = new(
        "a named pipe", false, (path, _) => MakeNamedPipe(path), "a named pipe, not a regular file");

    public static readonly HostileFile Folder = new(
        "a folder", false, (path, _) => Directory.CreateDirectory(path), "a folder, not a regular file");

    /// <summary>Every kind of bad file, for tables of cases.</summary>
    public static readonly HostileFile[] All = [InvalidUtf8, LoneSurrogate, Oversized, LinkToZero, NamedPipe, Folder];

    /// <summary>The names of <paramref name="files"/> (all when none are given), for a theory's table; <see cref="Named"/> turns one back.</summary>
    public static TheoryData<string> Table(params HostileFile[] files)
    {
        var data = new TheoryData<string>();
        foreach (var file in files.Length == 0 ? All : files)
        {
            data.Add(file.Name);
        }
        return data;
    }

    public static HostileFile Named(string name) => All.Single(file => file.Name == name);

    public static void MakeNamedPipe(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { RedirectStandardError = true })!;
        var errors = mkfifo.StandardError.ReadToEnd();
        mkfifo.WaitForExit();
        Assert.True(mkfifo.ExitCode == 0, $"mkfifo {path}: {errors}");
    }
}
