namespace Vesk;

/// <summary>Names of the framework's events; each value is its own name.</summary>
public static class VEvents
{
    public const string OnReloadDataInfo = nameof(OnReloadDataInfo);
    /// <summary>Raised by the input system (global, no arguments) when the primary button goes down.</summary>
    public const string OnTouchDown = nameof(OnTouchDown);
    /// <summary>Raised by the input system (global, no arguments) for a frame that dragged more than 5 pixels.</summary>
    public const string OnTouchDrag = nameof(OnTouchDrag);
    /// <summary>Raised by the input system (global, no arguments) for a release at the press position.</summary>
    public const string OnTouchClick = nameof(OnTouchClick);
    /// <summary>Raised by the input system (global, no arguments) when the primary button goes up.</summary>
    public const string OnTouchUp = nameof(OnTouchUp);
    public const string OnAppModeInitialized = nameof(OnAppModeInitialized);
    /// <summary>Raised by the asset loader (global, one argument: the loaded scene object).</summary>
    public const string OnSceneObjectAssetLoaded = nameof(OnSceneObjectAssetLoaded);
    public const string OnScene_PawnEnter = nameof(OnScene_PawnEnter);
    public const string OnScene_PawnExit = nameof(OnScene_PawnExit);
    public const string OnPawnControllerAttached = nameof(OnPawnControllerAttached);
}
