using System.Numerics;
using System.Text.Json;
using Tavrina.Platform;
using Tavrina.Platform.Net;

namespace Tavrina.App.Shop;

/// <summary>
/// What a shop list shows instead of cards while it has none: a waiting animation (and, when the server is
/// slow, a line that says so), a friendly line when the list is empty, or what went wrong with a big
/// "try again" button. The list's own objects and texts stay as they are; this panel lies over its page.
/// </summary>
public sealed class ListStatus : Component
{
    /// <summary>Seconds of waiting after which the panel says the server is slow.</summary>
    public const float SlowAfter = 6;

    /// <summary>How far the waiting dots bob, in canvas units.</summary>
    public const float DotBob = 14;

    public SceneObject? waiting;
    public SceneObject? slowNote;
    public SceneObject? empty;
    public SceneObject? failed;
    public SceneObject? noConnection;
    public SceneObject? noAnswer;
    public SceneObject? badAnswer;
    public List<SceneObject> dots = [];

    private readonly List<Vector2> dotRests = [];
    private float waitedFor;

    public bool IsWaiting => waiting is { ActiveSelf: true };

    /// <summary>The trouble shown, or null while the panel shows no failure.</summary>
    public ListTrouble? Trouble { get; private set; }

    /// <summary>Whether a list body reads as a JSON array at all: an empty list is "[]", anything else is no list.</summary>
    public static bool ReadsAsList(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body ?? "");
            return document.RootElement.ValueKind == JsonValueKind.Array;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The trouble of a request that ended with an error.</summary>
    public static ListTrouble TroubleOf(HttpRequest request) =>
        request.StatusCode is not null || request.Stalled ? ListTrouble.NoAnswer : ListTrouble.NoConnection;

    public void ShowWaiting()
    {
        Show(waiting);
        waitedFor = 0;
        slowNote?.SetActive(false);
    }

    public void ShowEmpty() => Show(empty);

    public void ShowFailed(ListTrouble trouble)
    {
        Show(failed);
        Trouble = trouble;
        noConnection?.SetActive(trouble == ListTrouble.NoConnection);
        noAnswer?.SetActive(trouble == ListTrouble.NoAnswer);
        badAnswer?.SetActive(trouble == ListTrouble.BadAnswer);
    }

    /// <summary>The cards are there: nothing of the panel shows.</summary>
    public void Hide() => Show(null);

    protected override void OnWake()
    {
        dotRests.Clear();
        dotRests.AddRange(dots.Select(d => d.GetComponent<UiRect>()?.AnchoredPosition ?? Vector2.Zero));
    }

    protected override void OnFrame()
    {
        if (!IsWaiting)
        {
            return;
        }
        waitedFor += Engine.Time.DeltaTime;
        if (waitedFor >= SlowAfter && slowNote is { ActiveSelf: false })
        {
            slowNote.SetActive(true);
        }
        for (var i = 0; i < dots.Count && i < dotRests.Count; i++)
        {
            var lift = MathF.Max(0, MathF.Sin((waitedFor * 6) - (i * 0.9f))) * DotBob;
            if (dots[i].GetComponent<UiRect>() is { } rect)
            {
                rect.AnchoredPosition = dotRests[i] + new Vector2(0, lift);
            }
        }
    }

    private void Show(SceneObject? part)
    {
        Trouble = null;
        foreach (var candidate in new[] { waiting, empty, failed })
        {
            candidate?.SetActive(candidate == part);
        }
    }
}
