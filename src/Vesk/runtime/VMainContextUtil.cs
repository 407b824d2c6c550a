using Vesk.Platform;

namespace Vesk;

/// <summary>
/// The main thread's managed id and synchronization context. <see cref="Install"/> records them on the main thread
/// when the application loads; until then (or after a new engine was installed) they are the current engine's.
/// </summary>
public static class VMainContextUtil
{
    private static Engine? _installedFor;
    private static int _mainThreadId;
    private static SynchronizationContext? _mainSyncContext;

    public static int MainThreadId => InstalledForCurrentEngine() ? _mainThreadId : Engine.Current.SyncContext.MainThreadId;

    public static SynchronizationContext MainSyncContext =>
        InstalledForCurrentEngine() && _mainSyncContext is not null ? _mainSyncContext : Engine.Current.SyncContext;

    /// <summary>True on the main thread.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Records the calling (main) thread and its synchronization context; once, before the first scene.</summary>
    public static void Install()
    {
        _mainSyncContext = SynchronizationContext.Current ?? Engine.Current.SyncContext;
        _mainThreadId = Environment.CurrentManagedThreadId;
        _installedFor = Engine.Current;
    }

    /// <summary>Forgets what <see cref="Install"/> recorded (tests).</summary>
    public static void ResetForTests()
    {
        _installedFor = null;
        _mainSyncContext = null;
        _mainThreadId = 0;
    }

    private static bool InstalledForCurrentEngine() => ReferenceEquals(_installedFor, Engine.Current);
}
