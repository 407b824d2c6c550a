namespace Vesk.Platform;

/// <summary>Frame time of the current engine. Seconds; scaled values follow <see cref="timeScale"/>.</summary>
public static class Time
{
    private static TimeState S => Engine.Current.time;

    /// <summary>The frame's real step, capped at <see cref="maximumDeltaTime"/>, times <see cref="timeScale"/>.</summary>
    public static float deltaTime => S.deltaTime;
    /// <summary>The frame's real step, capped, ignoring the time scale.</summary>
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float timeScale { get => S.timeScale; set => S.timeScale = value < 0 ? 0 : value; }
    /// <summary>Scaled seconds since the engine started.</summary>
    public static float time => (float)S.time;
    /// <summary>Unscaled (capped) seconds since the engine started.</summary>
    public static float unscaledTime => (float)S.unscaledTime;
    /// <summary>Real seconds since the engine started, uncapped.</summary>
    public static float realtimeSinceStartup => (float)S.realtime;
    public static long frameCount => S.frameCount;
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }
}

internal sealed class TimeState
{
    public float deltaTime, unscaledDeltaTime, timeScale = 1f, maximumDeltaTime = 0.1f;
    public double time, unscaledTime, realtime;
    public long frameCount;

    public void Advance(double realDelta)
    {
        realtime += realDelta;
        unscaledDeltaTime = (float)Math.Min(Math.Max(realDelta, 0), maximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        unscaledTime += unscaledDeltaTime;
        time += deltaTime;
        frameCount++;
    }
}
