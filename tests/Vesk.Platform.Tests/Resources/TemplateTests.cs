/*
 * Checks how JSON templates become scene objects: how fields, references, assets and nested
 * templates are filled, in which order hooks run, and how errors are reported. Each test writes a
 * template into a temporary content folder, loads it through the host's resource store and
 * instantiates it. It then inspects the copy, the hook journal or the log. The constructor
 * provides a small picture and the Parts/Slot template, which others refer to by path.
 */
using Vesk.Platform;

namespace Vesk.Platform.Tests.Resources;

public class TemplateTests : IDisposable
{
    private readonly ContentFixture _content = new();
    private readonly HeadlessHost _host;

    public TemplateTests()
    {
        _host = new HeadlessHost(_content.Root);
        // The journal is static and still holds entries from earlier tests, which would break the
        // exact comparisons below.
        StageHolder.Journal.Clear();
        // 1x1 PNG (a valid header is all the headless store reads)
        _content.Write("Art/dot.png", Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg=="));
        // Sets GameTime to 30 in place of the class default 90 and leaves the other settings
        // alone, so a test can tell which layer a value came from.
        _content.Write("Parts/Slot.tpl.json", """
            { "name": "Slot", "components": [ { "type": "Vesk.Platform.Tests.Resources.StageHolder", "Setting": { "GameTime": 30 } } ],
              "children": [ { "name": "Icon" } ] }
            """);
    }

    public void Dispose() { _host.Dispose(); _content.Dispose(); }

    private const string Stage = """
        { "name": "Stage",
          "components": [
            { "type": "Vesk.Platform.Tests.Resources.StageHolder",
              "Setting": { "GameTime": 120, "Kind": "Structure", "Levels": ["#l1", "#l2"] },
              "Target": "#dolmen", "Art": "#dolmen", "Keys": [1101, 1102], "Offset": [1, 2, 3], "Tint": "#FF000080", "_hidden": 11 } ],
          "children": [
            { "id": "l1", "name": "Level1", "children": [
                { "id": "dolmen", "name": "Dolmen", "position": [4.2, -1.5, -0.3], "rotation": [0, 0, 90], "layer": 3,
                  "components": [
                    { "type": "Vesk.Platform.SpriteRenderer", "sprite": "@Art/dot", "sortingOrder": 30 },
                    { "type": "Vesk.Platform.BoxCollider", "size": [2.1, 1.4, 0.2] } ] } ] },
            { "id": "l2", "name": "Level2", "active": false },
            { "name": "SlotCopy", "template": "Parts/Slot", "components": [
                { "type": "Vesk.Platform.Tests.Resources.StageHolder", "Setting": { "Speed": 5 } } ] } ] }
        """;

    [Fact]
    public void References_assets_defaults_and_nested_templates_are_filled()
    {
        _content.Write("Stages/Stage.tpl.json", Stage);
        SceneObject root = _host.Resources.Load<Template>("Stages/Stage")!.Instantiate();
        var holder = root.GetComponent<StageHolder>()!;

        Assert.Equal(120, holder.Setting.GameTime);
        Assert.Equal(2f, holder.Setting.Speed);                 // constructor default kept
        Assert.Equal("기본", holder.Setting.Title);
        Assert.Equal(ItemKind.Structure, holder.Setting.Kind);
        // The ids name objects, and the type of the field decides what is stored: transforms here,
        // the object itself for Target and its SpriteRenderer for Art, though the last two both
        // say "#dolmen".
        Assert.Equal(["Level1", "Level2"], holder.Setting.Levels.Select(t => t.name));
        Assert.Equal("Dolmen", holder.Target!.name);
        Assert.Same(holder.Target.GetComponent<SpriteRenderer>(), holder.Art);
        Assert.Equal(30, holder.Art!.sortingOrder);
        Assert.Equal(1, holder.Art.sprite!.texture.width);
        Assert.Equal([1101, 1102], holder.Keys);
        Assert.Equal(new Vec3(1, 2, 3), holder.Offset);
        // The colour text is red, green, blue, alpha in hex: FF gives 1, and 80 is 128, so alpha
        // is 128/255, about 0.5.
        Assert.True(holder.Tint.ApproximatelyEquals(new ColorF(1, 0, 0, 128 / 255f)));
        Assert.Equal(11, holder.Hidden);

        Transform dolmen = root.transform.Find("Level1/Dolmen")!;
        Assert.True(dolmen.localPosition.ApproximatelyEquals(new Vec3(4.2f, -1.5f, -0.3f)));
        Assert.Equal(90f, dolmen.localEulerAngles.z, 2);
        Assert.Equal(3, dolmen.sceneObject.layer);
        Assert.Equal(new Vec3(2.1f, 1.4f, 0.2f), dolmen.GetComponent<BoxCollider>()!.size);
        // Find must also reach inactive children, or this line would fail on a null result.
        Assert.False(root.transform.Find("Level2")!.sceneObject.activeSelf);

        var slot = root.transform.Find("SlotCopy")!;
        var slotHolder = slot.GetComponent<StageHolder>()!;
        // The override has to be merged into the component from the nested template; adding a
        // second StageHolder would fail here.
        Assert.Single(slot.sceneObject.GetComponents<StageHolder>());
        // Three layers meet in one record: the class gives 90 and 2, the nested template changes
        // GameTime to 30, and the override changes Speed to 5 without resetting GameTime.
        Assert.Equal(30, slotHolder.Setting.GameTime);          // from the nested template
        Assert.Equal(5f, slotHolder.Setting.Speed);             // from the override
        Assert.NotNull(slot.Find("Icon"));
        Assert.Empty(_host.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void Instantiation_runs_all_creation_hooks_with_references_set_before_any_enable_hook()
    {
        _content.Write("Stages/Stage.tpl.json", Stage);
        _host.Resources.Load<Template>("Stages/Stage")!.Instantiate();
        // Parents come before children within each phase, and no enable hook runs until both
        // creation hooks are done. "Dolmen" in the first entry proves that the reference was set
        // before the hook; SlotCopy has no Target in its template.
        Assert.Equal(["create:Stage:Dolmen", "create:SlotCopy:no-target", "enable:Stage", "enable:SlotCopy"], StageHolder.Journal);
    }

    [Theory]
    [InlineData("[2, 3]", 2f, 3f, 1f)]
    [InlineData("{ \"x\": 2, \"y\": 3 }", 2f, 3f, 1f)]
    [InlineData("[2, 3, 0.5]", 2f, 3f, 0.5f)]
    public void A_two_dimensional_scale_keeps_depth_1_so_the_collider_stays_pickable(string scale, float x, float y, float z)
    {
        // With two dollar signs, double braces mark the inserted value and single braces stay
        // plain JSON.
        _content.Write("Stages/Scaled.tpl.json", $$"""
            { "name": "Big", "position": [3, 0, 0], "scale": {{scale}}, "components": [ { "type": "Vesk.Platform.BoxCollider" } ] }
            """);
        SceneObject big = _host.Resources.Load<Template>("Stages/Scaled")!.Instantiate();
        Assert.Equal(new Vec3(x, y, z), big.transform.localScale);
        // The ray passes 0.9 and 1.4 from the box's centre, so it tests the scaled width and
        // height. It also needs depth: a box scaled to 0 on z is not hit, so a missing third value
        // has to become 1.
        RaycastHit[] hits = Vesk.Platform.Physics.RaycastAll(new Ray(new Vec3(3.9f, 1.4f, -5), Vec3.forward));
        Assert.Same(big.transform, Assert.Single(hits).transform);
        Assert.Empty(_host.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_disabled_component_is_created_only_once_the_copy_is_whole_and_is_not_enabled()
    {
        _content.Write("Stages/Off.tpl.json", """
            { "name": "Stage", "components": [ { "type": "Vesk.Platform.Tests.Resources.StageHolder", "enabled": false, "Target": "#x" } ],
              "children": [ { "id": "x", "name": "X" } ] }
            """);
        SceneObject root = _host.Resources.Load<Template>("Stages/Off")!.Instantiate();
        // A disabled component still gets its creation hook, with Target already set, but no
        // enable entry follows.
        Assert.Equal(["create:Stage:X"], StageHolder.Journal);
        Assert.False(root.GetComponent<StageHolder>()!.enabled);
    }

    [Fact]
    public void A_creation_hook_that_copies_another_template_gets_a_whole_copy_enabled_once()
    {
        _content.Write("Stages/Spawn.tpl.json", """
            { "name": "Root", "components": [ { "type": "Vesk.Platform.Tests.Resources.Spawner", "SpawnPath": "Parts/Slot" } ],
              "children": [ { "name": "Kid", "components": [ { "type": "Vesk.Platform.Tests.Resources.StageHolder" } ] } ] }
            """);
        SceneObject root = _host.Resources.Load<Template>("Stages/Spawn")!.Instantiate();
        // Root's hook runs first and makes the whole Slot copy inside it, so Slot is created and
        // enabled before Kid's creation hook. The outer copy then enables just Root and Kid; a
        // second "enable:Slot" would mean that it had also picked up the spawned object.
        Assert.Equal(["create:Root", "create:Slot:no-target", "enable:Slot", "create:Kid:no-target", "enable:Root", "enable:Kid"], StageHolder.Journal);
        // Slot comes last because it was attached from the hook, when Kid was already in place.
        Assert.Equal(["Kid", "Slot"], root.transform.Children.Select(c => c.name));
        Assert.Equal(30, root.transform.Find("Slot")!.GetComponent<StageHolder>()!.Setting.GameTime);
    }

    [Fact]
    public void The_host_loads_the_engine_scene_as_a_template_and_a_missing_scene_is_an_error()
    {
        _content.Write("Scenes/Main.tpl.json", Stage);
        SceneObject scene = _host.LoadScene("Scenes/Main")!;
        Assert.Contains(scene, _host.Engine.Roots);
        Assert.Equal(["create:Stage:Dolmen", "create:SlotCopy:no-target", "enable:Stage", "enable:SlotCopy"], StageHolder.Journal);
        _host.RunFrames(1);
        Assert.True(scene.GetComponent<StageHolder>()!.isActiveAndEnabled);

        // A missing scene gives null and an error that names the path; nothing is thrown.
        Assert.Null(_host.LoadScene("Scenes/Nowhere"));
        Assert.True(_host.LogLines.Contains("Scenes/Nowhere", LogLevel.Error));
    }

    [Fact]
    public void Copies_go_under_a_parent_at_a_world_position_and_are_independent()
    {
        _content.Write("Stages/Stage.tpl.json", Stage);
        var parent = SceneObject.Create("Holder");
        // The parent's offset tells world from local placement: if (5, 5, 0) were taken as local,
        // the copy would end up at x = 105.
        parent.transform.position = new Vec3(100, 0, 0);
        Template t = _host.Resources.Load<Template>("Stages/Stage")!;
        SceneObject a = t.Instantiate(parent.transform, new Vec3(5, 5, 0));
        SceneObject b = t.Instantiate(parent.transform);
        Assert.Same(parent.transform, a.transform.parent);
        Assert.True(a.transform.position.ApproximatelyEquals(new Vec3(5, 5, 0)));
        // Changing one copy and reading 120 from the other shows that the Setting object is not
        // shared between them.
        a.GetComponent<StageHolder>()!.Setting.GameTime = 1;
        Assert.Equal(120, b.GetComponent<StageHolder>()!.Setting.GameTime);
        // Each copy's Target must point to the Dolmen within that copy.
        Assert.NotSame(a.GetComponent<StageHolder>()!.Target, b.GetComponent<StageHolder>()!.Target);
    }

    public static TheoryData<string, string, int, string> BadTemplates => new()
    {
        // template text, fragment the error must name, line, the field
        { "{ \"name\": \"A\",\n  \"components\": [ { \"type\": \"Vesk.Platform.Camera\" ]\n}", "JSON syntax error", 2, "" },
        { "{ \"name\": \"A\",\n \"components\": [\n { \"type\": \"No.Such.Behaviour\" } ] }", "unknown or disallowed component type", 3, "type" },
        { "{ \"name\": \"A\",\n \"components\": [\n { \"type\": \"System.IO.FileSystemWatcher\" } ] }", "unknown or disallowed component type", 3, "type" },
        { "{ \"name\": \"A\",\n \"components\": [ { \"type\": \"Vesk.Platform.Tests.Resources.StageHolder\",\n \"Target\": \"#nobody\" } ] }", "no object with id \"nobody\"", 3, "StageHolder.Target" },
        { "{ \"name\": \"A\",\n \"components\": [ { \"type\": \"Vesk.Platform.Tests.Resources.StageHolder\",\n \"Setting\": { \"GameTime\": \"soon\" } } ] }", "expected a number", 3, "StageHolder.Setting.GameTime" },
        { "{ \"name\": \"A\",\n \"components\": [ { \"type\": \"Vesk.Platform.SpriteRenderer\",\n\n \"sprite\": \"@Art/missing\" } ] }", "asset \"Art/missing\"", 4, "SpriteRenderer.sprite" },
        { "{ \"name\": \"A\",\n \"components\": [ { \"type\": \"Vesk.Platform.Tests.Resources.StageHolder\",\n \"Setting\": { \"Kind\": \"Castle\" } } ] }", "\"Castle\" is not a ItemKind", 3, "StageHolder.Setting.Kind" },
        { "{ \"name\": \"A\",\n \"components\": [\n { \"type\": \"Vesk.Platform.Log\" } ] }", "is not a concrete component class", 3, "type" },
        { "{ \"name\": \"A\",\n \"components\": [ { \"type\": \"Vesk.Platform.Tests.Resources.StageHolder\",\n \"Keys\": [1, \"two\"] } ] }", "expected a number", 3, "StageHolder.Keys" },
        { "{ \"name\": \"A\",\n \"components\": [ { \"type\": \"Vesk.Platform.Tests.Resources.StageHolder\",\n \"Offset\": true } ] }", "expected [x, y, z]", 3, "StageHolder.Offset" },
        { "{ \"name\": \"A\",\n \"components\": [ { \"type\": \"Vesk.Platform.SpriteRenderer\",\n \"sprite\": \"@../outside\" } ] }", "asset \"../outside\"", 3, "SpriteRenderer.sprite" },
        { "{ \"name\": \"A\",\n \"components\": [ { \"type\": \"Vesk.Platform.SpriteRenderer\",\n \"sprite\": \"@C:/Art/dot\" } ] }", "asset \"C:/Art/dot\"", 3, "SpriteRenderer.sprite" },
        { "{ \"name\": \"A\", \"children\": [\n\n { \"template\": \"/Parts/Slot\" } ] }", "template \"/Parts/Slot\" not found", 3, "template" },
        { "{ \"name\": \"A\", \"children\": [\n { \"template\": \"Parts/../../Parts/Slot\" } ] }", "not found", 2, "template" },
    };

    [Theory, MemberData(nameof(BadTemplates))]
    public void Bad_templates_give_an_error_with_file_line_and_field(string text, string fragment, int line, string field)
    {
        _content.Write("Bad/Broken.tpl.json", text);
        Template? t = _host.Resources.Load<Template>("Bad/Broken");
        // Some mistakes may show up on loading and others on copying. The null check allows for a
        // template that did not load, and the log is read after both steps.
        t?.Instantiate();
        // Picks the first error containing the fragment, so other errors may be logged as well
        // without failing the test.
        string? error = _host.LogLines.Messages(LogLevel.Error).FirstOrDefault(m => m.Contains(fragment));
        Assert.True(error is not null, "errors: " + string.Join(" | ", _host.LogLines.Messages(LogLevel.Error)));
        // Compares only the start of the message; for a blank field that is the file and line.
        Assert.StartsWith($"Bad/Broken.tpl.json:{line}: {field}", error);
    }

    [Fact]
    public void An_asset_path_climbing_out_of_the_content_root_is_refused_even_when_the_file_exists()
    {
        // Puts a real picture beside the content root, where "Art/../../outside" leads. The
        // missing sprite is then due to the refusal and not to an absent file.
        File.Copy(Path.Combine(_content.Root, "Art/dot.png"), Path.Combine(Path.GetDirectoryName(_content.Root)!, "outside.png"), overwrite: true);
        _content.Write("Bad/Climb.tpl.json", """
            { "name": "A", "components": [ { "type": "Vesk.Platform.SpriteRenderer", "sprite": "@Art/../../outside", "sortingOrder": 4 } ] }
            """);
        SceneObject a = _host.Resources.Load<Template>("Bad/Climb")!.Instantiate();
        var renderer = a.GetComponent<SpriteRenderer>()!;
        Assert.Null(renderer.sprite);
        Assert.Equal(4, renderer.sortingOrder);                 // the rest of the component is still filled
        Assert.True(_host.LogLines.Contains("refused path", LogLevel.Error));
    }

    [Fact]
    public void A_bad_component_is_skipped_and_the_rest_of_the_template_still_loads()
    {
        // The unknown component comes before the collider and the child, so finding both shows
        // that loading went on past the error.
        _content.Write("Bad/Partial.tpl.json", """
            { "name": "A", "components": [ { "type": "Nope.Nope" }, { "type": "Vesk.Platform.BoxCollider", "size": [3, 3, 3] } ],
              "children": [ { "name": "Child" } ] }
            """);
        SceneObject a = _host.Resources.Load<Template>("Bad/Partial")!.Instantiate();
        Assert.Equal(new Vec3(3, 3, 3), a.GetComponent<BoxCollider>()!.size);
        Assert.NotNull(a.transform.Find("Child"));
    }

    [Fact]
    public void A_template_that_contains_itself_stops_with_an_error()
    {
        _content.Write("Loop/Self.tpl.json", """{ "name": "Self", "children": [ { "template": "Loop/Self" } ] }""");
        // The template names itself as its child, so copying would never end without a depth
        // limit. Reaching the limit logs an error, and the outer copy is still returned.
        SceneObject s = _host.Resources.Load<Template>("Loop/Self")!.Instantiate();
        Assert.NotNull(s);
        Assert.True(_host.LogLines.Contains("nested deeper", LogLevel.Error));
    }
}
