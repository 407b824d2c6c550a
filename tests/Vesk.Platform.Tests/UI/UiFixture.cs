namespace Vesk.Platform.Tests.UI;

/// <summary>A headless host with one overlay canvas scaled from a 1920x1080 reference, and element helpers.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080, float match = 0f, CanvasScaleMode mode = CanvasScaleMode.ScaleWithScreenSize)
    {
        Host = new HeadlessHost(width: width, height: height);
        CanvasObject = SceneObject.Create("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        Scaler = CanvasObject.AddComponent<CanvasScaler>();
        Scaler.uiScaleMode = mode;
        Scaler.matchWidthOrHeight = match;
        UIScene.Current.UpdateLayout();
    }

    public HeadlessHost Host { get; }
    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }
    public RectTransform Root => (RectTransform)CanvasObject.transform;

    /// <summary>A child element with a rect transform: anchors, pivot, anchored position and size.</summary>
    public static RectTransform Element(string name, Transform parent, Vec2 anchorMin, Vec2 anchorMax, Vec2 pivot, Vec2 pos, Vec2 size)
    {
        var o = SceneObject.Create(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot; rt.sizeDelta = size; rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>A centred element of the given size at an anchored position.</summary>
    public RectTransform Centered(string name, Vec2 pos, Vec2 size, Transform? parent = null) =>
        Element(name, parent ?? Root, new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), pos, size);

    public T Add<T>(string name, Vec2 pos, Vec2 size, Transform? parent = null) where T : Component, new() =>
        Centered(name, pos, size, parent).sceneObject.AddComponent<T>();

    /// <summary>Screen bounds (window pixels) of an element.</summary>
    public static Rect ScreenRect(RectTransform rt) => UIGeometry.ScreenRect(rt, null);

    public void Layout() => UIScene.Current.UpdateLayout();

    /// <summary>Presses a key for one frame and releases it on the next.</summary>
    public void Press(Key key)
    {
        Host.KeyDown(key);
        Host.RunFrames(1);
        Host.KeyUp(key);
        Host.RunFrames(1);
    }

    public void Dispose() => Host.Dispose();
}
