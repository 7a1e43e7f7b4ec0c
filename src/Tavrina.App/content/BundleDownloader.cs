using System.Collections;
using System.Globalization;
using Tavrina.Platform;

namespace Tavrina.App.Content;

/// <summary>
/// Fetches an AR scene's page contents, one bundle after another, through the bundle cache: the
/// first visit shows the download panel with the file count and progress, later visits load from the
/// device behind a hidden panel. Each page's content is put under its page target, wired up and
/// hidden until the page is recognised. The two scenes differ only in the configuration members.
/// </summary>
public abstract class BundleDownloader : Component
{
    public const string VisitedValue = "No";

    public Slider? slider;
    public Label? progressPercentage;
    public Label? result;
    public Label? msg;
    public List<string> markersNames = [];
    public List<SceneObject> markers = [];
    public List<string> storyBundles = [];
    public SceneObject? loader;

    /// <summary>The 1-based number of the file being fetched.</summary>
    public int count = 1;

    /// <summary>How the panel looks while fetching and after a failure, with its try-again button.</summary>
    public DownloadPanel? panel;

    private readonly List<int> missing = [];
    private bool fetching;
    private bool lastVisitWasFirst;
    private bool pageLoaded;

    /// <summary>The page's content names, in page order.</summary>
    protected abstract IReadOnlyList<string> ContentNames { get; }

    /// <summary>The bundle's path on the asset host, for page 1 to N.</summary>
    protected abstract string BundlePath(int page);

    /// <summary>The preference key that tells a first visit from a later one.</summary>
    public abstract string FirstVisitKey { get; }

    protected abstract float OpeningWaitSeconds { get; }

    /// <summary>" of N files".</summary>
    protected abstract string FileCountText { get; }

    protected abstract string OneTimeNote { get; }

    /// <summary>Sets up the first child of a page target that has just received its content; false stops the sequence.</summary>
    protected abstract bool Wire(int page, SceneObject content);

    /// <summary>What else the scene shows and hides, and the story gate: steps particular to one scene.</summary>
    protected virtual void AfterOpening()
    {
    }

    protected virtual void AtEnd()
    {
    }

    protected void RegisterNames() => markersNames.AddRange(ContentNames);

    /// <summary>The bundles' addresses on the asset host, page by page, written to the log.</summary>
    public void FillLinks()
    {
        var settings = Engine.Settings;
        for (var page = 1; page <= ContentNames.Count; page++)
        {
            var url = (settings.AssetScheme + "://" + settings.AssetHost + BundlePath(page)).Trim();
            storyBundles.Add(url);
            Engine.Log.Info(url);
        }
    }

    public IEnumerator Alive()
    {
        yield return new WaitSeconds(OpeningWaitSeconds);
        foreach (var marker in markers)
        {
            Engine.Log.Info("hellooooooooooo");
            marker.SetActive(true);
        }
        AfterOpening();
        if (Engine.Preferences.GetString(FirstVisitKey) == VisitedValue)
        {
            StartRoutine(LoadBundleCashe());
        }
        else
        {
            StartRoutine(LoadBundle());
        }
    }

    public IEnumerator LoadBundle() => Download(firstVisit: true);

    public IEnumerator LoadBundleCashe() => Download(firstVisit: false);

    /// <summary>Whether a download sequence is running now.</summary>
    public bool IsFetching => fetching;

    /// <summary>The pages (from 0) whose content did not arrive in the last sequence.</summary>
    public IReadOnlyList<int> MissingPages => missing;

    /// <summary>Fetches again the pages that did not arrive, with the panel showing; the panel's try-again button.</summary>
    public void Retry()
    {
        if (fetching || missing.Count == 0)
        {
            return;
        }
        Engine.Log.Info("Trying the missing pages again: " + string.Join(", ", missing.Select(i => (i + 1).ToString(CultureInfo.InvariantCulture))));
        loader?.SetActive(true);
        StartRoutine(Fetch(lastVisitWasFirst, [.. missing]));
    }

    protected override void OnDestroyed() => Engine.Preferences.SetString(FirstVisitKey, VisitedValue);

    private IEnumerator Download(bool firstVisit)
    {
        if (!firstVisit)
        {
            loader?.SetActive(false);
            SetText(result, "");
            SetText(msg, "");
        }
        yield return new WaitSeconds(1);
        Engine.Log.Info("inside load ");
        yield return Fetch(firstVisit, [.. Enumerable.Range(0, storyBundles.Count)]);
    }

