namespace Vesk.Platform;

/// <summary>
/// Runs the engine's frame loop with a fixed time step and scripted input, drawing nothing. Every test of
/// game behaviour uses it. Creating a host installs a fresh engine as current on the calling thread.
/// Pointer coordinates are pixels with the origin at the lower-left corner.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly InputFrame _input = new();
    private readonly MemoryLogSink _log = new();
    private readonly SynchronizationContext? _callersContext;

    public HeadlessHost(string contentRoot = "content", float fixedStep = 1f / 60f, int width = 1920, int height = 1080, string? persistentDataPath = null)
    {
        FixedStep = fixedStep;
        Engine = new Engine(new EngineOptions
        {
            ContentRoot = contentRoot,
            ScreenWidth = width,
            ScreenHeight = height,
            Platform = PlatformKind.Headless,
            PersistentDataPath = persistentDataPath,
        });
        _callersContext = SynchronizationContext.Current;
        Engine.Install();
        _input.screenWidth = width;
        _input.screenHeight = height;
        Log.AddSink(_log);
        Engine.SetService<IClipboard>(Clipboard);
        HostStarted?.Invoke(this);
    }

    /// <summary>Raised for every new host, so subsystems (audio mixing, tweens) can attach to its engine.</summary>
    public static event Action<HeadlessHost>? HostStarted;

    public Engine Engine { get; }
    public float FixedStep { get; set; }
    /// <summary>Every log line written while this host ran.</summary>
    public MemoryLogSink LogLines => _log;
    public ResourceStore Resources => Engine.Resources;
    /// <summary>The clipboard copy, cut and paste use under this host; tests read and set it.</summary>
    public MemoryClipboard Clipboard { get; } = new();

    /// <summary>Raised after each frame (tests and audio capture hook in here).</summary>
    public event Action? FrameEnded;

    public SceneObject? LoadScene(string templatePath) => Engine.LoadScene(templatePath);

    public void SetScreenSize(int width, int height) { _input.screenWidth = width; _input.screenHeight = height; }

    // Scripted input: each call changes what the next frames sample.
    public void PointerMove(float x, float y) => _input.pointer = new Vec2(x, y);
    public void PointerDown(float x, float y, int button = 0) { _input.pointer = new Vec2(x, y); _input.buttons[button] = true; }
    public void PointerUp(int button = 0) => _input.buttons[button] = false;
    public void Wheel(float dy) => _input.wheel = new Vec2(0, dy);
    public void KeyDown(Key key) => _input.keys[(int)key] = true;
    public void KeyUp(Key key) => _input.keys[(int)key] = false;
    public void Type(string text) => _input.typedText = text;

    /// <summary>
    /// The system input method's uncommitted text from the next frame on (empty ends it), with its cursor (default:
    /// at the end). Like a real input method, the composition ends when no control asks for text input or a
    /// control cancels it; a commit is <see cref="Type"/> of the finished text (see <see cref="Commit"/>).
    /// </summary>
    public void Compose(string text, int? cursor = null)
    {
        _input.compositionText = text ?? "";
        _input.compositionCursor = cursor ?? _input.compositionText.Length;
    }

    /// <summary>Ends the composition and types <paramref name="text"/> in the same frame, as an input method commits.</summary>
    public void Commit(string text)
    {
        Compose("");
        Type(text);
    }

    /// <summary>Presses at a point for one frame and releases on the next (a tap), running both frames.</summary>
    public void Tap(float x, float y)
    {
        PointerDown(x, y);
        RunFrames(1);
        PointerUp();
        RunFrames(1);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/>, releases; runs the frames.</summary>
    public void Drag(Vec2 from, Vec2 to, int steps = 10)
    {
        PointerDown(from.x, from.y);
        RunFrames(1);
        for (int i = 1; i <= steps; i++)
        {
            PointerMove(from.x + (to.x - from.x) * i / steps, from.y + (to.y - from.y) * i / steps);
            RunFrames(1);
        }
        PointerUp();
        RunFrames(1);
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FixedStep - 1e-4f);
        RunFrames(Math.Max(frames, 0));
    }

    /// <summary>
    /// Runs frames until the condition holds; false when <paramref name="timeoutSeconds"/> of frame time passed first.
    /// Fixed-step frames run far faster than real time, so once the frame budget is spent, results that worker
    /// threads post within <see cref="RealTimeGrace"/> still get a frame each.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 10f)
    {
        int limit = (int)MathF.Ceiling(timeoutSeconds / FixedStep);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Step();
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < RealTimeGrace)
        {
            if (Engine.SyncContext.WaitForPost(RealTimeGrace - clock.Elapsed)) Step();
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until the condition holds, however many that takes: for outcomes that wait on real work off the
    /// main thread (web replies, file writes, worker tasks), which no frame budget can bound on a loaded machine.
    /// Between frames it gives such work up to a millisecond to post; false only when <paramref name="safetyLimit"/>
    /// of real time (default a minute) passed first, which means a hang.
    /// </summary>
    public bool RunUntilDone(Func<bool> condition, TimeSpan? safetyLimit = null)
    {
        TimeSpan limit = safetyLimit ?? TimeSpan.FromMinutes(1);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit) return false;
            Step();
            if (!condition()) Engine.SyncContext.WaitForPost(TimeSpan.FromMilliseconds(1));
        }
        return true;
    }

    /// <summary>
    /// Real time <see cref="RunUntil"/> keeps waiting for worker results after its frame budget: a safety limit
    /// against a hang, generous because a loaded machine can keep a worker waiting for seconds.
    /// </summary>
    public TimeSpan RealTimeGrace { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Longest real wait before a frame for running off-thread resource loads to post their results. Loads thus
    /// take no game time however loaded the machine is; the limit only guards against a load that never ends.
    /// </summary>
    public TimeSpan BackgroundWait { get; set; } = TimeSpan.FromSeconds(10);

    private void Step()
    {
        Engine.SyncContext.WaitForBackgroundWork(BackgroundWait);
        // The cap on a frame's step guards real-time hosts against stalls; a fixed step is exactly what a headless
        // frame lasts, so a larger one raises it (else RunSeconds would run only a part of the time it names).
        if (Engine.time.maximumDeltaTime < FixedStep) Engine.time.maximumDeltaTime = FixedStep;
        Engine.RunFrame(FixedStep, _input);
        _input.wheel = Vec2.zero;
        _input.typedText = "";
        EndCompositionLikeAnInputMethod();
        if (Application.quitRequested && !Application.isQuitting) Engine.NotifyQuit();
        FrameEnded?.Invoke();
    }

    private int _seenCancels;

    private void EndCompositionLikeAnInputMethod()
    {
        TextEntryState entry = Engine.input.textEntry;
        if (!entry.requested || entry.cancels != _seenCancels) Compose("");
        _seenCancels = entry.cancels;
    }

    public void Dispose()
    {
        Engine.NotifyQuit();
        Engine.Shutdown();
        Log.RemoveSink(_log);
        // The engine's main-thread queue only runs while frames run: leaving it installed would strand every
        // later continuation on this thread (a test runner's own awaits included).
        if (SynchronizationContext.Current == Engine.SyncContext) SynchronizationContext.SetSynchronizationContext(_callersContext);
    }
}
