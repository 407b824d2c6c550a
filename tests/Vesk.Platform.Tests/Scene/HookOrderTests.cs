/*
 * Checks when the scene runs a behaviour's hooks: on adding, activating, enabling, moving and
 * destroying, and when a hook itself changes the scene while such a walk is under way. Make and
 * Acting build objects whose recorders write "name.hook" entries to the static
 * HookRecorder.Journal, which the tests compare with an expected list. The constructor clears that
 * list because it outlives each test instance, and several tests clear it again after a first
 * frame so that only the step under test remains. Destroy needs a RunFrames call to take effect,
 * while DestroyImmediate and SetActive act within the call.
 */
using Vesk.Platform;

namespace Vesk.Platform.Tests.Scene;

public class HookOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public HookOrderTests() => HookRecorder.Journal.Clear();
    public void Dispose() => _host.Dispose();

    private static SceneObject Make(string name, Transform? parent = null, bool active = true)
    {
        var o = SceneObject.Create(name, parent);
        // The active flag is set before the component is added, so with active false no hook runs
        // until something activates the object.
        o.SetActive(active);
        o.AddComponent<HookRecorder>();
        return o;
    }

    /// <summary>An object with an <see cref="ActingRecorder"/> whose hooks act once; activated after the actions are set.</summary>
    private static SceneObject Acting(string name, Transform? parent, Action<ActingRecorder>? onCreate = null, Action<ActingRecorder>? onEnable = null, bool active = true)
    {
        var o = SceneObject.Create(name, parent);
        // Switched off first, because adding to an active object runs the creation and enable
        // hooks at once, before the delegates below could be set. With active true and active
        // ancestors, the last SetActive call runs both hooks before this method returns.
        o.SetActive(false);
        var r = o.AddComponent<ActingRecorder>();
        r.OnCreateDo = onCreate;
        r.OnEnableDo = onEnable;
        o.SetActive(active);
        return o;
    }

    /// <summary>Scenario -> the hooks it must run, in order. Each builds on a fresh host.</summary>
    public static TheoryData<string, Action<HeadlessHost>, string[]> Cases => new()
    {
        { "added to an active object", _ => Make("A"), ["A.create", "A.enable"] },
        { "added to an inactive object waits for its activation", _ => { var o = Make("A", active: false); HookRecorder.Journal.Add("--"); o.SetActive(true); }, ["--", "A.create", "A.enable"] },
        { "enabled flag toggled", _ => { var r = Make("A").GetComponent<HookRecorder>()!; r.enabled = false; r.enabled = true; }, ["A.create", "A.enable", "A.disable", "A.enable"] },
        { "parent deactivated then reactivated", _ => { var p = Make("P"); Make("C", p.transform); p.SetActive(false); p.SetActive(true); },
            ["P.create", "P.enable", "C.create", "C.enable", "P.disable", "C.disable", "P.enable", "C.enable"] },
        { "inactive child stays quiet when its parent activates", _ => { var p = Make("P", active: false); Make("C", p.transform, active: false); p.SetActive(true); }, ["P.create", "P.enable"] },
        { "moved under an inactive parent", _ => { var p = Make("P", active: false); var c = Make("C"); c.transform.SetParent(p.transform); }, ["C.create", "C.enable", "C.disable"] },
        { "destroyed now", _ => { var p = Make("P"); Make("C", p.transform); SceneObject.DestroyImmediate(p); },
            ["P.create", "P.enable", "C.create", "C.enable", "C.disable", "C.destroy", "P.disable", "P.destroy"] },
        { "a disabled component is destroyed without a disable hook", _ => { var r = Make("A").GetComponent<HookRecorder>()!; r.enabled = false; SceneObject.DestroyImmediate(r); },
            ["A.create", "A.enable", "A.disable", "A.destroy"] },
        { "never-activated object destroyed runs no hooks", _ => SceneObject.DestroyImmediate(Make("A", active: false)), [] },
        { "moved from an inactive parent to an active one", _ => { var p = Make("P", active: false); var c = Make("C", p.transform); c.transform.SetParent(null); },
            ["C.create", "C.enable"] },
        { "an enable hook that deactivates its own object", _ => Acting("A", null, onEnable: r => r.sceneObject.SetActive(false)), ["A.create", "A.enable", "A.disable"] },
        { "an enable hook that deactivates the parent stops the enables still to come", _ =>
            { var p = Make("P", active: false); Acting("C1", p.transform, onEnable: _ => p.SetActive(false)); Make("C2", p.transform); p.SetActive(true); },
            ["P.create", "C1.create", "C2.create", "P.enable", "C1.enable", "P.disable", "C1.disable"] },
        { "an enable hook that destroys its object now leaves the next sibling enabled", _ =>
            { var p = Make("P", active: false); Acting("C1", p.transform, onEnable: r => SceneObject.DestroyImmediate(r.sceneObject)); Make("C2", p.transform); p.SetActive(true); },
            ["P.create", "C1.create", "C2.create", "P.enable", "C1.enable", "C1.disable", "C1.destroy", "C2.enable"] },
        { "a creation hook that moves its object out still gets its enable hook", _ =>
            { var p = Make("P", active: false); Acting("C1", p.transform, onCreate: r => r.transform.SetParent(null)); Make("C2", p.transform); p.SetActive(true); },
            ["P.create", "C1.create", "C1.enable", "C2.create", "P.enable", "C2.enable"] },
        { "a creation hook that deactivates its object holds back the next component's creation", _ =>
            { var o = Acting("A", null, onCreate: r => r.sceneObject.SetActive(false), active: false); o.AddComponent<HookRecorder>().Tag = "B"; o.SetActive(true); HookRecorder.Journal.Add("--"); o.SetActive(true); },
            ["A.create", "--", "B.create", "A.enable", "B.enable"] },
        { "a creation hook that adds a component", _ => Acting("A", null, onCreate: r => r.sceneObject.AddComponent<RecorderB>()),
            ["A.create", "B.create", "B.enable", "A.enable"] },
        { "parent and child destroyed in the same frame tear down once, children first", h =>
            { var p = Make("P"); var c = Make("C", p.transform); SceneObject.Destroy(c); SceneObject.Destroy(p); SceneObject.Destroy(c); HookRecorder.Journal.Add("--"); h.RunFrames(1); },
            ["P.create", "P.enable", "C.create", "C.enable", "--", "P.start", "C.start", "P.update", "C.update", "C.disable", "C.destroy", "P.disable", "P.destroy"] },
        { "a disable hook that destroys its object now while it is being destroyed", h =>
            { var o = Acting("A", null); o.GetComponent<ActingRecorder>()!.OnDisableDo = r => SceneObject.DestroyImmediate(r.sceneObject); SceneObject.Destroy(o); h.RunFrames(1); },
            ["A.create", "A.enable", "A.start", "A.update", "A.disable", "A.destroy"] },
        { "a disable hook that destroys its parent now during the parent's teardown", _ =>
            { var p = Make("P"); Acting("C", p.transform).GetComponent<ActingRecorder>()!.OnDisableDo = _ => SceneObject.DestroyImmediate(p); SceneObject.DestroyImmediate(p); },
            ["P.create", "P.enable", "C.create", "C.enable", "C.disable", "C.destroy", "P.disable", "P.destroy"] },
        { "a throwing creation or enable hook stops only itself", _ =>
            { var p = Make("P", active: false); Acting("C1", p.transform, onCreate: _ => throw new InvalidOperationException("create failed"), onEnable: _ => throw new InvalidOperationException("enable failed")); Make("C2", p.transform); p.SetActive(true); },
            ["P.create", "C1.create", "C2.create", "P.enable", "C1.enable", "C2.enable"] },
        { "start runs once across re-enables", h => { var r = Make("A").GetComponent<HookRecorder>()!; h.RunFrames(1); r.enabled = false; r.enabled = true; h.RunFrames(1); },
            ["A.create", "A.enable", "A.start", "A.update", "A.disable", "A.enable", "A.update"] },
    };

    /// <summary>
    /// xUnit builds a new instance for each row, so every scenario starts with an empty journal and
    /// its own host; the host is passed in because the table is static. Rows that never call
    /// RunFrames see only the hooks that the scene calls run directly. As an example of deferred
    /// teardown, destroying C, P and C again before one frame still gives one disable and one
    /// destroy for each, C first, after both have updated.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void Hooks_run_in_order(string scenario, Action<HeadlessHost> act, string[] expected)
    {
        act(_host);
        // The whole sequence must match, with no extra entries; the message carries the scenario
        // and the actual hooks, since the boolean alone would not show where they differ.
        Assert.True(expected.SequenceEqual(HookRecorder.Journal), $"{scenario}: got [{string.Join(", ", HookRecorder.Journal)}]");
    }

    [Fact]
    public void Adding_to_an_active_object_creates_and_enables_at_once_then_starts_before_the_first_update()
    {
        Make("A");
        Assert.Equal(["A.create", "A.enable"], HookRecorder.Journal);
        // Start waits for the first frame and runs just before that frame's update; the second
        // frame adds only an update.
        _host.RunFrames(2);
        Assert.Equal(["A.create", "A.enable", "A.start", "A.update", "A.update"], HookRecorder.Journal);
    }

    [Fact]
    public void Activating_a_subtree_runs_every_creation_hook_before_any_enable_hook_parents_first()
    {
        var root = SceneObject.Create("Root");
        root.SetActive(false);
        // P and C are active themselves but sit under an inactive root, so adding their recorders
        // runs nothing yet.
        var p = SceneObject.Create("P", root.transform); p.AddComponent<HookRecorder>();
        var c = SceneObject.Create("C", p.transform); c.AddComponent<HookRecorder>();
        Assert.Empty(HookRecorder.Journal);

        // Creation hooks run for the whole subtree before the first enable hook, so P's enable
        // hook can rely on C having been created.
        root.SetActive(true);
        Assert.Equal(["P.create", "C.create", "P.enable", "C.enable"], HookRecorder.Journal);

        HookRecorder.Journal.Clear();
        // Deactivation goes parent first as well, unlike destruction, which goes children first.
        root.SetActive(false);
        Assert.Equal(["P.disable", "C.disable"], HookRecorder.Journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_runs_children_first()
    {
        var p = Make("P");
        Make("C", p.transform);
        _host.RunFrames(1);
        HookRecorder.Journal.Clear();

        // Destroy only schedules: the object stays undestroyed and silent until the next frame,
        // where it still gets an update before the teardown.
        SceneObject.Destroy(p);
        Assert.Empty(HookRecorder.Journal);
        Assert.False(p.isDestroyed);
        _host.RunFrames(1);
        Assert.Equal(["P.update", "C.update", "C.disable", "C.destroy", "P.disable", "P.destroy"], HookRecorder.Journal);
        Assert.True(p.isDestroyed);
        Assert.DoesNotContain(p, _host.Engine.Roots);
    }

    [Theory]
    [InlineData("moves its object")]      // a piece that returns to a holder when it goes
    [InlineData("toggles its enabled flag")]
    public void A_disable_hook_run_by_destruction_cannot_bring_its_behaviour_back(string action)
    {
        var holder = SceneObject.Create("Holder");
        var o = Acting("A", SceneObject.Create("Level").transform);
        var r = o.GetComponent<ActingRecorder>()!;
        // Outside a teardown either action could lead to an enable: one moves the object under the
        // active Holder, the other switches the flag back on. ActingRecorder clears the delegate
        // before invoking it, so a nested disable could not repeat the action.
        r.OnDisableDo = action == "moves its object"
            ? self => self.transform.SetParent(holder.transform)
            : self => { self.enabled = false; self.enabled = true; };
        _host.RunFrames(1);
        HookRecorder.Journal.Clear();

        SceneObject.Destroy(o);
        _host.RunFrames(3);
        Assert.Equal(["A.update", "A.disable", "A.destroy"], HookRecorder.Journal); // no enable, no steps after
        // One update is from the frame before Destroy and one from the frame that ends with the
        // teardown; the two later frames add none.
        Assert.Equal(2, r.Updates);
        Assert.False(r.isActiveAndEnabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_child_that_a_disable_hook_puts_under_its_dying_object_goes_with_it(bool immediate)
    {
        var o = Acting("A", SceneObject.Create("Level").transform);
        SceneObject? spark = null;
        // Spark is made while its parent is already being torn down. It is active, so its creation
        // and enable hooks run at once, and the teardown must then pick up the new child.
        o.GetComponent<ActingRecorder>()!.OnDisableDo = self => spark = Make("Spark", self.transform);
        _host.RunFrames(1);
        HookRecorder.Journal.Clear();

        // The immediate path tears down inside this call, the deferred one at the end of the next
        // frame; both must give the same four Spark entries.
        if (immediate) SceneObject.DestroyImmediate(o); else SceneObject.Destroy(o);
        _host.RunFrames(2);
        Assert.True(spark!.isDestroyed);
        Assert.Equal(["Spark.create", "Spark.enable", "Spark.disable", "Spark.destroy"], HookRecorder.Journal.Where(j => j.StartsWith("Spark")));
        Assert.DoesNotContain(spark, _host.Engine.Roots);
    }

    [Fact]
    public void A_component_a_disable_hook_adds_to_its_dying_object_goes_with_it()
    {
        var o = Acting("A", null);
        HookRecorder? added = null;
        // The new component is created and enabled inside the hook, then disabled and destroyed
        // with the object. It never reaches a frame's steps, so it gets no start and Updates stays
        // 0.
        o.GetComponent<ActingRecorder>()!.OnDisableDo = self => added = self.sceneObject.AddComponent<RecorderB>();
        _host.RunFrames(1);
        HookRecorder.Journal.Clear();

        SceneObject.Destroy(o);
        _host.RunFrames(3);
        Assert.True(added!.isDestroyed);
        Assert.Equal(["B.create", "B.enable", "B.disable", "B.destroy"], HookRecorder.Journal.Where(j => j.StartsWith("B.")));
        Assert.Equal(0, added.Updates);
    }

    [Fact]
    public void A_disable_hook_that_destroys_several_sibling_components_at_once_does_not_break_the_teardown()
    {
        var o = Acting("A", null);
        o.AddComponent<RecorderB>();
        o.AddComponent<RecorderB>();
        var last = o.AddComponent<ActingRecorder>(); // torn down first (last to first)
        last.Tag = "Z";
        // Runs while the teardown is going through this object's components, so both B components
        // are destroyed ahead of their turn. The teardown must neither fail on them nor run their
        // hooks again.
        last.OnDisableDo = self => { foreach (RecorderB b in self.sceneObject.GetComponents<RecorderB>()) SceneObject.DestroyImmediate(b); };
        _host.RunFrames(1);

        SceneObject.Destroy(o);
        _host.RunFrames(1);
        Assert.True(o.isDestroyed);
        Assert.All(o.Components.OfType<HookRecorder>(), c => Assert.True(c.isDestroyed));
        // One destroy entry for each of the two B components; tearing one down twice would raise
        // the count.
        Assert.Equal(2, HookRecorder.Journal.Count(j => j == "B.destroy"));
    }

    [Fact]
    public void An_object_a_disable_hook_moves_out_of_a_deactivating_subtree_into_a_hidden_place_is_disabled_too()
    {
        var hidden = SceneObject.Create("Pool");
        hidden.SetActive(false);
        var level = SceneObject.Create("Level");
        var a = Acting("A", level.transform);
        // In a later branch: the deactivation walk has not reached its parent when A moves it.
        var b = Make("B", SceneObject.Create("C", level.transform).transform);
        // B leaves an active branch of Level for the inactive Pool while Level is being switched
        // off, so the walk no longer meets it under C. It must still get exactly one disable hook.
        a.GetComponent<ActingRecorder>()!.OnDisableDo = _ => b.transform.SetParent(hidden.transform);
        _host.RunFrames(1);
        HookRecorder.Journal.Clear();

        level.SetActive(false);
        Assert.Equal(["A.disable", "B.disable"], HookRecorder.Journal);
        _host.RunFrames(1);
        // The single update is from the frame before the deactivation; a B left enabled would have
        // counted a second one.
        Assert.Equal(1, b.GetComponent<HookRecorder>()!.Updates);
        // Activating Pool enables B without another creation hook, since B was already created.
        hidden.SetActive(true);
        Assert.Equal(["A.disable", "B.disable", "B.enable"], HookRecorder.Journal);
    }

    [Fact]
    public void Disabled_component_is_created_but_not_enabled_and_a_disabled_start_waits_for_the_enable()
    {
        var parked = SceneObject.Create("Parked");
        parked.SetActive(false);
        var r = parked.AddComponent<HookRecorder>();
        // The flag is cleared while the object is inactive, so activation finds a disabled
        // component: it runs the creation hook but holds back the enable, and the next frame runs
        // neither start nor update.
        r.enabled = false;
        parked.SetActive(true);
        Assert.Equal(["Parked.create"], HookRecorder.Journal);
        _host.RunFrames(1);
        Assert.Equal(["Parked.create"], HookRecorder.Journal);
        // Setting the flag runs the enable hook, and the next frame runs the held-back start
        // before the update.
        r.enabled = true;
        _host.RunFrames(1);
        Assert.Equal(["Parked.create", "Parked.enable", "Parked.start", "Parked.update"], HookRecorder.Journal);
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_the_object_path_and_other_behaviours_still_run()
    {
        var bad = SceneObject.Create("Bad", SceneObject.Create("Holder").transform);
        bad.AddComponent<Throwing>();
        var good = Make("Good");
        _host.RunFrames(3);
        // Bad throws in its update in these frames, yet Good gets all three of its own, so an
        // exception ends only the hook that raised it and not the frame.
        Assert.Equal(3, good.GetComponent<HookRecorder>()!.Updates);
        Assert.True(_host.LogLines.Contains("Holder/Bad", LogLevel.Error));

        var parent = SceneObject.Create("Level");
        // The exception is raised inside Acting's SetActive call but does not reach the test; it
        // appears as a single error message holding the object path, the kind of hook and the
        // exception text.
        Acting("Piece", parent.transform, onEnable: _ => throw new InvalidOperationException("enable failed"));
        Assert.Single(_host.LogLines.Messages(LogLevel.Error), m => m.Contains("Level/Piece") && m.Contains("enable hook") && m.Contains("enable failed"));
    }

    private sealed class Throwing : ScriptBehaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
