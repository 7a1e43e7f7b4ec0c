using Tavrina.Platform.Net;
using Tavrina.Platform.Services;

namespace Tavrina.Platform;

/// <summary>
/// One world of scene objects and the frame loop that drives it. A frame is:
/// the pending scene load, input sampled, pointer events for the widgets, start steps,
/// per-frame steps, routines, late steps, end-of-frame routines, then destroys. The
/// window draws the world after <see cref="Step"/>; a test reads it back instead.
/// Everything runs on the thread that calls <see cref="Step"/>.
/// </summary>
public sealed class Engine
{
    private readonly EngineServices services;
    private readonly List<Component> startQueue = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private List<Component> deferredWakes = new();
    private List<Component>? spareWakes;
    private List<SceneObject>? spareDoomed;
    private int wakeDeferral;
    private string? pendingScene;

    public Engine(EngineServices services)
        : this(null, services)
    {
    }

    public Engine(SceneCatalogue? scenes, EngineServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        ProcessState.ResetAll();
        this.services = services;
        Scenes = scenes ?? new SceneCatalogue();
        Objects = new ObjectRegistry();
        Routines = new RoutineRunner(this);
        Screen = new Screen(this.services.ScreenWidth, this.services.ScreenHeight);
        Ui = new UiEventSystem(this);
        Physics = new Physics2DWorld(this);
        Current = this;
    }

    /// <summary>The engine of the running app; class-wide look-ups of the components go through it.</summary>
    public static Engine? Current { get; private set; }

    public SceneCatalogue Scenes { get; }

    public ObjectRegistry Objects { get; }

    public RoutineRunner Routines { get; }

    public UiEventSystem Ui { get; }

    /// <summary>The bodies and colliders; stepped once a frame before the per-frame steps.</summary>
    public Physics2DWorld Physics { get; }

    public FrameTime Time { get; } = new();

    public Input Input { get; } = new();

    public Screen Screen { get; }

    public AppRuntime App { get; } = new();

    public Log Log => services.Log;

    public IPreferences Preferences => services.Preferences;

    public IVibration Vibration => services.Vibration;

    public IAudioOutput Audio => services.Audio;

    /// <summary>The protected store for secrets such as the user's password.</summary>
    public ICredentialStore Credentials => services.Credentials;

    public IUrlOpener UrlOpener => services.UrlOpener;

    public IInAppBrowser Browser => services.Browser;

    /// <summary>Where the pictures the app takes are kept.</summary>
    public IGallery Gallery => services.Gallery;

    public IShareSheet ShareSheet => services.ShareSheet;

    public IScreenCapture ScreenCapture => services.ScreenCapture;

    /// <summary>GET requests that a routine yields until they are done.</summary>
    public IHttpClient Http => services.Http;

    /// <summary>Content bundles, downloaded once and loaded from the device afterwards.</summary>
    public IBundleCache Bundles => services.Bundles;

    public IRandom Random => services.Random;

    public IClock Clock => services.Clock;

    /// <summary>The app's settings: hosts, contact values and the like.</summary>
    public AppSettings Settings => services.Settings;

    /// <summary>The services and setup of the layers above the engine, found by their type.</summary>
    public ServiceSlots Slots => services.Slots;

    /// <summary>The name of the scene loaded last; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    public bool IsSceneLoadPending => pendingScene is not null;

    /// <summary>
    /// Asks for the picture of the screen as drawn at the end of this frame; a routine yields the request and
    /// finds the picture in it when it resumes.
    /// </summary>
    public ScreenCaptureRequest CaptureScreen() => services.ScreenCapture.Request(Screen);

