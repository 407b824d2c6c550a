namespace Vesk.Platform;

/// <summary>
/// The engine: the scene hierarchy, the behaviour lists, time, input, application state and the frame loop.
/// One engine is current at a time (hosts create and install it); the static facades (<see cref="Time"/>,
/// <see cref="Input"/>, <see cref="Physics"/> ...) read the current one.
///
/// One frame: (1) the host samples input and screen size, (2) time advances, (3) pending steps before the first
/// frame, (4) per-frame steps by run order, (5) main-loop tasks resume, (6) the main thread's work queue drains,
/// (7) after-each-frame steps, (8) objects destroyed during the frame are torn down, (9) the host draws.
/// </summary>
public sealed class Engine
{
    private static Engine? _current;
    private readonly List<IFrameSystem>[] _systems = [[], [], [], []];
    private readonly Dictionary<Type, object> _services = [];

    internal readonly TimeState time = new();
    internal readonly InputState input = new();
    internal readonly AppState app = new();
    internal readonly Lifecycle Lifecycle;
    internal readonly BehaviourRegistry Behaviours = new();
    internal readonly TaskRunner Tasks = new();

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        Lifecycle = new Lifecycle(this);
        app.platform = options.Platform;
        if (options.DataPath is not null) app.dataPath = options.DataPath;
        if (options.PersistentDataPath is not null) app.persistentDataPath = options.PersistentDataPath;
        input.current.screenWidth = options.ScreenWidth;
        input.current.screenHeight = options.ScreenHeight;
        Resources = new ResourceStore(options.ContentRoot);
        MediaServices.Attach(this); // audio mixer, tweens, animators, particles and their file loaders
    }

    /// <summary>The engine the static facades and new scene objects use. A default one exists before any host starts.</summary>
    public static Engine Current
    {
        get => _current ??= new Engine();
        private set => _current = value;
    }

    /// <summary>The engine a host installed last; none while only the default engine exists.</summary>
    public static Engine? Installed { get; private set; }

    /// <summary>
    /// Raised on the main thread each time a host installs its engine, before its first scene, so that layers
    /// above can record the main thread and its synchronization context.
    /// </summary>
    public static event Action<Engine>? EngineInstalled;

    /// <summary>Makes this engine current and the calling thread its main thread.</summary>
    public void Install()
    {
        Current = this;
        Installed = this;
        SyncContext.MainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        EngineInstalled?.Invoke(this);
    }

    public EngineOptions Options { get; }
    public List<SceneObject> Roots { get; } = [];
    public MainThreadContext SyncContext { get; } = new();
    public ResourceStore Resources { get; }
    public IReadOnlyList<Camera> Cameras => Scene.Cameras;
    internal SceneRegistry Scene { get; } = new();
    public int TaskCount => Tasks.Count;
    public int UpdateCount => Behaviours.UpdateCount;

    /// <summary>Engine-wide services that subsystems register (the audio mixer, the UI event system ...).</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public void AddSystem(IFrameSystem system) => _systems[(int)system.Phase].Add(system);
    public void RemoveSystem(IFrameSystem system) => _systems[(int)system.Phase].Remove(system);

    /// <summary>Runs frame steps 1 to 8 with the sampled input and the real time since the last frame.</summary>
    public void RunFrame(double realDeltaSeconds, InputFrame sampled)
    {
        input.Sample(sampled);                          // 1
        time.Advance(realDeltaSeconds);                 // 2
        StepSystems(FramePhase.EarlyFrame);
        Behaviours.RunStarts();                         // 3
        Behaviours.RunUpdates();                        // 4
        StepSystems(FramePhase.AfterUpdate);
        Tasks.Run();                                    // 5
        SyncContext.Drain();                            // 6
        Behaviours.RunAfterUpdates();                   // 7
        StepSystems(FramePhase.LateFrame);
        Lifecycle.FlushDestroyed();                     // 8
        StepSystems(FramePhase.EndOfFrame);
    }

    private void StepSystems(FramePhase phase)
    {
        List<IFrameSystem> list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Step(); }
            catch (Exception ex) { Log.Exception(ex, $"{list[i].GetType().Name} step threw"); }
        }
    }

    /// <summary>Instantiates a template as a new root (or under a parent); creation then enable hooks run inside.</summary>
    public SceneObject? LoadScene(string templatePath)
    {
        Template? t = Resources.Load<Template>(templatePath);
        if (t is null)
        {
            Log.Error(Resources.Exists(templatePath)
                ? $"Scene template \"{templatePath}\" could not be read."
                : $"Scene template \"{templatePath}\" was not found under the content root.");
            return null;
        }
        return t.Instantiate();
    }

    /// <summary>The quit notification: every live behaviour's quit hook, then the quitting event. Runs once.</summary>
    public void NotifyQuit()
    {
        if (app.quitting) return;
        app.quitting = true;
        foreach (ScriptBehaviour b in Behaviours.Alive())
            Lifecycle.Guard(b, "quit notification", static s => s.OnQuit());
        try { app.quittingEvent?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "Quitting handler threw"); }
    }

    /// <summary>Destroys every object now and ends pending waits (host shut-down and tests).</summary>
    public void Shutdown()
    {
        foreach (SceneObject root in Roots.ToArray()) Lifecycle.TearDown(root);
        Roots.Clear();
        Tasks.CancelAll();
    }
}
