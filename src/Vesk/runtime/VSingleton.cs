using Vesk.Platform;

namespace Vesk;

/// <summary>
/// One live instance of a manager component per class, reached through <see cref="Instance"/>. The first look-up
/// takes an active <typeparamref name="T"/> already in the scene; without one it takes (or creates) the scene
/// object named with the full class name, marks it to survive scene changes and adds the component. After the
/// quit notification nothing is created and <see cref="Instance"/> answers null. Finding or creating the instance
/// must happen on the main thread; a first look-up on a worker thread throws.
/// </summary>
public abstract class VSingleton<T> : ScriptBehaviour where T : ScriptBehaviour
{
    private static T? _instance;
    private static readonly object _syncobj = new();
    private static bool _appIsClosing;
    // The engine the statics belong to: a new engine (a new run, a new test host) starts from a clean slate.
    private static Engine? _engine;
    private static bool _creating;

    /// <summary>The instance, found or created; null once the application is quitting.</summary>
    public static T? Instance
    {
        get
        {
            lock (_syncobj)
            {
                ForgetOtherEngine();
                // The engine's own flag too: when no instance heard the quit notification, nothing may be created
                // while the application tears down either.
                if (_appIsClosing || Application.isQuitting) return null;
                if (_instance is null || _instance.isDestroyed)
                {
                    _instance = null;
                    // Searching and building the scene belong to the main thread, as for the scheduler.
                    if (!VMainContextUtil.IsMainThread)
                        throw new InvalidOperationException(typeof(T).Name + ".Instance is first used on a worker thread; create it on the main thread first (hand work over with VScheduler.RunOnMainScheduler).");
                    List<T> found = SceneSearch.ActiveComponents<T>();
                    if (found.Count > 0)
                    {
                        _instance = found[0];
                        if (found.Count > 1) Log.Error("There is more than one " + typeof(T).Name + " in the scene.");
                    }
                    if (_instance is null) CreateInstance();
                }
                return _instance;
            }
        }
    }

    /// <summary>True when an instance exists, without looking for or creating one.</summary>
    public static bool HasInstance
    {
        get { lock (_syncobj) { ForgetOtherEngine(); return _instance is { isDestroyed: false }; } }
    }

    private static void CreateInstance()
    {
        string name = typeof(T).FullName ?? typeof(T).Name;
        SceneObject host = SceneSearch.FindActiveByName(name) ?? new SceneObject(name);
        host.survivesSceneChange = true;
        _creating = true;
        try
        {
            // The creation hook of the new component already sees itself as the instance (see OnCreate).
            T component = (T)host.AddComponent(typeof(T));
            _instance ??= component;
        }
        finally { _creating = false; }
    }

    private static void ForgetOtherEngine()
    {
        if (ReferenceEquals(_engine, Engine.Current)) return;
        _engine = Engine.Current;
        _instance = null;
        _appIsClosing = false;
    }

    /// <summary>While the look-up creates this component, it is the instance already, so its own creation code may use <see cref="Instance"/>.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (_creating && _instance is null) _instance = this as T;
    }

    /// <summary>The quit notification: from now on nothing is created.</summary>
    protected override void OnQuit()
    {
        base.OnQuit();
        _appIsClosing = true;
    }

    /// <summary>Forgets the instance and the quitting flag of this class (tests).</summary>
    public static void ResetSingletonForTests()
    {
        lock (_syncobj)
        {
            _instance = null;
            _appIsClosing = false;
            _engine = null;
        }
    }
}
