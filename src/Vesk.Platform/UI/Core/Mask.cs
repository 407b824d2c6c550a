namespace Vesk.Platform;

/// <summary>
/// Clips the descendants' drawing and ray casts to this object's rectangle (scroll view viewports). Clipping is
/// by the screen-space bounds of the rectangle, so rotated masks clip to their axis-aligned bounds.
/// <see cref="showMaskGraphic"/> false hides a graphic on the mask's own object while still clipping.
/// </summary>
public class RectMask : Behaviour
{
    public bool showMaskGraphic = true;

    public RectTransform rectTransform => transform as RectTransform ?? throw new InvalidOperationException($"{this} needs a RectTransform.");

    internal override void EngineEnable()
    {
        if (sceneObject.transform is not RectTransform) sceneObject.AddComponent<RectTransform>();
        UIScene.Current.MarkOrderDirty();
    }

    internal override void EngineDisable() => UIScene.Current.MarkOrderDirty();
}

/// <summary>The mask form that content names beside an image (same clipping as <see cref="RectMask"/>).</summary>
public sealed class Mask : RectMask;
