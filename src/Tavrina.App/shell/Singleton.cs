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
    private static T? instance;
    private static object gate = new();
    private static bool applicationIsQuitting;

    static Singleton()
    {
        ProcessState.Register(() =>
        {
            instance = null;
            gate = new object();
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
            lock (gate)
            {
                if (instance is not null)
                {
                    return instance;
                }
                var found = engine.FindObjectsOfType<T>().Take(2).ToList();
                instance = found.FirstOrDefault();
                if (found.Count > 1)
                {
                    engine.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return instance;
                }
                if (instance is null)
                {
                    var singleton = engine.Create("(singleton) " + typeof(T).Name);
                    instance = singleton.AddComponent<T>();
                    engine.KeepAcrossLoads(singleton);
                    engine.Log.Info($"[Singleton] An instance of {typeof(T).Name} is needed in the scene, so '{singleton.Name}' was created with {nameof(Engine.KeepAcrossLoads)}.");
                }
                else
                {
                    engine.Log.Info("[Singleton] Using instance already created: " + instance.Owner.Name);
                }
                return instance;
            }
        }
    }

    protected override void OnDestroyed() => applicationIsQuitting = true;
}
