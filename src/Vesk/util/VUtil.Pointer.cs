using Vesk.Platform;

namespace Vesk;

/// <summary>Pointer tests against the user interface and the scroll wheel.</summary>
public static partial class VUtil
{
    /// <summary>Whether a user-interface control lies under the screen point.</summary>
    public static bool IsPointerOverUIObject(Vec2 touchPos) => PointerOverUi.IsOver(touchPos);

    /// <summary>Whether the pointer is over a user-interface control (false without a user-interface event system).</summary>
    public static bool IsPointerOverUI() => PointerOverUi.IsOver();

    /// <summary>The vertical scroll-wheel delta of this frame.</summary>
    public static float MouseScroll => Input.mouseScrollDelta.y;

    /// <summary>Always 0: no stage is preselected from outside the game.</summary>
    public static int GetStageInUrl() => 0;
}
