namespace Vesk.Platform;

/// <summary>How the mixer reads between source frames when a voice is pitched or its clip has another rate.</summary>
public enum AudioResampling
{
    /// <summary>Straight line between neighbouring frames: cheapest, dulls the highs and lets some alias through.</summary>
    Linear = 0,
    /// <summary>4-point cubic Hermite (Catmull-Rom) through two frames on either side: far less error and aliasing.</summary>
    Cubic = 1,
}
