using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Vesk.Platform;

namespace Vesk;

/// <summary>
/// The single window manager. Loads windows by class from the asset store (the asset is found under the class's
/// <see cref="VWindow_base.GuiPath"/> followed by the class name), keeps the windows it loaded, opens, toggles,
/// finds and closes them by class, fades the whole screen to black and back around an action, and shows one
/// shared message box. Windows placed in scenes are not its windows: it never sees them.
/// </summary>
public class VWindowManager : VSingleton<VWindowManager>
{
    /// <summary>Sort order of the canvas the manager makes for its own fade image, above every window.</summary>
    public const int FadeCanvasSortOrder = 30000;

    /// <summary>Entity event raised on the message box's object when it closes, with the button pressed.</summary>
    public const string CloseWindowEvent = "CloseWindow";

    [Serialized] private Image? _fade_image;
    public Canvas? BaseCanvas;
    public Canvas? PostCanvas;
    private readonly List<VWindow_base> _windows = [];
    private VWindow_MessageBox? _messageBox;
    private Action<eMessageBoxButton>? _messageBoxCallback;
    // Loads still running, by window class: a second request for the class waits for the same window.
    private readonly Dictionary<Type, Task<VWindow_base?>> _loading = [];
    private int _fadesRunning;

    public IReadOnlyList<VWindow_base> Windows => _windows;
    public VWindow_MessageBox? MessageBox => _messageBox;
    /// <summary>The full-screen image of the fades (the manager's own when the scene sets none, made at the first fade).</summary>
    public Image? FadeScreenImage => _fade_image;
    public bool IsFading => _fadesRunning > 0;

    protected override void OnCreate()
    {
        base.OnCreate();
        BaseCanvas ??= GetComponent<Canvas>();
        if (_fade_image is not null)
        {
            RaiseToTop(_fade_image.sceneObject);
            _fade_image.sceneObject.SetActive(false);
        }
    }

    // The fade must cover every window, also those opened (and moved to the front) while the screen is dark:
    // the image sorts on a canvas of its own above them.
    private static void RaiseToTop(SceneObject fade)
    {
        Canvas canvas = fade.GetComponent<Canvas>() ?? fade.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = FadeCanvasSortOrder;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A fade's task ends with the manager: never leave the screen black.
        _fadesRunning = 0;
        if (_fade_image is not null && !_fade_image.isDestroyed) _fade_image.sceneObject.SetActive(false);
    }

    /// <summary>The asset path of window class <paramref name="windowType"/>: its GuiPath followed by its simple name.</summary>
    public static string WindowAssetPath(Type windowType)
    {
        PropertyInfo? prop = windowType.GetProperty("GuiPath", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy);
        string prefix = prop?.GetValue(null) as string ?? "";
        string path = string.Format("{0}{1}", prefix, windowType.Name);
        if (VAssetManager.DefaultAssetType == eAssetType.AddressableAsset) path += VAssetManager.TemplateFileExtension;
        return path;
    }

    /// <summary>Loads a new window of class <typeparamref name="T"/> and lists it; none when the asset is missing.</summary>
    public virtual async Task<T?> LoadWindowAsync<T>() where T : VWindow_base
    {
        T? window = await VAssetManager.InstantiateAsync<T>(WindowAssetPath(typeof(T)), Vec3.zero, Quat.identity, null, caching: true);
        if (window is not null) _windows.Add(window);
        return window;
    }

    public void OpenWindow<T>(bool fullscreen = true) where T : VWindow_base =>
        OpenWindowAsync<T>(0, 0, fullscreen).Forget("VWindowManager.OpenWindow " + typeof(T).Name);

    public void OpenWindow<T>(float x, float y) where T : VWindow_base =>
        OpenWindowAsync<T>(x, y, false).Forget("VWindowManager.OpenWindow " + typeof(T).Name);

    public Task<T?> OpenWindowAsync<T>(bool fullscreen = true) where T : VWindow_base => OpenWindowAsync<T>(0, 0, fullscreen);

    /// <summary>
    /// Finds the window of class <typeparamref name="T"/> or loads it, then shows it on the base canvas: enabled,
    /// full screen or at (x, y), scale one, in front of the canvas's other windows.
    /// </summary>
    public async Task<T?> OpenWindowAsync<T>(float x, float y, bool fullscreen = false) where T : VWindow_base
    {
        T? w = FindWindow<T>() ?? await LoadOnce<T>();
        if (w is null || w.isDestroyed)
        {
            VLogger.Write_ERROR("[Error]Cant Found Window-" + typeof(T).Name);
            return null;
        }
        w.sceneObject.SetActive(true);
        if (BaseCanvas is not null) w.transform.SetParent(BaseCanvas.transform, worldPositionStays: true);
        if (w.transform is RectTransform rect)
        {
            if (fullscreen) { rect.offsetMin = Vec2.zero; rect.offsetMax = Vec2.zero; }
            else rect.anchoredPosition = new Vec2(x, y);
        }
        w.transform.localScale = Vec3.one;
        w.transform.SetAsLastSibling();
        return w;
    }

