namespace Vesk.Platform;

/// <summary>Base of the layout groups: arranges the active children's rectangles once per layout pass.</summary>
public abstract class LayoutGroup : ScriptBehaviour
{
    internal override void EngineEnable()
    {
        if (sceneObject.transform is not RectTransform) sceneObject.AddComponent<RectTransform>();
        UIScene.Current.AddLayout(this);
    }

    internal override void EngineDisable() => UIScene.Current.RemoveLayout(this);

    /// <summary>Places the children (the layout pass calls it; call it to lay out at once).</summary>
    public abstract void Arrange();
}
