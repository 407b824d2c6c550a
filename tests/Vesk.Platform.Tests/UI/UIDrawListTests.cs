/*
 * Checks what UIRenderer.Build writes into a UIDrawList for a small scene: vertices, colours,
 * textures and clip rectangles. Each test opens a UiFixture, which supplies a headless host and a
 * scaled canvas, adds elements, calls Draw and inspects the result. Several then change one
 * property on the same scene and draw again, so the assertions after a change depend on the state
 * left by the lines before it. Vertex indexes step by six, one quad per image, which is how a test
 * tells which graphic was drawn first.
 */
namespace Vesk.Platform.Tests.UI;

public class UIDrawListTests
{
    /// <summary>
    /// Fills a new list on every call, so a second Draw in a test shows only the current scene and
    /// leaves nothing over from the first.
    /// </summary>
    private static UIDrawList Draw() { var list = new UIDrawList(); UIRenderer.Build(list); return list; }

    /// <summary>
    /// The 960x540 window is half the 1920x1080 reference, so canvas units shrink by 0.5: position
    /// 100 becomes 50 pixels and size 200x100 becomes 100x50.
    /// </summary>
    [Fact]
    public void An_image_becomes_one_textured_quad_in_window_pixels()
    {
        using var ui = new UiFixture(960, 540);
        var tex = Texture.Solid("t", 4, 4, new Color8(255, 0, 0, 255));
        var img = ui.Add<Image>("Img", new Vec2(100, 0), new Vec2(200, 100));
        img.sprite = Sprite.FromTexture(tex);
        img.color = new ColorF(1, 1, 1, 0.5f);
        UIDrawList list = Draw();
        UIDrawCommand cmd = Assert.Single(list.Commands);
        Assert.Same(tex, cmd.texture);
        Assert.Equal(6, cmd.vertexCount);
        // No RectMask sits above the image, so its command carries no scissor rectangle.
        Assert.Null(cmd.clip);
        float xMin = list.Vertices.ToArray().Min(v => v.position.x), yMax = list.Vertices.ToArray().Max(v => v.position.y);
        Assert.Equal(480 + 50 - 50, xMin, 0.01f);   // half scale: centre 480 + 50, half width 50
        // The window centre is at y 270 and the scaled height is 50, which puts the top edge at
        // 270 + 25 = 295.
        Assert.Equal(270 + 25, yMax, 0.01f);
        Assert.All(list.Vertices.ToArray(), v => Assert.Equal(0.5f, v.color.a, 0.001f));
    }

    /// <summary>
    /// Top is created after the fixture's canvas, so the first draw alone could pass by creation
    /// order. Lowering its sortingOrder from 5 to 0, below the other canvas's 1, must move blue to
    /// the front of the list.
    /// </summary>
    [Fact]
    public void Canvases_draw_by_sorting_order_and_graphics_by_hierarchy()
    {
        using var ui = new UiFixture();
        var back = ui.Add<Image>("Back", Vec2.zero, new Vec2(10, 10));
        var front = ui.Add<Image>("Front", Vec2.zero, new Vec2(20, 20));
        var top = SceneObject.Create("Top");
        var topCanvas = top.AddComponent<Canvas>();
        topCanvas.sortingOrder = 5;
        ui.Canvas.sortingOrder = 1;
        var onTop = SceneObject.Create("OnTop", top.transform).AddComponent<Image>();
        onTop.rectTransform.sizeDelta = new Vec2(30, 30);
        back.color = ColorF.red; front.color = ColorF.green; onTop.color = ColorF.blue;
        UIDrawList list = Draw();
        Assert.Equal(18, list.VertexCount);
        // Three images give 18 vertices, so 0, 6 and 12 are the first vertex of each quad in draw
        // order.
        ColorF[] order = [list.Vertices[0].color, list.Vertices[6].color, list.Vertices[12].color];
        Assert.Equal([ColorF.red, ColorF.green, ColorF.blue], order);
        topCanvas.sortingOrder = 0;
        list = Draw();
        Assert.Equal(ColorF.blue, list.Vertices[0].color);
    }

    [Fact]
    public void Masks_clip_descendants_and_groups_fade_them()
    {
        using var ui = new UiFixture();
        RectTransform viewport = ui.Centered("Viewport", Vec2.zero, new Vec2(100, 100));
        viewport.sceneObject.AddComponent<RectMask>();
        var group = viewport.sceneObject.AddComponent<OpacityGroup>();
        group.alpha = 0.25f;
        var item = ui.Add<Image>("Item", Vec2.zero, new Vec2(50, 50), viewport);
        UIDrawList list = Draw();
        UIDrawCommand cmd = Assert.Single(list.Commands);
        // The window matches the reference here, so the scale is 1. The mask is centred at (960,
        // 540), and taking off half of 100 gives a corner at (910, 490).
        RectTransformTests.AssertRect([910, 490, 100, 100], cmd.clip!.Value);
        Assert.Equal(0.25f, list.Vertices[0].color.a, 0.001f);
        item.rectTransform.anchoredPosition = new Vec2(500, 0);  // still drawn; the scissor hides it
        group.alpha = 0;
        // With a group alpha of 0 the image is left out altogether, rather than emitted as
        // transparent vertices.
        Assert.Empty(Draw().Commands);
    }

