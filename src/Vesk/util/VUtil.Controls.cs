using Vesk.Platform;

namespace Vesk;

/// <summary>The engine's default controls, built under a parent rectangle, and the input-focus test.</summary>
public static partial class VUtil
{
    private static readonly Vec2 DefaultControlSize = new(160, 30);

    /// <summary>Whether the control selected in the event system is a text input field.</summary>
    public static bool IsAnyInputFieldFocus() =>
        EventSystem.current?.currentSelectedObject?.GetComponent<InputField>() is not null;

    /// <summary>A 160 x 30 button with a sliced background and a centred label "Button".</summary>
    public static Button MakeDefaultButton(Sprite? bgSprite, RectTransform parentRT)
    {
        RectTransform rt = NewControl("Button", parentRT, DefaultControlSize);
        Image bg = Background(rt, bgSprite, ColorF.white);
        Button button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = bg;
        Label(rt, "Text", "Button", new ColorF(0.2f, 0.2f, 0.2f, 1f), TextAlignment.MiddleCenter, inset: false);
        return button;
    }

    /// <summary>A panel stretched over the parent with a translucent sliced background.</summary>
    public static Image MakeDefaultPanel(Sprite? bgSprite, RectTransform parentRT)
    {
        ArgumentNullException.ThrowIfNull(parentRT);
        RectTransform rt = NewRectTransform("Panel", parentRT);
        return Background(rt, bgSprite, new ColorF(1f, 1f, 1f, 0.392f));
    }

    /// <summary>A 160 x 30 input field with a placeholder and a text label in the engine's default font.</summary>
    public static InputField MakeDefaultInputField(Sprite? bgSprite, RectTransform parentRT)
    {
        RectTransform rt = NewControl("InputField", parentRT, DefaultControlSize);
        Image bg = Background(rt, bgSprite, ColorF.white);
        InputField field = rt.sceneObject.AddComponent<InputField>();
        field.targetGraphic = bg;
        Text placeholder = Label(rt, "Placeholder", "Enter text...", new ColorF(0.2f, 0.2f, 0.2f, 0.5f), TextAlignment.MiddleLeft, inset: true);
        Text text = Label(rt, "Text", "", new ColorF(0.2f, 0.2f, 0.2f, 1f), TextAlignment.MiddleLeft, inset: true);
        text.supportRichText = false;
        field.placeholder = placeholder;
        field.textComponent = text;
        return field;
    }

    private static RectTransform NewControl(string name, RectTransform parentRT, Vec2 size)
    {
        ArgumentNullException.ThrowIfNull(parentRT);
        RectTransform rt = SceneObject.Create(name).AddComponent<RectTransform>();
        rt.SetParent(parentRT, worldPositionStays: false);
        rt.sizeDelta = size;
        return rt;
    }

    private static Image Background(RectTransform rt, Sprite? sprite, ColorF color)
    {
        Image image = rt.sceneObject.AddComponent<Image>();
        image.sprite = sprite;
        image.type = ImageType.Sliced;
        image.color = color;
        return image;
    }

    private static Text Label(RectTransform parent, string name, string value, ColorF color, TextAlignment alignment, bool inset)
    {
        RectTransform rt = NewRectTransform(name, parent);
        if (inset)
        {
            // Text sits inside the field's border.
            rt.offsetMin = new Vec2(10, 6);
            rt.offsetMax = new Vec2(-10, -7);
        }
        Text text = rt.sceneObject.AddComponent<Text>();
        text.text = value;
        text.color = color;
        text.alignment = alignment;
        text.fontSize = 14;
        text.raycastTarget = false;
        return text;
    }
}
