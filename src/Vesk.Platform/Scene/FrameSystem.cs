namespace Vesk.Platform;

/// <summary>When in the frame an engine subsystem (tweens, audio mixing, the UI layout) steps.</summary>
public enum FramePhase
{
    /// <summary>After input and time, before the steps before the first frame.</summary>
    EarlyFrame = 0,
    /// <summary>After the per-frame steps, before main-loop tasks resume.</summary>
    AfterUpdate = 1,
    /// <summary>After the after-each-frame steps, before destroyed objects are torn down.</summary>
    LateFrame = 2,
    /// <summary>After teardown, the last thing before drawing (audio mixing, layout).</summary>
    EndOfFrame = 3,
}

/// <summary>An engine subsystem stepped once per frame at its phase.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    void Step();
}