    private async Task<T?> LoadOnce<T>() where T : VWindow_base
    {
        if (_loading.TryGetValue(typeof(T), out Task<VWindow_base?>? running)) return (T?)await running;
        Task<VWindow_base?> load = LoadAsBase<T>();
        if (!load.IsCompleted) _loading[typeof(T)] = load;
        try { return (T?)await load; }
        finally { _loading.Remove(typeof(T)); }
    }

    private async Task<VWindow_base?> LoadAsBase<T>() where T : VWindow_base => await LoadWindowAsync<T>();

    /// <summary>True when a loaded window of class <typeparamref name="T"/> has its own enabled flag set.</summary>
    public bool IsOpend<T>() where T : VWindow_base => FindWindow<T>() is { } w && w.sceneObject.activeSelf;

    public void ToggleWindow<T>(float x, float y) where T : VWindow_base =>
        ToggleWindowAsync<T>(x, y).Forget("VWindowManager.ToggleWindow " + typeof(T).Name);

    /// <summary>Hides an open window of class <typeparamref name="T"/> (keeping it), else opens it at (x, y).</summary>
    public async Task ToggleWindowAsync<T>(float x, float y) where T : VWindow_base
    {
        if (IsOpend<T>()) CloseWindow<T>(false);
        else await OpenWindowAsync<T>(x, y, false);
    }

    /// <summary>Closes the window of class <typeparamref name="T"/>; by default it is destroyed.</summary>
    public void CloseWindow<T>(bool destroy = true) where T : VWindow_base => CloseWindow(FindWindow<T>(), destroy);

    /// <summary>Hides <paramref name="window"/>, or with <paramref name="destroy"/> unlists and destroys it (end of frame).</summary>
    public void CloseWindow(VWindow_base? window, bool destroy = false)
    {
        if (window is null || window.isDestroyed) return;
        if (!destroy) { window.sceneObject.SetActive(false); return; }
        _windows.Remove(window);
        if (window == _messageBox) _messageBox = null;
        SceneObject.Destroy(window.sceneObject);
    }

    /// <summary>The first listed window that is a <typeparamref name="T"/> (derived classes count).</summary>
    public T? FindWindow<T>() where T : VWindow_base
    {
        foreach (VWindow_base w in _windows) if (w is T t && !w.isDestroyed) return t;
        return null;
    }

    /// <summary>Completes in the first frame in which a window of class <typeparamref name="T"/> is listed.</summary>
    public async Task<T> FindWindowAsync<T>() where T : VWindow_base
    {
        T? found;
        while ((found = FindWindow<T>()) is null) await Awaits.NextFrame();
        return found;
    }

    public void DestroyAllWindows()
    {
        foreach (VWindow_base w in _windows) if (!w.isDestroyed) SceneObject.Destroy(w.sceneObject);
        _windows.Clear();
        _messageBox = null;
    }

    public void CloseAllWindows()
    {
        foreach (VWindow_base w in _windows.ToArray()) if (!w.isDestroyed) w.Close();
    }

    /// <summary>Moves <paramref name="rectTM"/> under the post canvas (type 1) or the base canvas, keeping its world placement.</summary>
    public virtual void MoveToCanvas(RectTransform rectTM, int canvasType)
    {
        ArgumentNullException.ThrowIfNull(rectTM);
        Canvas? target = canvasType == 1 ? PostCanvas : BaseCanvas;
        rectTM.SetParent(target?.transform, worldPositionStays: true);
    }

    /// <summary>
    /// Fades the screen to black over <paramref name="duration"/> seconds, runs <paramref name="fun_next"/>, and fades
    /// back in. The fade always comes back and the image is hidden, also when the action throws; the error is then
    /// reported. Returns at once with the running task.
    /// </summary>
    public virtual MainLoopTask FadeOutIn(float duration, Action fun_next)
    {
        ArgumentNullException.ThrowIfNull(fun_next);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(duration);
        return StartTask(routine_fadeOutIn(duration, fun_next));
    }

