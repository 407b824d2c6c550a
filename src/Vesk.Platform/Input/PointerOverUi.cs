namespace Vesk.Platform;

/// <summary>
/// Answers "is the pointer over a user-interface element" for game picking. The UI event system installs the
/// query; without one the answer is false.
/// </summary>
public static class PointerOverUi
{
    /// <summary>Set by the UI event system: true when the pointer (button index ignored for now) is over a UI element that takes ray casts.</summary>
    public static Func<bool>? Query { get; set; }

    /// <summary>Set by the UI event system: true when a UI element that takes ray casts is at the screen point (pixels, origin lower-left).</summary>
    public static Func<Vec2, bool>? QueryAt { get; set; }

    public static bool IsOver() => Query?.Invoke() ?? false;

    /// <summary>The point form; without a point query it answers for the current pointer.</summary>
    public static bool IsOver(Vec2 screenPoint) => QueryAt is { } at ? at(screenPoint) : IsOver();
}
