namespace Vesk.Platform;

/// <summary>
/// Finds where an arrow key takes the selection. A selectable can be reached when it is enabled, interactable,
/// not set to <see cref="NavigationMode.None"/>, on an enabled canvas and not faded out by its opacity groups.
/// Automatic navigation also skips selectables that something unrelated covers (a popup or a dropdown's blocker
/// over them) and those parked off the window (outside a scrolling list), so the arrows stay on what the pupil
/// can see and press. Among the selectables ahead, those sharing a row
/// (or column) with the start win; then the nearest, counting sideways distance twice.
/// </summary>
internal static class SelectableNavigator
{
    public static Selectable? Find(Selectable from, MoveDirection dir)
    {
        Navigation nav = from.navigation;
        bool horizontal = dir is MoveDirection.Left or MoveDirection.Right;
        switch (nav.mode)
        {
            case NavigationMode.None:
            case NavigationMode.Horizontal when !horizontal:
            case NavigationMode.Vertical when horizontal:
                return null;
            case NavigationMode.Explicit:
                return FollowExplicit(nav.Explicit(dir), dir);
            default:
                return ByPosition(from, dir);
        }
    }

    /// <summary>An explicit neighbour that cannot be reached passes the arrow on to its own neighbour that way.</summary>
    private static Selectable? FollowExplicit(Selectable? next, MoveDirection dir)
    {
        for (int guard = 0; next is not null && guard < 64; guard++)
        {
            if (CanReach(next)) return next;
            next = next.navigation.mode == NavigationMode.Explicit ? next.navigation.Explicit(dir) : ByPosition(next, dir);
        }
        return null;
    }

    private static Selectable? ByPosition(Selectable from, MoveDirection dir)
    {
        if (!TryScreenRect(from, out Rect start)) return null;
        Vec2 d = MoveEvent.Vector(dir), origin = start.center;
        Selectable? best = null;
        bool bestInLine = false;
        float bestScore = float.MaxValue;
        List<Selectable> all = UIScene.Current.Selectables;
        for (int i = 0; i < all.Count; i++)
        {
            Selectable s = all[i];
            if (s == from || !CanReach(s) || !TryScreenRect(s, out Rect r) || !Shows(s, r)) continue;
            Vec2 v = r.center - origin;
            float along = v.x * d.x + v.y * d.y;
            if (along <= 0.5f) continue;
            float across = MathF.Abs(v.x * d.y - v.y * d.x);
            bool inLine = d.x != 0 ? Overlap(r.yMin, r.yMax, start.yMin, start.yMax) : Overlap(r.xMin, r.xMax, start.xMin, start.xMax);
            float score = along + 2f * across;
            if (bestInLine && !inLine) continue;
            if (inLine == bestInLine && score >= bestScore) continue;
            if (IsCovered(s, r)) continue;
            best = s; bestInLine = inLine; bestScore = score;
        }
        return best;
    }

    /// <summary>The selectable to start from when nothing is selected: the top-most, then left-most, that can be reached.</summary>
    public static Selectable? First()
    {
        Selectable? best = null;
        Rect bestRect = default;
        List<Selectable> all = UIScene.Current.Selectables;
        for (int i = 0; i < all.Count; i++)
        {
            Selectable s = all[i];
            if (!CanReach(s) || !TryScreenRect(s, out Rect r) || !Shows(s, r) || IsCovered(s, r)) continue;
            if (best is null || r.yMax > bestRect.yMax + 0.5f || (MathF.Abs(r.yMax - bestRect.yMax) <= 0.5f && r.xMin < bestRect.xMin))
            {
                best = s; bestRect = r;
            }
        }
        return best;
    }

    public static bool CanReach(Selectable s)
    {
        if (!s.IsInteractable() || s.navigation.mode == NavigationMode.None) return false;
        if (s.GetComponentInParent<Canvas>() is not { isActiveAndEnabled: true }) return false;
        OpacityGroup.Evaluate(s.transform, out float alpha, out _, out _);
        return alpha > 0f;
    }

    private static bool Overlap(float a0, float a1, float b0, float b1) => a0 < b1 && b0 < a1;

    /// <summary>On the window, or in a list that scrolls it into view when chosen (a panel parked off-screen does not count).</summary>
    private static bool Shows(Selectable s, Rect r)
    {
        if (Overlap(r.xMin, r.xMax, 0, Screen.width) && Overlap(r.yMin, r.yMax, 0, Screen.height)) return true;
        for (Transform? t = s.transform.parent; t is not null; t = t.parent)
            if (t.sceneObject.GetComponent<ScrollView>() is { isActiveAndEnabled: true, content: { } c } && s.transform.IsChildOf(c)) return true;
        return false;
    }

    private static bool TryScreenRect(Selectable s, out Rect r)
    {
        r = default;
        if (s.transform is not RectTransform rt) return false;
        r = UIGeometry.ScreenRect(rt, EventCamera(s));
        return r.width > 0 || r.height > 0;
    }

    private static Camera? EventCamera(Selectable s) => s.GetComponentInParent<Canvas>()?.eventCamera;

    /// <summary>
    /// True when the top-most graphic at the middle of the selectable's visible part belongs to something else than
    /// the selectable, its children or its parents. A selectable scrolled wholly out of its list's view is not
    /// covered: choosing it scrolls it into view.
    /// </summary>
    public static bool IsCovered(Selectable s) => TryScreenRect(s, out Rect r) && IsCovered(s, r);

    private static bool IsCovered(Selectable s, Rect screen)
    {
        for (Transform? t = s.transform.parent; t is not null; t = t.parent)
        {
            if (t.sceneObject.GetComponent<RectMask>() is not { isActiveAndEnabled: true } mask) continue;
            Rect m = UIGeometry.ScreenRect(mask.rectTransform, EventCamera(s));
            float x0 = MathF.Max(screen.xMin, m.xMin), y0 = MathF.Max(screen.yMin, m.yMin);
            float x1 = MathF.Min(screen.xMax, m.xMax), y1 = MathF.Min(screen.yMax, m.yMax);
            if (x1 <= x0 || y1 <= y0) return false;
            screen = Rect.MinMax(x0, y0, x1, y1);
        }
        Graphic? top = UIScene.Current.RaycastTop(screen.center);
        if (top is null) return false;
        Transform own = s.transform;
        return !top.transform.IsChildOf(own) && !own.IsChildOf(top.transform);
    }
}
