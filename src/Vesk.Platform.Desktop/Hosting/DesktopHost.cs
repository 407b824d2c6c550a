using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vesk.Platform.Desktop;

/// <summary>
/// Runs the engine's frame loop in a MonoGame DesktopGL window: the sibling of <see cref="HeadlessHost"/> with
/// the same engine. Each MonoGame update samples input (pointer with the origin at the lower-left corner),
/// runs one engine frame with the real time step (or a fixed one) and streams sound; each draw paints the
/// cameras by depth, then the canvases. Resizable, F11 toggles full screen, 60 frames a second.
/// Creating a host installs a fresh engine as current on the calling (main) thread.
/// </summary>
public sealed partial class DesktopHost : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopHostOptions _options;
    private readonly InputFrame _input = new();
    private readonly DesktopInput _desktopInput = new();
    private readonly SdlTextEntry _textEntry;
    private readonly ScriptPlayer? _script;
    private readonly List<string> _pendingShots = [];
    private DrawBatch? _batch;
    private TextureUploader? _textures;
    private SpritePass? _sprites;
    private UIPass? _ui;
    private AudioOut? _audio;
    private long _frame;
    private double _time;
    private bool _quitAfterDraw, _shutDown, _resizing;
    private bool _f11Held, _drawFaultLogged, _endShotTaken;
    private Point _windowedSize;
    private readonly Task<PreparedFonts> _fonts;
    // Only guards a fixed-step run against a load that never ends.
    private static readonly TimeSpan FixedStepLoadWait = TimeSpan.FromSeconds(10);

    public DesktopHost(DesktopHostOptions options)
        // The fonts start loading before the base constructor opens the window.
        : this(options, StartWarmUp(options))
    {
    }

    private static Task<PreparedFonts> StartWarmUp(DesktopHostOptions options)
    {
        BeginWarmUp(options.PersistentDataPath);
        return StartupWarmUp.PrepareFonts(options.FontPath);
    }

    private DesktopHost(DesktopHostOptions options, Task<PreparedFonts> fonts)
    {
        StartupTimeline.Mark("host");
        _options = options;
        _fonts = fonts;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(options.WindowWidth, 320),
            PreferredBackBufferHeight = Math.Max(options.WindowHeight, 240),
            SynchronizeWithVerticalRetrace = options.VSync,
            IsFullScreen = false,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            // Masks that clip to a picture's shape draw through the stencil.
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
        };
        _windowedSize = new Point(_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
        // Real play runs at a steady 60 frames a second; a fixed-step run (automation) draws every frame it steps,
        // as fast as the display allows, so runs are the same however slow the machine is.
        IsFixedTimeStep = options.FixedStep is null;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => OnWindowResized();
        Window.TextInput += (_, e) => _desktopInput.OnTextInput(e.Character);
        SdlButtonEvents.Install();
        SdlKeyEvents.Install();
        SdlTextEvents.Install();
        if (options.Script is { } script) _script = new ScriptPlayer(script);

        Engine = new Engine(new EngineOptions
        {
            ContentRoot = options.ContentRoot,
            DataPath = options.DataPath,
            PersistentDataPath = options.PersistentDataPath,
            Platform = CurrentPlatform(),
            ScreenWidth = _graphics.PreferredBackBufferWidth,
            ScreenHeight = _graphics.PreferredBackBufferHeight,
        });
        Engine.Install();
        // Only once the engine exists: a signal handled before then would find no queue to post the quit to.
        InstallQuitSignals();
        Engine.SetService<IClipboard>(new DesktopClipboard(new SdlClipboard()));
        _textEntry = new SdlTextEntry();
        if (Engine.GetService<AudioMixer>() is { } mixer)
        {
            mixer.SetGroupVolume(AudioGroup.Music, options.MusicVolume);
            mixer.SetGroupVolume(AudioGroup.Effects, options.EffectsVolume);
        }
        _input.screenWidth = _graphics.PreferredBackBufferWidth;
        _input.screenHeight = _graphics.PreferredBackBufferHeight;
        StartupTimeline.Mark("engine");
    }

    /// <summary>Raised once the window, the drawing backend and the engine are up, before the scene loads.</summary>
    public static event Action<DesktopHost>? HostStarted;

    public Engine Engine { get; }
    public FrameStats Stats { get; } = new();
    /// <summary>The game's font, or none when no Korean font was found (the error is in the log).</summary>
    public GlyphCache? Glyphs { get; private set; }
    public DrawBatch? Batch => _batch;
    public TextureUploader? Textures => _textures;
    /// <summary>Screenshots asked for (by option or script) that were not written; each has an error in the log.</summary>
    public int ScreenshotFailures { get; private set; }
    /// <summary>The scene asked for could not be loaded (the error is in the log); the run ends after one frame.</summary>
    public bool SceneFailed { get; private set; }
    /// <summary>Engine frames run so far.</summary>
    public long FrameCount => _frame;
    /// <summary>
    /// Fills interleaved 44.1 kHz stereo samples for the sound device and returns how many it wrote; the engine's
    /// mixer unless set before the window opens (silence when there is neither).
    /// </summary>
    public Func<float[], int>? AudioSource { get; set; }
    public bool HasSoundDevice => _audio?.IsPlaying ?? false;

    /// <summary>Raised once the first frame is drawn (start-up work that can wait goes here).</summary>
    public event Action? FirstFrameDrawn;

    /// <summary>Raised after each engine frame, before drawing.</summary>
    public event Action? FrameEnded;

    protected override void Initialize()
    {
        base.Initialize();
        StartupTimeline.Mark("device");
        _batch = new DrawBatch(GraphicsDevice);
        _textures = new TextureUploader(GraphicsDevice)
        {
            SvgCache = _options.PersistentDataPath is { } data ? new SvgRasterCache(SvgCacheFolder(data)) : null,
        };
        _sprites = new SpritePass(_textures);
        _ui = new UIPass(_textures, _batch);
        PictureAlpha.Install(new DecodedPictureAlpha(_textures.SvgCache));
        LoadFont();
        StartupTimeline.Mark("font");
        if (Glyphs is not null) UIFonts.Install(new DesktopGlyphSource(Glyphs));
        Screen.fullScreen = false;
        if (_options.FullScreen) SetFullScreen(true);
        SyncScreenSize();

        HostStarted?.Invoke(this);
        if (_options.ScenePath is not null && Engine.LoadScene(_options.ScenePath) is null)
        {
            // Nothing to show: the run ends after its first (empty) frame instead of leaving an empty window open.
            Log.Error($"The scene \"{_options.ScenePath}\" could not be shown; the game ends.");
            SceneFailed = true;
            _quitAfterDraw = true;
        }
        PrefetchScenePictures();
        StartupTimeline.Mark("scene");
    }

    private static int Silence(float[] buffer) => 0;

    /// <summary>
    /// Opens the sound device once the first frame is on screen (the device takes a while to open). Nothing is
    /// lost meanwhile: the mixer advances only as the device pulls samples.
    /// </summary>
    private void OpenSound()
    {
        if (AudioSource is null && Engine.GetService<AudioMixer>() is { } mixer)
            AudioSource = buffer => mixer.Mix(buffer) * AudioMixer.OutputChannels;
        _audio = AudioOut.Open(AudioSource ?? Silence);
        _audio.Volume = _options.MasterVolume;
    }

    /// <summary>Starts decoding the pictures of the scene just loaded, so they are ready by the first frame.</summary>
    private void PrefetchScenePictures()
    {
        foreach (Renderer r in Engine.Scene.Renderers)
        {
            if (r is SpriteRenderer { sprite: { } s }) _textures!.Prefetch(s.texture);
            else if (r is ParticleEffect { sprite: { } p }) _textures!.Prefetch(p.texture);
        }
    }

    /// <summary>
    /// Starts the start-up work that needs neither a window nor settings on a worker: the SVG rasteriser's first
    /// use, unless the player's SVG cache (in <paramref name="persistentDataPath"/>) already holds pictures, which
    /// then come from there. Call it first thing; optional, the host starts it itself otherwise.
    /// </summary>
    public static void BeginWarmUp(string? persistentDataPath)
    {
        if (persistentDataPath is null || new SvgRasterCache(SvgCacheFolder(persistentDataPath)).IsEmpty) StartupWarmUp.BeginSvg();
    }

    /// <summary>The folder of rasterised SVG pictures inside the player's data folder.</summary>
    public static string SvgCacheFolder(string persistentDataPath) => Path.Combine(persistentDataPath, "cache", "svg");

    private void LoadFont()
    {
        PreparedFonts fonts = _fonts.GetAwaiter().GetResult();
        if (fonts.Regular is not { } regular)
        {
            Log.Error(fonts.Problem ?? FontLocator.InstallHint);
            return;
        }
        Glyphs = new GlyphCache(GraphicsDevice, regular, fonts.Bold);
        Log.Info($"Text font: {regular.Library.Path}{(fonts.Bold is { } b ? $" (bold: {b.Library.Path})" : "")}");
    }

    protected override void Update(GameTime gameTime)
    {
        Stats.BeginUpdate();
        _frame++;
        SyncScreenSize();
        if (_script is not null)
        {
            if (_script.Apply(_input, _frame, _time, _pendingShots)) _quitAfterDraw = true;
        }
        else
        {
            _desktopInput.Sample(_input, Window, _input.screenWidth, _input.screenHeight, IsActive);
        }
        HandleFullScreenKey();

        // A fixed-step run waits for off-thread loads between frames, so it comes out the same however slow the
        // machine is; real play never waits.
        if (_options.FixedStep is not null) Engine.SyncContext.WaitForBackgroundWork(FixedStepLoadWait);
        double delta = FrameStep.Next(Engine, _options.FixedStep, gameTime.ElapsedGameTime.TotalSeconds);
        Engine.RunFrame(delta, _input);
        if (_textEntry.Sync(_input.screenHeight)) { _input.compositionText = ""; _input.compositionCursor = 0; }
        _time += delta;
        if (Application.quitRequested) _quitAfterDraw = true;
        if (Screen.fullScreen != _graphics.IsFullScreen) SetFullScreen(Screen.fullScreen);
        if (_options.Frames is { } n && _frame >= n) _quitAfterDraw = true;
        FrameEnded?.Invoke();
        _audio?.TopUp();
        Stats.EndUpdate();
        if (_frame == 1) StartupTimeline.Mark("first update");
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        Stats.BeginDraw();
        try { DrawFrame(); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A fault in one frame's drawing must not end the game; it is logged once, not every frame.
            if (!_drawFaultLogged) Log.Exception(ex, "Drawing a frame failed (later failures are not logged)");
            _drawFaultLogged = true;
            _batch!.Abandon();
        }
        Stats.EndDraw();
        if (Stats.Count == 1)
        {
            OpenSound();
            FirstFrameDrawn?.Invoke();
        }

        foreach (string shot in _pendingShots) SaveScreenshot(shot);
        _pendingShots.Clear();
        if (_quitAfterDraw)
        {
            if (_options.ScreenshotPath is { } path) SaveScreenshot(path);
            _endShotTaken = true;
            Exit();
        }
        base.Draw(gameTime);
    }

    /// <summary>Clears the back buffer and draws the scene into it, without presenting it (benchmarks call this alone).</summary>
    internal void DrawFrame()
    {
        _textures!.UploadFinished();
        GraphicsDevice device = GraphicsDevice;
        device.Viewport = new Viewport(0, 0, device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);
        device.Clear(Color.Black);
        DrawScene(_batch!);
    }

    /// <summary>Cameras by depth (each clipped to its viewport, cleared to its background), then the canvases.</summary>
    internal void DrawScene(DrawBatch batch)
    {
        int w = _input.screenWidth, h = _input.screenHeight;
        batch.Begin();
        List<Camera> cameras = Engine.Scene.Cameras;
        List<Renderer> renderers = Engine.Scene.Renderers;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera camera = cameras[i];
            CameraView view = CameraView.For(camera, w, h);
            if (view.IsEmpty) continue;
            batch.SetClip(view.Viewport);
            if (camera.clearColor) batch.Fill(view.Viewport, DrawBatch.Premultiplied(camera.backgroundColor with { a = 1f }));
            _sprites!.Draw(batch, view, camera, renderers);
        }
        batch.SetClip(new Rectangle(0, 0, w, h));
        _ui!.Draw(w, h);
        batch.End();
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            Screenshot.Save(GraphicsDevice, path);
            Log.Info($"Screenshot written: {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ScreenshotFailures++;
            Log.Error($"Cannot write the screenshot \"{path}\": {ex.Message}");
        }
    }

    /// <summary>Says which asked-for screenshots the run ended without taking, so a run never passes for complete.</summary>
    private void ReportUntakenScreenshots()
    {
        if (_options.ScreenshotPath is { } path && !_endShotTaken)
        {
            ScreenshotFailures++;
            Log.Error($"The screenshot \"{path}\" was not written: the window closed before the run's last frame was drawn.");
        }
        if (_script is null) return;
        foreach ((string where, string shot) in _script.UntakenScreenshots())
        {
            ScreenshotFailures++;
            Log.Error($"{where}: the screenshot \"{shot}\" was not taken: the run ended at frame {_frame}, before its time came.");
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        ShutDownEngine();
        base.OnExiting(sender, args);
    }

    private void ShutDownEngine()
    {
        if (_shutDown) return;
        _shutDown = true;
        ReportUntakenScreenshots();
        RemoveQuitSignals();
        Engine.NotifyQuit();
        Engine.Shutdown();
        if (_options.PrintStats) foreach (string line in Stats.Summary()) Console.WriteLine(line);
        _audio?.Dispose();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            ShutDownEngine();
            _textures?.Dispose();
            _batch?.Dispose();
            Glyphs?.Dispose();
        }
        base.Dispose(disposing);
    }

    private static PlatformKind CurrentPlatform() =>
        OperatingSystem.IsWindows() ? PlatformKind.DesktopWindows : OperatingSystem.IsMacOS() ? PlatformKind.DesktopMac : PlatformKind.DesktopLinux;
}
