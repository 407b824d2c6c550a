using Vesk.Platform;

namespace Vesk;

public static partial class VUtil
{
    /// <summary>Text drawn in the world: a scene object "Text Mesh" at <paramref name="position"/> holding a world-space canvas and a text of that colour.</summary>
    public static SceneObject MakeTextMesh(string text, Vec3 position, ColorF color)
    {
        SceneObject obj = SceneObject.Create("Text Mesh");
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        var rt = (RectTransform)obj.transform;
        rt.sizeDelta = new Vec2(4, 1);
        rt.position = position;
        Text label = obj.AddComponent<Text>();
        label.text = text ?? "";
        label.color = color;
        label.fontSize = 1;
        label.alignment = TextAlignment.MiddleCenter;
        label.horizontalOverflow = TextWrapping.Overflow;
        label.verticalOverflow = VerticalOverflow.Overflow;
        label.raycastTarget = false;
        return obj;
    }
}
