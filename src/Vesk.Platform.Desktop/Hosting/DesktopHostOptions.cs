namespace Vesk.Platform.Desktop;

/// <summary>What the executable asks of the desktop host: window, content, text, sound and automation.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; set; } = "Relicvale";
    public string ContentRoot { get; set; } = "content";
    /// <summary>The scene template to show, as a resource path ("Scenes/Smoke"); none: the caller builds the scene.</summary>
    public string? ScenePath { get; set; } = "Scenes/Smoke";
    public string? DataPath { get; set; }
    public string? PersistentDataPath { get; set; }

    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool FullScreen { get; set; }
    public bool VSync { get; set; } = true;

    /// <summary>A font file to use instead of fontconfig's Korean sans-serif choice.</summary>
    public string? FontPath { get; set; }
    /// <summary>Overall volume 0..1 of the streamed mix.</summary>
    public float MasterVolume { get; set; } = 1f;
    /// <summary>Volume 0..1 of the music channels and of every other channel (on top of the master volume).</summary>
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Quit after this many frames (none: run until closed).</summary>
    public long? Frames { get; set; }
    /// <summary>Write a PNG of the last drawn frame here on the way out.</summary>
    public string? ScreenshotPath { get; set; }
    public InputScript? Script { get; set; }
    /// <summary>A fixed engine time step in seconds (deterministic runs); none: the real time between frames.</summary>
    public float? FixedStep { get; set; }
    /// <summary>Print frame-time statistics and the time to the first frame at exit.</summary>
    public bool PrintStats { get; set; }
}
