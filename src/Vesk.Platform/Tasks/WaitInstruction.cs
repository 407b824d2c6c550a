namespace Vesk.Platform;

/// <summary>
/// Something a main-loop task can wait on. <see cref="Begin"/> runs when the task yields it; the task resumes in the
/// first later frame in which <see cref="KeepWaiting"/> is false.
/// </summary>
public abstract class WaitInstruction
{
    protected internal virtual void Begin() { }

    /// <summary>Checked once per frame (frame step 5).</summary>
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits a number of seconds of a frame clock, counted from the frame after it was yielded.</summary>
public abstract class SecondsWait(float seconds) : WaitInstruction
{
    private double _left;
    private long _beganFrame;

    public float Seconds { get; } = seconds;

    /// <summary>The clock's step of the current frame.</summary>
    protected abstract float FrameStep { get; }

    protected internal override void Begin() { _left = Seconds; _beganFrame = Time.frameCount; }

    public override bool KeepWaiting
    {
        get
        {
            if (Time.frameCount != _beganFrame) { _left -= FrameStep; _beganFrame = Time.frameCount; }
            return _left > 1e-6;
        }
    }
}

/// <summary>Waits a number of seconds of scaled frame time (a paused clock pauses the wait).</summary>
public sealed class WaitSeconds(float seconds) : SecondsWait(seconds)
{
    protected override float FrameStep => Time.deltaTime;
}

/// <summary>Waits a number of real seconds, ignoring the time scale.</summary>
public sealed class WaitSecondsUnscaled(float seconds) : SecondsWait(seconds)
{
    protected override float FrameStep => Time.unscaledDeltaTime;
}

/// <summary>Waits until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public override bool KeepWaiting => !condition();
}

/// <summary>Waits while a condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : WaitInstruction
{
    public override bool KeepWaiting => condition();
}

/// <summary>Waits for a .NET task to finish (its result is read by the routine afterwards).</summary>
public sealed class WaitTask(Task task) : WaitInstruction
{
    public Task Task { get; } = task;
    public override bool KeepWaiting => !Task.IsCompleted;
}