    /// <summary>
    /// Fetches the given pages one after another. A page that fails is noted and the others still come;
    /// at the end the panel either goes, or stays to say which pages are missing and offer to try again.
    /// </summary>
    private IEnumerator Fetch(bool firstVisit, IReadOnlyList<int> pages)
    {
        fetching = true;
        lastVisitWasFirst = firstVisit;
        missing.Clear();
        string? firstFailure = null;
        var hostStalled = false;
        foreach (var i in pages)
        {
            while (!Engine.Bundles.Ready)
            {
                yield return null;
            }
            if (hostStalled && !Engine.Bundles.IsStored(storyBundles[i], 0))
            {
                // Each page would wait out the whole stall again before failing the same way; trying again asks for it.
                Engine.Log.Warning($"Page {i + 1} is not asked for: the asset host stopped answering.");
                missing.Add(i);
                continue;
            }
            count = i + 1;
            var number = count.ToString(CultureInfo.InvariantCulture);
            var status = firstVisit ? "Downloading " + number + FileCountText : "Wait a Moment Please, we are fetching \n" + number + FileCountText;
            SetText(result, status);
            if (firstVisit)
            {
                SetText(msg, OneTimeNote);
            }
            panel?.ShowLoading(count, storyBundles.Count, firstVisit);
            var request = Engine.Bundles.LoadFromCacheOrDownload(storyBundles[i], 0);
            ShowProgress(1);
            yield return new WaitSeconds(2);
            while (!request.IsDone)
            {
                ShowProgress(request.Progress / 0.9f);
                yield return null;
            }
            if (request.Error.Length > 0)
            {
                hostStalled |= request.Stalled;
                request.Release();
                SetText(result, request.Error + " Wrong");
                firstFailure ??= result?.Text ?? request.Error + " Wrong";
                missing.Add(i);
                continue;
            }
            yield return null;

            yield return LoadPage(i, request);
            if (!pageLoaded)
            {
                // A bundle that reads as one but lacks what the page needs would otherwise be kept for ever.
                Engine.Bundles.Forget(storyBundles[i], 0);
                firstFailure ??= status;
                missing.Add(i);
            }
        }
        fetching = false;
        if (missing.Count == 0)
        {
            count = storyBundles.Count + 1;
            AtEnd();
            loader?.SetActive(false);
            SetText(result, "");
            SetText(msg, "");
            yield break;
        }
        Engine.Log.Warning("Pages still missing after the download: " + string.Join(", ", missing.Select(i => (i + 1).ToString(CultureInfo.InvariantCulture))));
        SetText(result, firstFailure ?? "");
        SetText(msg, "");
        ShowProgress((float)(storyBundles.Count - missing.Count) / storyBundles.Count);
        loader?.SetActive(true);
        panel?.ShowFailure();
    }

    /// <summary>Puts page <paramref name="i"/>'s content from the finished request under its target and wires it; sets <see cref="pageLoaded"/>.</summary>
    private IEnumerator LoadPage(int i, BundleRequest request)
    {
        pageLoaded = false;
        var bundle = request.Bundle;
        if (bundle is null || i >= markers.Count || i >= markersNames.Count)
        {
            Engine.Log.Error($"Page {i + 1}: no bundle or no page target to put its content under.");
            request.Release();
            yield break;
        }
        Engine.Log.Info(bundle.Name);
        var load = bundle.LoadAssetAsync(markersNames[i]);
        while (!load.IsDone)
        {
            yield return null;
        }
        if (load.Asset is not { } template)
        {
            Engine.Log.Error($"The bundle {bundle.Name} has no object named {markersNames[i]}.");
            bundle.Unload(false);
            request.Release();
            yield break;
        }
        var content = Engine.Instantiate(template, markers[i].Transform);
        if (!Wire(i, content))
        {
            Engine.Log.Error($"The content of page {i + 1} lacks the components it needs.");
            Engine.Destroy(content);
            bundle.Unload(false);
            request.Release();
            yield break;
        }
        bundle.Unload(false);
        request.Release();
        pageLoaded = true;
    }

    /// <summary>The slider's value and the same in whole percent, truncated.</summary>
    private void ShowProgress(float value)
    {
        var clamped = Math.Clamp(value, 0f, 1f);
        if (slider is not null)
        {
            slider.Value = clamped;
        }
        var shown = slider?.Value ?? clamped;
        // Truncated, with a hair of slack so that a progress of exactly a half reads 50 despite float rounding.
        SetText(progressPercentage, ((int)((shown * 100) + 1e-3f)).ToString(CultureInfo.InvariantCulture) + "%");
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
