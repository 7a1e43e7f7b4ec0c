namespace Tavrina.Platform.Tests.Core;

/// <summary>What the test components saw, in order, as "who.what" lines.</summary>
internal sealed class Journal
{
    private readonly List<string> entries = new();

    public IReadOnlyList<string> Entries => entries;

    public void Write(string entry) => entries.Add(entry);

    /// <summary>The entries of one writer, without its name.</summary>
    public IReadOnlyList<string> Of(string who) =>
        entries.Where(e => e.StartsWith(who + ".", StringComparison.Ordinal)).Select(e => e[(who.Length + 1)..]).ToList();

    public int Count(string entry) => entries.Count(e => e == entry);

    public void Clear() => entries.Clear();
}