    /// <summary>Makes a live object at the top level or under <paramref name="parent"/>.</summary>
    public SceneObject Create(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name, this);
        if (parent is null)
        {
            Objects.AddRoot(obj);
            obj.RefreshActiveInHierarchy();
        }
        else
        {
            obj.Transform.SetParent(parent, keepWorld: false);
        }
        return obj;
    }

    /// <summary>
    /// Copies <paramref name="original"/> and everything below it under <paramref name="parent"/>,
    /// keeping the original's local position, rotation and scale. References between the copied
    /// components point at the copies; the copies wake before this returns.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(original);
        BeginDeferredWakes();
        try
        {
            Adopt(copy);
            if (parent is null)
            {
                Objects.AddRoot(copy);
                copy.RefreshActiveInHierarchy();
            }
            else
            {
                copy.Transform.SetParent(parent, keepWorld: false);
            }
        }
        finally
        {
            EndDeferredWakes();
        }
        return copy;
    }

    /// <summary>
    /// Gives <paramref name="copy"/>, made by <see cref="Instantiate"/> from <paramref name="original"/>, the
    /// original's state again where it stands, its routines stopped, as a new copy would have it, so that a
    /// list shows its cards once more without copying them anew. False, with the copy left as it was, when it
    /// belongs to another world, no longer matches the original or holds a component of a kind that cannot be
    /// given its state back: a new copy is then needed.
    /// </summary>
    public bool Reinstate(SceneObject original, SceneObject copy)
    {
        if (copy.Engine != this || !ObjectCloner.TryRestore(original, copy))
        {
            return false;
        }
        StopRoutinesBelow(copy);
        return true;
    }

    private void StopRoutinesBelow(SceneObject node)
    {
        foreach (var component in node.ComponentArray)
        {
            Routines.StopAll(component);
        }
        foreach (var child in node.Transform.ChildList)
        {
            StopRoutinesBelow(child.Owner);
        }
    }

    // The copy's components wake once it is placed: placing it switches it on, which queues their wakes.
    private void Adopt(SceneObject node)
    {
        node.Engine = this;
        foreach (var component in node.ComponentArray)
        {
            Objects.AddComponent(component);
        }
        foreach (var child in node.Transform.ChildList)
        {
            Adopt(child.Owner);
        }
    }

    /// <summary>Copies the object of <paramref name="original"/> and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        var index = original.Owner.Components.ToList().IndexOf(original);
        var copy = Instantiate(original.Owner, parent);
        return (T)copy.Components[index];
    }

    /// <summary>Removes the object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.Engine != this || obj.IsDestroyed || obj.DestroyPending)
        {
            return;
        }
        obj.DestroyPending = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        if (!component.IsDestroyed && !componentDestroyQueue.Contains(component))
        {
            componentDestroyQueue.Add(component);
        }
    }

    /// <summary>Keeps a top-level object when the next scenes load (a child is moved to the top level first).</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Parent is not null)
        {
            obj.Transform.SetParent(null);
        }
        obj.KeptAcrossLoads = true;
    }

    /// <summary>The first active object with this name, or with this slash-separated path from the top level.</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var slash = name.IndexOf('/');
            var first = name[..slash];
            foreach (var root in Objects.Roots)
            {
                if (root.Name == first && root.ActiveInHierarchy && root.Find(name[(slash + 1)..]) is { ActiveInHierarchy: true } found)
                {
                    return found;
                }
            }
            return null;
        }
        foreach (var obj in Objects.All())
        {
            if (obj.ActiveInHierarchy && obj.Name == name)
            {
                return obj;
            }
        }
        return null;
    }

    public IEnumerable<SceneObject> FindWithTag(string tag) =>
        Objects.All().Where(o => o.ActiveInHierarchy && o.Tag == tag);

    /// <summary>The first component of type T on an active object, in hierarchy order.</summary>
    public T? FindObjectOfType<T>()
        where T : class => FindObjectsOfType<T>().FirstOrDefault();

    public IEnumerable<T> FindObjectsOfType<T>()
        where T : class
    {
        foreach (var obj in Objects.All())
        {
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }
            foreach (var c in obj.GetComponents<T>())
            {
                yield return c;
            }
        }
    }

    /// <summary>Replaces every object not kept across loads with the named scene, from the next frame on.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the scene catalogue.");
            return;
        }
        pendingScene = name;
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        Current = this;
        Time.Advance(deltaTime);
        if (pendingScene is { } scene)
        {
            pendingScene = null;
            ApplySceneLoad(scene);
        }
        Input.Frame = services.Input.Sample();
        Ui.Process();
        RunStarts();
        Physics.Step(deltaTime);
        var steppers = Objects.FrameSteppers;
        var count = steppers.Count;
        for (var i = 0; i < count; i++)
        {
            var c = steppers[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                Invoke(c, static x => x.OnFrame());
            }
        }
        Routines.RunFramePhase();
        steppers = Objects.LateFrameSteppers;
        count = steppers.Count;
        for (var i = 0; i < count; i++)
        {
            var c = steppers[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                Invoke(c, static x => x.OnLateFrame());
            }
        }
        Routines.RunFrameEndPhase();
        ProcessDestroys();
        Objects.Compact();
    }

    /// <summary>The application went to the background: components hear it and the window stops stepping.</summary>
    public void Pause() => SetPaused(true);

    public void Resume() => SetPaused(false);

    /// <summary>Ends the app: every object goes, those kept across loads included.</summary>
    public void Shutdown()
    {
        foreach (var root in Objects.Roots.ToArray())
        {
            DestroyNow(root);
        }
        Objects.Compact();
    }

    internal void OnComponentAdded(Component component)
    {
        Objects.AddComponent(component);
        if (wakeDeferral > 0)
        {
            deferredWakes.Add(component);
        }
        else if (component.Owner.ActiveInHierarchy)
        {
            Activate(component);
        }
    }

    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        if (active && wakeDeferral > 0)
        {
            // No hook runs here, so the list cannot change under the loop.
            deferredWakes.AddRange(obj.ComponentArray);
            return;
        }
        // An object's array of components is replaced, not changed, when a hook adds or removes one.
        foreach (var c in obj.ComponentArray)
        {
            if (active)
            {
                Activate(c);
            }
            else if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                Invoke(c, static x => x.OnDisabled());
            }
        }
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        if (!component.Owner.ActiveInHierarchy || !component.Woken)
        {
            return;
        }
        if (component.Enabled)
        {
            Activate(component);
        }
        else if (component.EnabledCalled)
        {
            component.EnabledCalled = false;
            Invoke(component, static x => x.OnDisabled());
        }
    }

    private void BeginDeferredWakes() => wakeDeferral++;

    private void EndDeferredWakes()
    {
        if (--wakeDeferral > 0)
        {
            return;
        }
        // Wakes may create more objects, which then wake at once, into a list of their own; this one is kept for
        // the next copy, as a list's cards are copied one after another.
        var pending = deferredWakes;
        deferredWakes = spareWakes ?? [];
        spareWakes = null;
        foreach (var c in pending)
        {
            if (c.Owner.ActiveInHierarchy)
            {
                Activate(c);
            }
        }
        pending.Clear();
        spareWakes = pending;
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (!c.Woken)
        {
            c.Woken = true;
            Invoke(c, static x => x.OnWake());
        }
        if (c.Enabled && !c.EnabledCalled && c.Owner.ActiveInHierarchy && !c.IsDestroyed)
        {
            c.EnabledCalled = true;
            Invoke(c, static x => x.OnEnabled());
        }
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            startQueue.Add(c);
        }
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0)
        {
            return;
        }
        var batch = startQueue.ToArray();
        startQueue.Clear();
        foreach (var c in batch)
        {
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started)
            {
                continue;
            }
            if (!c.IsActiveAndEnabled)
            {
                // It starts when it is next activated or enabled.
                continue;
            }
            c.Started = true;
            Invoke(c, static x => x.OnStart());
        }
    }

    private void ApplySceneLoad(string name)
    {
        foreach (var root in Objects.Roots.ToArray())
        {
            if (!root.KeptAcrossLoads)
            {
                DestroyNow(root);
            }
        }
        destroyQueue.RemoveAll(o => o.IsDestroyed);
        ActiveSceneName = name;
        Time.MarkSceneLoaded();
        BeginDeferredWakes();
        try
        {
            Scenes.Get(name)(this);
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{name}' failed to build: {e}");
        }
        finally
        {
            EndDeferredWakes();
        }
    }

    private void ProcessDestroys()
    {
        while (componentDestroyQueue.Count > 0)
        {
            var batch = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in batch)
            {
                DestroyComponentNow(c);
                c.Owner.RemoveComponent(c);
            }
        }
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var obj in batch)
            {
                DestroyNow(obj);
            }
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        // Kept for the next object, as a list's cards go one after another; a hook that destroys meanwhile gets its own.
        var nodes = Interlocked.Exchange(ref spareDoomed, null) ?? [];
        obj.CollectSelfAndDescendants(nodes);
        foreach (var node in nodes)
        {
            // A hook may add a component, which is then left out, as the object goes anyway.
            foreach (var component in node.ComponentArray)
            {
                DestroyComponentNow(component);
            }
        }
        foreach (var node in nodes)
        {
            node.IsDestroyed = true;
            node.DestroyPending = false;
            node.RefreshActiveInHierarchy();
        }
        nodes.Clear();
        spareDoomed = nodes;
        if (obj.Parent is null)
        {
            Objects.RemoveRoot(obj);
        }
        else
        {
            obj.Transform.DetachFromParentList();
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Invoke(c, static x => x.OnDisabled());
        }
        c.IsDestroyed = true;
        c.NoteLookChanged();
        Routines.StopAll(c);
        if (c.Woken)
        {
            Invoke(c, static x => x.OnDestroyed());
        }
        Objects.MarkRemoved();
    }

    private void SetPaused(bool paused)
    {
        if (App.IsPaused == paused)
        {
            return;
        }
        App.IsPaused = paused;
        foreach (var c in Objects.Components.ToArray())
        {
            if (c.IsActiveAndEnabled)
            {
                Invoke(c, x => x.OnPause(paused));
            }
        }
    }

    private void Invoke(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.Owner.Path}' failed: {e}");
        }
    }
}
