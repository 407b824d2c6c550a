namespace Vesk;

/// <summary>How the displays of a display canvas are placed.</summary>
public enum eHudType
{
    /// <summary>In screen coordinates (pixels) at the screen point of the target.</summary>
    Overlay2D = 0,
    /// <summary>In the world at the target's position.</summary>
    World3D = 1,
    Max = 2,
    None = 3,
}

/// <summary>How a world display turns towards the camera.</summary>
public enum eHudBillboardType
{
    /// <summary>Takes the camera's full rotation.</summary>
    CameraLook = 0,
    /// <summary>Takes only the camera's turn about the vertical, so it stays upright.</summary>
    RotationY = 1,
    /// <summary>Switched off: the display neither initialises nor moves.</summary>
    Max = 2,
}
