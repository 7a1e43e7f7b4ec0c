using Tavrina.Platform.Services;

namespace Tavrina.Testing;

/// <summary>Stands in for the share sheet where nothing may be opened: keeps every share it was given.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    private readonly List<RecordedShare> shares = new();

    public IReadOnlyList<RecordedShare> Shares => shares;

    public ISharePayload Open(string? subject = null, Action<bool>? completed = null)
    {
        var share = new RecordedShare(subject, completed);
        shares.Add(share);
        return share;
    }
}
