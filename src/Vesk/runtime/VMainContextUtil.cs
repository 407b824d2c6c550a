using Vesk.Platform;

namespace Vesk;

/// <summary>
/// The main thread's managed id and synchronization context. Every host installs its engine on its main thread
/// before the first scene, and that installs these too, so framework code sees the same main thread and queue on
/// the headless and the desktop host. Before any host has started they are those of the engine's default engine.
/// </summary>
public static class VMainContextUtil
{
    private static readonly object _sync = new();
    private static Engine? _installedFor;
    private static int _mainThreadId;
    private static SynchronizationContext? _mainSyncContext;

    static VMainContextUtil()
    {
        Engine.EngineInstalled += InstallFor;
        // A host that started before this class was first used has installed its engine already.
        if (Engine.Installed is { } engine) InstallFor(engine);
    }

    public static int MainThreadId => InstalledForCurrentEngine() ? _mainThreadId : Engine.Current.SyncContext.MainThreadId;

    public static SynchronizationContext MainSyncContext =>
        InstalledForCurrentEngine() && _mainSyncContext is not null ? _mainSyncContext : Engine.Current.SyncContext;

    /// <summary>True on the main thread.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>True when the main thread and its context were recorded for the current engine.</summary>
    public static bool IsInstalled => InstalledForCurrentEngine();

    /// <summary>
    /// Records the calling (main) thread and its synchronization context. Hosts do this when they install their
    /// engine; an application with a host of its own calls it once on its main thread before the first scene.
    /// </summary>
    public static void Install()
    {
        lock (_sync)
        {
            _mainSyncContext = SynchronizationContext.Current ?? Engine.Current.SyncContext;
            _mainThreadId = Environment.CurrentManagedThreadId;
            _installedFor = Engine.Current;
        }
    }

    /// <summary>Records the engine's own main thread and queue (whatever thread this runs on).</summary>
    private static void InstallFor(Engine engine)
    {
        lock (_sync)
        {
            _mainSyncContext = engine.SyncContext;
            _mainThreadId = engine.SyncContext.MainThreadId;
            _installedFor = engine;
        }
    }

    /// <summary>Forgets what was recorded (tests); the next host to start records its own engine again.</summary>
    public static void ResetForTests()
    {
        lock (_sync)
        {
            _installedFor = null;
            _mainSyncContext = null;
            _mainThreadId = 0;
        }
    }

    private static bool InstalledForCurrentEngine() => ReferenceEquals(Volatile.Read(ref _installedFor), Engine.Current);
}