    private IEnumerator routine_fadeOutIn(float duration, Action fun_next)
    {
        Image image = EnsureFadeImage();
        _fadesRunning++;
        image.sceneObject.SetActive(true);
        image.transform.SetAsLastSibling();
        yield return FadeImage(false, duration);
        ExceptionDispatchInfo? error = null;
        try { fun_next(); }
        catch (Exception ex) { error = ExceptionDispatchInfo.Capture(ex); }
        yield return FadeImage(true, duration);
        if (--_fadesRunning <= 0) { _fadesRunning = 0; image.sceneObject.SetActive(false); }
        error?.Throw();
    }

    /// <summary>Black with opacity rising from 0 (or, with <paramref name="fadeAway"/>, falling to 0) over <paramref name="duration"/> seconds of scaled time.</summary>
    public IEnumerator FadeImage(bool fadeAway, float duration = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(duration);
        Image image = EnsureFadeImage();
        float t = fadeAway ? duration : 0f;
        while (true)
        {
            image.color = new ColorF(0, 0, 0, t / duration);
            yield return null;
            if (fadeAway) { t -= Time.deltaTime; if (t < 0) yield break; }
            else { t += Time.deltaTime; if (t > duration) yield break; }
        }
    }

    // Scenes that set no fade image get one of the manager's own: a full-screen black image on a canvas above all
    // windows that also blocks taps while the screen is dark.
    private Image EnsureFadeImage()
    {
        if (_fade_image is not null && !_fade_image.isDestroyed) return _fade_image;
        var canvasObject = new SceneObject("FadeCanvas") { survivesSceneChange = true };
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.ScreenOverlay;
        canvas.sortingOrder = FadeCanvasSortOrder;
        var imageObject = new SceneObject("FadeImage");
        imageObject.AddComponent<RectTransform>();
        imageObject.transform.SetParent(canvasObject.transform, worldPositionStays: false);
        var rect = (RectTransform)imageObject.transform;
        rect.anchorMin = Vec2.zero; rect.anchorMax = Vec2.one; rect.offsetMin = Vec2.zero; rect.offsetMax = Vec2.zero;
        _fade_image = imageObject.AddComponent<Image>();
        _fade_image.color = new ColorF(0, 0, 0, 0);
        _fade_image.raycastTarget = true;
        imageObject.SetActive(false);
        return _fade_image;
    }

    /// <summary>Shows the shared message box (loading it the first time) with a type, a text and a callback for this showing.</summary>
    public void ShowMessageBox(eMessageBoxType mbtype, string text, Action<eMessageBoxButton>? fun_res = null) =>
        ShowMessageBoxAsync(mbtype, text, fun_res).Forget("VWindowManager.ShowMessageBox");

    public async Task ShowMessageBoxAsync(eMessageBoxType mbtype, string text, Action<eMessageBoxButton>? fun_res = null)
    {
        if (_messageBox is null || _messageBox.isDestroyed)
        {
            _messageBox = await OpenWindowAsync<VWindow_MessageBox>(0, 0, false)
                ?? throw new InvalidOperationException("The message box window could not be loaded.");
        }
        VWindow_MessageBox box = _messageBox;
        box.sceneObject.SetActive(true);
        box.SetType(mbtype);
        box.SetText(text);
        // One callback per showing: a showing that replaces one still open drops the earlier callback.
        if (_messageBoxCallback is not null) VEventHandler.UnregisterEvent(box.sceneObject, CloseWindowEvent, _messageBoxCallback);
        _messageBoxCallback = fun_res;
        if (fun_res is not null) VEventHandler.RegisterEvent(box.sceneObject, CloseWindowEvent, fun_res);
    }

    /// <summary>Hides the message box and calls this showing's callback with <paramref name="btnType"/>, then drops it.</summary>
    /// <exception cref="InvalidOperationException">No message box is loaded.</exception>
    public void CloseMessageBox(eMessageBoxButton btnType = eMessageBoxButton.OK)
    {
        VWindow_MessageBox box = _messageBox is { isDestroyed: false } b ? b
            : throw new InvalidOperationException("CloseMessageBox: no message box is loaded.");
        Action<eMessageBoxButton>? callback = _messageBoxCallback;
        _messageBoxCallback = null;
        box.sceneObject.SetActive(false);
        try { VEventHandler.ExecuteEvent(box.sceneObject, CloseWindowEvent, btnType); }
        finally { if (callback is not null) VEventHandler.UnregisterEvent(box.sceneObject, CloseWindowEvent, callback); }
    }

    public void ShowErrorMessage(string text, Action<eMessageBoxButton>? fun_res = null) =>
        ShowMessageBox(eMessageBoxType.None, text, fun_res);

    public void SetMessageBox(VWindow_MessageBox? msgbox) => _messageBox = msgbox;
}
