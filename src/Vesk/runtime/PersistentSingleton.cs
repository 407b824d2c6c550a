using Vesk.Platform;

namespace Vesk;

/// <summary>
/// One instance per class that lives for the whole run and survives scene changes. <see cref="Instance"/> creates
/// a scene object named with the short class name on first use; a component placed in a scene becomes the instance
/// at its creation hook; any later duplicate is switched off and its scene object destroyed at the end of the frame.
/// </summary>
public abstract class PersistentSingleton<T> : BaseBehaviour where T : BaseBehaviour
{
    private static readonly object sync = new();
    private static T? instance;
    private static Engine? _engine;

    /// <summary>The instance, created on first use (main thread).</summary>
    public static T Instance
    {
        get
        {
            T? current = Live();
            if (current is not null) return current;
            lock (sync)
            {
                current = Live();
                if (current is not null) return current;
                // Building the scene belongs to the main thread, as for the scheduler.
                if (!VMainContextUtil.IsMainThread)
                    throw new InvalidOperationException(typeof(T).Name + ".Instance is first used on a worker thread; create it on the main thread first (hand work over with VScheduler.RunOnMainScheduler).");
                var host = new SceneObject(typeof(T).Name);
                var component = (T)host.AddComponent(typeof(T));
                instance = component;
                host.survivesSceneChange = true;
                return component;
            }
        }
    }

    /// <summary>True when an instance exists; never creates one.</summary>
    public static bool HasInstance => Live() is not null;

    /// <summary>True for a later copy that removes itself; subclasses skip their own set-up when it is set.</summary>
    protected bool IsDuplicate { get; private set; }

    private static T? Live()
    {
        lock (sync)
        {
            // A new engine (a new run or test host) starts without an instance; so does a destroyed one.
            if (!ReferenceEquals(_engine, Engine.Current)) { _engine = Engine.Current; instance = null; }
            if (instance is { isDestroyed: true }) instance = null;
            return instance;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        T? current = Live();
        if (current is null)
        {
            lock (sync) instance = this as T;
            sceneObject.survivesSceneChange = true;
        }
        else if (!ReferenceEquals(current, this))
        {
            // The first instance stays. The copy gets no enable hook or steps before it goes at the end of the frame.
            IsDuplicate = true;
            enabled = false;
            SceneObject.Destroy(sceneObject);
        }
    }

    /// <summary>Forgets the instance of this class (tests).</summary>
    public static void ResetSingletonForTests()
    {
        lock (sync) { instance = null; _engine = null; }
    }
}
