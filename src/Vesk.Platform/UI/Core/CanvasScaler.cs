namespace Vesk.Platform;

public enum CanvasScaleMode
{
    /// <summary>One reference pixel is <see cref="CanvasScaler.scaleFactor"/> window pixels.</summary>
    ConstantPixelSize = 0,
    /// <summary>The reference resolution is fitted to the window by width, height or a blend of both.</summary>
    ScaleWithScreenSize = 1,
}

/// <summary>
/// Sets its canvas's scale factor each frame. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the factor is
/// the window-to-reference ratio of width and height blended logarithmically by <see cref="matchWidthOrHeight"/>
/// (0 = fit the width, 1 = fit the height), so a 1920x1080 layout fits any window.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vec2 referenceResolution = new(1920, 1080);
    public float matchWidthOrHeight;
    /// <summary>The factor in constant-pixel-size mode.</summary>
    public float scaleFactor = 1f;

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1f;
        if (referenceResolution.x <= 0 || referenceResolution.y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / referenceResolution.x);
        float logH = MathF.Log2(screenHeight / referenceResolution.y);
        float t = MathUtil.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2, logW + (logH - logW) * t);
    }

    internal void Apply(int screenWidth, int screenHeight)
    {
        if (GetComponent<Canvas>() is not { } canvas || !canvas.isRootCanvas || canvas.renderMode == CanvasRenderMode.WorldSpace) return;
        canvas.scaleFactor = ComputeScale(screenWidth, screenHeight);
    }
}
