using Tavrina.Platform;

namespace Tavrina.App.Shell;

/// <summary>
/// Gives the one component of type T: the one placed in the scene, or one made on first use
/// on an object of its own that survives scene loads. Once an instance is destroyed, none is
/// handed out again for the rest of the process.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Component, new()
{
    private static T? _instance;
    private static object _lock = new();
    private static bool applicationIsQuitting;

    static Singleton()
    {
        ProcessState.Register(() =>
        {
            _instance = null;
            _lock = new object();
            applicationIsQuitting = false;
        });
    }

    public static T? Instance
    {
        get
        {
            var engine = Engine.Current;
            if (engine is null)
            {
                return null;
            }
            if (applicationIsQuitting)
            {
                engine.Log.Warning($"[Singleton] Instance '{typeof(T).Name}' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (_instance is not null)
                {
                    return _instance;
                }
                var found = engine.FindObjectsOfType<T>().Take(2).ToList();
                _instance = found.FirstOrDefault();
                if (found.Count > 1)
                {
                    engine.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return _instance;
                }
                if (_instance is null)
                {
                    var singleton = engine.Create("(singleton) " + typeof(T).Name);
                    _instance = singleton.AddComponent<T>();
                    engine.KeepAcrossLoads(singleton);
                    engine.Log.Info($"[Singleton] An instance of {typeof(T).Name} is needed in the scene, so '{singleton.Name}' was created with {nameof(Engine.KeepAcrossLoads)}.");
                }
                else
                {
                    engine.Log.Info("[Singleton] Using instance already created: " + _instance.Owner.Name);
                }
                return _instance;
            }
        }
    }

    protected override void OnDestroyed() => applicationIsQuitting = true;
}
