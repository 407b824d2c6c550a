namespace Vesk.Platform.Desktop;

/// <summary>The step the desktop host gives the engine each frame.</summary>
internal static class FrameStep
{
    /// <summary>
    /// The real step, or the fixed one when given. The engine caps a frame's step to guard real play against
    /// stalls; a fixed step is exactly what a frame lasts, so a larger one raises the cap (as the headless host does),
    /// else a run with a long step would advance the game by only a part of it.
    /// </summary>
    public static double Next(Engine engine, float? fixedStep, double realDelta)
    {
        if (fixedStep is not { } step) return realDelta;
        if (engine.time.maximumDeltaTime < step) engine.time.maximumDeltaTime = step;
        return step;
    }
}
