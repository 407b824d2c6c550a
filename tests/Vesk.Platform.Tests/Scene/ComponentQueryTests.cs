/*
 * Checks which components the scene lookups return, and in what order, when searching down through
 * children and up through ancestors. Each test builds a small tree through Node, whose recorder
 * tags identify the hits, and compares tags or instances. The headless host supplies the scene and
 * runs the frames that deferred destruction waits for; it is disposed after each test.
 */
using Vesk.Platform;

namespace Vesk.Platform.Tests.Scene;

public class ComponentQueryTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private static SceneObject Node(string name, SceneObject? parent, bool active = true)
    {
        var o = SceneObject.Create(name, parent?.transform);
        o.AddComponent<HookRecorder>().Tag = name;
        o.SetActive(active);
        return o;
    }

    [Fact]
    public void Children_are_searched_depth_first_in_child_order_and_inactive_ones_only_when_asked()
    {
        SceneObject root = Node("R", null);
        SceneObject a = Node("A", root);
        Node("A1", a);
        SceneObject off = Node("Off", a, active: false);
        // OffKid keeps its own active flag; the plain search leaves it out because its parent Off
        // is inactive.
        Node("OffKid", off);
        Node("B", root);

        Assert.Equal(["R", "A", "A1", "B"], root.GetComponentsInChildren<HookRecorder>().Select(r => r.Tag));
        Assert.Equal(["R", "A", "A1", "Off", "OffKid", "B"], root.GetComponentsInChildren<HookRecorder>(includeInactive: true).Select(r => r.Tag));
        Assert.Null(off.GetComponentInChildren<HookRecorder>());
        Assert.Equal("Off", off.GetComponentInChildren<HookRecorder>(includeInactive: true)!.Tag);

        // The list starts with a null entry, so the two expected tags hold only if the call
        // empties the list before filling it.
        var results = new List<HookRecorder> { null! };
        a.GetComponentsInChildren(results);
        Assert.Equal(["A", "A1"], results.Select(r => r.Tag));
    }

    [Fact]
    public void The_nearest_ancestor_answers_and_destroyed_components_are_not_found()
    {
        SceneObject root = Node("R", null);
        root.AddComponent<BoxCollider>();
        SceneObject mid = Node("M", root);
        var midBox = mid.AddComponent<BoxCollider>();
        SceneObject leaf = Node("L", mid);

        Assert.Same(midBox, leaf.GetComponentInParent<BoxCollider>());
        // With the nearer collider gone, the same lookup climbs past M and finds the one on R.
        SceneObject.DestroyImmediate(midBox);
        Assert.Same(root.GetComponent<BoxCollider>(), leaf.GetComponentInParent<BoxCollider>());

        var recorder = leaf.GetComponent<HookRecorder>()!;
        SceneObject.Destroy(recorder);
        Assert.Same(recorder, leaf.GetComponent<HookRecorder>());   // still there until the end of the frame
        _host.RunFrames(1);
        Assert.Null(leaf.GetComponent<HookRecorder>());
        Assert.Equal(["R", "M"], root.GetComponentsInChildren<HookRecorder>().Select(r => r.Tag));
    }
}
