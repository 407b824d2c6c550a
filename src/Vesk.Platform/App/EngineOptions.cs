namespace Vesk.Platform;

/// <summary>Settings a host gives the engine at start.</summary>
public sealed class EngineOptions
{
    /// <summary>The resource store root ("content/").</summary>
    public string ContentRoot { get; set; } = "content";
    public string? DataPath { get; set; }
    public string? PersistentDataPath { get; set; }
    public PlatformKind Platform { get; set; } = PlatformKind.Headless;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
}
