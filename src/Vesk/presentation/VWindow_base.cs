using Vesk.Platform;

namespace Vesk;

/// <summary>
/// Base of every window: a panel of controls under a UI canvas. Life of a window loaded by the window manager:
/// creation (the layout rectangle is cached) -> enable when opened (reparented to the base canvas, placed, moved
/// to the front) -> disable when closed (it stays loaded and is reopened without loading) -> destruction when
/// the manager destroys it. A button lock disables the window's buttons for a while against repeated taps; it
/// ends with the window's disable, and the buttons it disabled are then made usable again.
/// </summary>
public partial class VWindow_base : VObject
{
    /// <summary>Raised with the window when the pointer goes down on a window that uses focus.</summary>
    public static event Action<VWindow_base>? OnFocusWindow;

    /// <summary>Folder prefix of window assets. A window class that declares its own static <c>GuiPath</c> uses that one.</summary>
    public static string? GuiPath { get; set; }

    public bool UsingFocusWindow = true;

    private RectTransform? _layoutRect;
    /// <summary>The window's layout rectangle as cached at creation.</summary>
    public RectTransform? CachedLayoutRect => _layoutRect;

    /// <summary>The window's layout rectangle, fetched anew.</summary>
    public RectTransform? LayoutRect => transform as RectTransform;

    protected override void OnCreate()
    {
        base.OnCreate();
        _layoutRect = LayoutRect;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ReleaseLocks();
    }

    /// <summary>Ends the button locks of a window that is being disabled (its tasks end with it).</summary>
    partial void ReleaseLocks();

    public virtual void Open() => sceneObject.SetActive(true);

    /// <summary>Hides the window through the manager; nothing while the application is closing.</summary>
    public virtual void Close()
    {
        if (Application.isQuitting) return;
        // Closing never makes a manager as a side effect: without one, hiding is all the manager would do.
        if (VWindowManager.HasInstance) VWindowManager.Instance?.CloseWindow(this, false);
        else sceneObject.SetActive(false);
    }

    /// <summary>Flips the window's own enabled flag; true when it is now open.</summary>
    public virtual bool ToggleOpenClose()
    {
        bool open = !sceneObject.activeSelf;
        sceneObject.SetActive(open);
        return open;
    }

    /// <summary>Flips <paramref name="go"/>'s enabled flag and answers the state before the flip.</summary>
    public virtual bool ToggleOpenClose(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        bool before = go.activeSelf;
        go.SetActive(!before);
        return before;
    }

    /// <summary>Sets the anchored position to (x, y); z is ignored.</summary>
    public virtual void SetPosition(Vec3 pos)
    {
        if (LayoutRect is { } rect) rect.anchoredPosition = new Vec2(pos.x, pos.y);
    }

    /// <summary>The pointer went down on the window: raises <see cref="OnFocusWindow"/> when the window uses focus.</summary>
    protected void NotifyFocus()
    {
        if (UsingFocusWindow) OnFocusWindow?.Invoke(this);
    }

    public virtual void RefreshData() { }

    public virtual void FadeEnd() { }

    /// <summary>Forgets the focus handlers and the folder prefix (tests).</summary>
    public static void ResetForTests()
    {
        OnFocusWindow = null;
        GuiPath = null;
    }
}
