namespace Vesk.Platform;

/// <summary>
/// Answers "is the pointer over a user-interface element" for game picking. The UI event system installs the
/// query; without one the answer is false.
/// </summary>
public static class PointerOverUi
{
    /// <summary>Set by the UI event system: true when the pointer (button index ignored for now) is over a UI element that takes ray casts.</summary>
    public static Func<bool>? Query { get; set; }

    public static bool IsOver() => Query?.Invoke() ?? false;
}