    /// <summary>
    /// Nested groups multiply: 0.25 * 0.5 = 0.125. Ignoring the parents leaves 0.5. Once the inner
    /// group is disabled its ignoreParentGroups flag, still true, must not count either, so the
    /// outer 0.25 applies again.
    /// </summary>
    [Fact]
    public void A_group_that_ignores_its_parents_keeps_its_own_opacity_when_switched_at_run_time()
    {
        using var ui = new UiFixture();
        RectTransform popup = ui.Centered("Popup", Vec2.zero, new Vec2(100, 100));
        popup.sceneObject.AddComponent<OpacityGroup>().alpha = 0.25f;
        var item = ui.Add<Image>("Item", Vec2.zero, new Vec2(50, 50), popup);
        var own = item.sceneObject.AddComponent<OpacityGroup>();
        own.alpha = 0.5f;
        Assert.Equal(0.125f, Draw().Vertices[0].color.a, 0.001f);
        own.ignoreParentGroups = true;
        Assert.Equal(0.5f, Draw().Vertices[0].color.a, 0.001f);
        own.enabled = false;                        // a switched-off group neither fades nor cuts the walk
        Assert.Equal(0.25f, Draw().Vertices[0].color.a, 0.001f);
    }

    [Fact]
    public void A_mask_can_hide_its_own_graphic_and_show_it_again_while_still_clipping()
    {
        using var ui = new UiFixture();
        Image viewport = ui.Add<Image>("Viewport", Vec2.zero, new Vec2(100, 100));
        viewport.color = ColorF.red;
        var mask = viewport.sceneObject.AddComponent<RectMask>();
        mask.showMaskGraphic = false;
        ui.Add<Image>("Item", Vec2.zero, new Vec2(50, 50), viewport.transform).color = ColorF.blue;
        UIDrawList list = Draw();
        // Only the item's six vertices remain. Hiding the mask's own graphic must not drop its
        // clip, which is checked two lines down.
        Assert.Equal(6, list.VertexCount);
        Assert.Equal(ColorF.blue, list.Vertices[0].color);
        Assert.NotNull(Assert.Single(list.Commands).clip);
        mask.showMaskGraphic = true;
        list = Draw();
        Assert.Equal(12, list.VertexCount);
        // The parent's graphic comes before its child's, so red takes the first quad once it is
        // shown.
        Assert.Equal(ColorF.red, list.Vertices[0].color);
    }

    /// <summary>
    /// Covers both switches: enabled on the component and SetActive on the object. Only b is
    /// switched back on, so the last count is one quad of six vertices, not two.
    /// </summary>
    [Fact]
    public void Inactive_and_disabled_graphics_are_not_drawn()
    {
        using var ui = new UiFixture();
        var a = ui.Add<Image>("A", Vec2.zero, new Vec2(10, 10));
        var b = ui.Add<Image>("B", Vec2.zero, new Vec2(10, 10));
        a.enabled = false;
        b.sceneObject.SetActive(false);
        Assert.Equal(0, Draw().VertexCount);
        b.sceneObject.SetActive(true);
        Assert.Equal(6, Draw().VertexCount);
    }

    /// <summary>
    /// Vertex 6 starts the second quad, so it gives the colour drawn last. The order goes from A, B
    /// (blue last) to B, A (red last). Moving B under A then places it after Red, A's existing
    /// child, and blue is last again.
    /// </summary>
    [Fact]
    public void Reordering_a_plain_container_reorders_what_it_draws()
    {
        using var ui = new UiFixture();
        var a = SceneObject.Create("A", ui.Root);          // plain transforms, as templates make for grouping objects
        var b = SceneObject.Create("B", ui.Root);
        SceneObject.Create("Red", a.transform).AddComponent<Image>().color = ColorF.red;
        SceneObject.Create("Blue", b.transform).AddComponent<Image>().color = ColorF.blue;
        Assert.Equal(ColorF.blue, Draw().Vertices[6].color);
        a.transform.SetAsLastSibling();
        Assert.Equal(ColorF.red, Draw().Vertices[6].color);
        b.transform.SetParent(a.transform);
        Assert.Equal(ColorF.blue, Draw().Vertices[6].color);
    }
}
