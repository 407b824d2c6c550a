/*
 * Checks the VUtil helpers that build user interface objects, and the query for input focus, on a
 * headless 800 by 600 host. A test makes its own canvas through CanvasRect, builds controls below
 * it and inspects the resulting objects, sometimes driving them by a press or a selection. The
 * host is created before each test body and disposed after it, as xUnit makes a new instance per
 * test.
 */
using Vesk.Platform;

namespace Vesk.Tests.Util;

public sealed class VUtilControlsTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 800, height: 600);

    public void Dispose() => _host.Dispose();

    private static RectTransform CanvasRect()
    {
        SceneObject obj = SceneObject.Create("canvas");
        obj.AddComponent<Canvas>();
        // The cast holds only once the object's transform is a rectangle, so the Canvas is added
        // before the transform is read.
        return (RectTransform)obj.transform;
    }

    [Fact]
    public void Default_controls_are_built_under_their_parent_and_work()
    {
        RectTransform canvas = CanvasRect();
        var sprite = Sprite.FromTexture(new Texture("bg", 16, 16));

        Button button = VUtil.MakeDefaultButton(sprite, canvas);
        Assert.Same(canvas, button.transform.parent);
        Assert.Equal(new Vec2(160, 30), ((RectTransform)button.transform).sizeDelta);
        Assert.Same(sprite, button.image?.sprite);
        // The label is looked up by the child name Text, so renaming that child breaks this lookup
        // even if the button looks the same.
        Assert.Equal("Button", button.transform.Find("Text")?.sceneObject.GetComponent<Text>()?.text);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.Press();
        Assert.Equal(1, clicks);

        Image panel = VUtil.MakeDefaultPanel(sprite, canvas);
        // Anchors from (0, 0) to (1, 1) tie the panel to all four edges of its parent.
        Assert.Equal((Vec2.zero, Vec2.one), (panel.rectTransform.anchorMin, panel.rectTransform.anchorMax));

        InputField field = VUtil.MakeDefaultInputField(sprite, canvas);
        Assert.NotNull(field.textComponent);
        Assert.NotNull(field.placeholder);
        field.text = "역사";
        Assert.Equal("역사", field.text);
    }

    [Fact]
    public void Input_focus_is_true_only_while_an_input_field_is_selected()
    {
        RectTransform canvas = CanvasRect();
        EventSystem events = SceneObject.Create("events").AddComponent<EventSystem>();
        InputField field = VUtil.MakeDefaultInputField(null, canvas);
        Button button = VUtil.MakeDefaultButton(null, canvas);

        // The event system exists but has no selection yet, which must count as no focus.
        Assert.False(VUtil.IsAnyInputFieldFocus());
        events.SetSelectedObject(field.sceneObject);
        Assert.True(VUtil.IsAnyInputFieldFocus());
        // Selecting the button replaces the field as the selection; a selected object that is no
        // input field must answer false.
        events.SetSelectedObject(button.sceneObject);
        Assert.False(VUtil.IsAnyInputFieldFocus());
    }

    [Fact]
    public void A_text_mesh_is_world_text_of_that_colour_at_the_position()
    {
        SceneObject mesh = VUtil.MakeTextMesh("첨성대", new Vec3(1, 2, 3), ColorF.red);
        Assert.Equal("Text Mesh", mesh.name);
        Assert.Equal(new Vec3(1, 2, 3), mesh.transform.position);
        Assert.Equal(CanvasRenderMode.WorldSpace, mesh.GetComponent<Canvas>()?.renderMode);
        Text? text = mesh.GetComponent<Text>();
        Assert.Equal("첨성대", text?.text);
        Assert.Equal(ColorF.red, text?.color);
        // The position is compared again after a frame, since canvas placement happens while
        // frames run.
        _host.RunFrames(1);
        Assert.Equal(new Vec3(1, 2, 3), mesh.transform.position);   // a world canvas keeps its place
    }
}
