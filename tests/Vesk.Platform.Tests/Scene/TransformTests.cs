/*
 * Checks the scene tree through its public calls: who may be a parent, how local values combine
 * into world values, what re-parenting keeps, and how objects are found and ordered. The tests
 * build small trees with Node, change one link or value, then compare the result with figures
 * worked out by hand. A headless host is made for each test and disposed after it, and it has to
 * exist before objects are created, because SceneObject.Create takes no host argument.
 */
using Vesk.Platform;

namespace Vesk.Platform.Tests.Scene;

public class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The roll is in degrees about z. Position, rotation and scale are written as local values
    /// once the parent is set, so they are read relative to that parent.
    /// </summary>
    private static Transform Node(string name, Transform? parent, Vec3 pos, float roll, Vec3 scale)
    {
        Transform t = SceneObject.Create(name, parent).transform;
        t.localPosition = pos;
        t.localRotation = Quat.Euler(0, 0, roll);
        t.localScale = scale;
        return t;
    }

    [Theory]
    [InlineData("set parent")]
    [InlineData("create under")]
    public void A_destroyed_object_or_a_descendant_cannot_be_a_parent(string how)
    {
        var gone = SceneObject.Create("Gone");
        SceneObject.DestroyImmediate(gone);
        var piece = SceneObject.Create("Piece");
        // Both ways of gaining a parent must refuse a destroyed one: moving an existing object and
        // creating a new one beneath it. The message has to name the refused parent, so its name
        // must still be readable after destruction.
        var ex = Assert.Throws<InvalidOperationException>(() =>
        {
            if (how == "set parent") piece.transform.SetParent(gone.transform);
            else SceneObject.Create("Late", gone.transform);
        });
        Assert.Contains("Gone", ex.Message);
        Assert.Null(piece.transform.parent);           // left where it was, still in the scene
        Assert.Contains(piece, _host.Engine.Roots);

        var root = SceneObject.Create("Root");
        var child = SceneObject.Create("Child", root.transform);
        // Accepting this would close a loop, Root under Child under Root, and a walk up the
        // parents would then not end.
        Assert.Throws<InvalidOperationException>(() => root.transform.SetParent(child.transform));
    }

    [Fact]
    public void World_values_compose_through_turned_and_scaled_parents()
    {
        Transform a = Node("A", null, new Vec3(10, 0, 0), 90, new Vec3(2, 3, 1));
        Transform b = Node("B", a, new Vec3(1, 1, 0), 30, new Vec3(0.5f, 0.5f, 1));
        Transform c = Node("C", b, new Vec3(2, 0, 0), 0, Vec3.one);

        // B: (10, 0) + turn90(2 * 1, 3 * 1) = (7, 2). C: B's 0.5 makes (1, 0), B's turn (cos 30, sin 30), A's uneven
        // scale (2 cos 30, 3 sin 30), A's turn and position: (7 - 1.5, 2 + 1.732).
        Assert.True(b.position.ApproximatelyEquals(new Vec3(7, 2, 0)), b.position.ToString());
        Assert.Equal(120f, b.eulerAngles.z, 2);
        var expectedC = new Vec3(5.5f, 2 + MathF.Sqrt(3), 0);
        Assert.True(c.position.ApproximatelyEquals(expectedC), c.position.ToString());
        // Scales multiply down the chain: A (2, 3, 1) times B (0.5, 0.5, 1) times C (1, 1, 1)
        // gives (1, 1.5, 1).
        Assert.True(c.lossyScale.ApproximatelyEquals(new Vec3(1, 1.5f, 1)));

        c.position = new Vec3(0, 0, 5);                  // setting world values goes back through the parents
        Assert.True(c.position.ApproximatelyEquals(new Vec3(0, 0, 5), 1e-3f), c.position.ToString());
        // Going out to world space and back must give the same point even under A's uneven scale,
        // which holds only if the inverse undoes position, turn and scale in the reverse order.
        Assert.True(a.InverseTransformPoint(a.TransformPoint(new Vec3(3, -4, 1))).ApproximatelyEquals(new Vec3(3, -4, 1), 1e-4f));
        c.rotation = Quat.Euler(0, 0, 45);
        Assert.Equal(45f, c.eulerAngles.z, 2);
        // B stands at 90 + 30 = 120 degrees in the world, so C needs 45 - 120 = -75 locally, which
        // is read back as 285 because the angle is reported in the range from 0 to 360.
        Assert.Equal(45f - 120f + 360f, c.localEulerAngles.z, 2);

        // With A at the origin, B is turn90(2 * 1, 3 * 1) = (-3, 2). A stale cache would still
        // give (7, 2).
        a.localPosition = new Vec3(0, 0, 0);             // moving an ancestor moves the cached world values
        Assert.True(b.position.ApproximatelyEquals(new Vec3(-3, 2, 0)), b.position.ToString());
    }

    /// <summary>
    /// Parent scales are uniform on purpose: an uneven parent scale combined with a turn can shear
    /// a child, and a position, rotation and scale cannot express that, so the world pose could not
    /// be kept.
    /// </summary>
    public static TheoryData<string, Vec3, float, float, Vec3, float, float> Moves => new()
    {
        // from parent (position, roll, uniform scale) to parent (position, roll, uniform scale)
        { "root to turned and scaled", Vec3.zero, 0, 1, new Vec3(10, -2, 1), 90, 2 },
        { "turned to counter-turned", new Vec3(3, 3, 0), 45, 0.5f, new Vec3(-4, 1, 0), -60, 3 },
        { "scaled to a mirror-free shrink", new Vec3(0, 5, 0), 180, 4, new Vec3(1, 1, 1), 10, 0.25f },
    };

    [Theory, MemberData(nameof(Moves))]
    public void Set_parent_keeping_the_world_pose_keeps_position_rotation_and_scale(string name, Vec3 p1, float r1, float s1, Vec3 p2, float r2, float s2)
    {
        Transform from = Node("From", null, p1, r1, new Vec3(s1, s1, s1));
        Transform to = Node("To", null, p2, r2, new Vec3(s2, s2, s2));
        Transform child = Node("Child", from, new Vec3(1, 2, 0.5f), 20, new Vec3(1, 2, 1));
        Vec3 pos = child.position, scale = child.lossyScale;
        Quat rot = child.rotation;

        // In the first row the child stands at (1, 2, 0.5) in the world. Relative to the new
        // parent that is (-9, 4, -0.5), turned back by 90 degrees (4, 9, -0.5), and divided by 2
        // the local position (2, 4.5, -0.25).
        child.SetParent(to, worldPositionStays: true);
        Assert.Same(to, child.parent);
        Assert.True(child.position.ApproximatelyEquals(pos, 1e-3f), $"{name}: {child.position} vs {pos}");
        Assert.True(child.rotation.ApproximatelyEquals(rot, 0.05f), $"{name}: rotation");
        Assert.True(child.lossyScale.ApproximatelyEquals(scale, 1e-3f), $"{name}: {child.lossyScale} vs {scale}");

        Vec3 local = child.localPosition;
        child.SetParent(from, worldPositionStays: false);
        // Compared without a tolerance, since this mode keeps the local numbers as they are and
        // lets the world pose change with the parent.
        Assert.Equal(local, child.localPosition);
        Assert.True(child.position.ApproximatelyEquals(from.TransformPoint(local), 1e-3f));
    }

    /// <summary>A transform kind of its own, as a user-interface layer adds.</summary>
    public sealed class PanelTransform : Transform
    {
        public int taken;
        /// <summary>
        /// Counts the handovers, so the test can show that adding the component runs this hook
        /// exactly once. The base call keeps the inherited handover in place.
        /// </summary>
        internal override void TakeOver(Transform old) { base.TakeOver(old); taken++; }
    }

    [Fact]
    public void A_transform_kind_that_replaces_the_plain_one_keeps_parent_children_sibling_order_and_pose()
    {
        Transform root = Node("Root", null, new Vec3(1, 0, 0), 0, Vec3.one);
        Node("First", root, Vec3.zero, 0, Vec3.one);
        Transform mid = Node("Mid", root, new Vec3(0, 2, 0), 90, new Vec3(2, 2, 2));
        Node("Last", root, Vec3.zero, 0, Vec3.one);
        Transform kid = Node("Kid", mid, new Vec3(1, 0, 0), 0, Vec3.one);
        Transform kid2 = Node("Kid2", mid, new Vec3(0, 1, 0), 0, Vec3.one);
        // Kid's world position is Root (1, 0, 0) + Mid (0, 2, 0) + turn90(2 * 1, 0) = (1, 4, 0).
        // It must survive the replacement, and moving the panel up by 1 must then give (1, 5, 0).
        Vec3 kidWorld = kid.position;

        // From here on mid refers to the replaced transform. It is used only to reach its scene
        // object, which must still work after the handover.
        var panel = mid.sceneObject.AddComponent<PanelTransform>();

        Assert.Equal(1, panel.taken);
        Assert.Same(panel, mid.sceneObject.transform);
        Assert.Same(panel, mid.sceneObject.GetComponent<Transform>());
        Assert.Single(mid.sceneObject.Components.OfType<Transform>());
        Assert.Same(root, panel.parent);
        Assert.Equal(["First", "Mid", "Last"], root.Children.Select(c => c.name));
        Assert.Same(panel, root.GetChild(1));
        Assert.Equal(1, panel.GetSiblingIndex());
        Assert.Equal([kid, kid2], panel.Children);
        Assert.All(panel.Children, c => Assert.Same(panel, c.parent));
        Assert.Equal(new Vec3(0, 2, 0), panel.localPosition);
        Assert.Equal(90f, panel.localEulerAngles.z, 2);
        Assert.True(kid.position.ApproximatelyEquals(kidWorld), kid.position.ToString());
        Assert.Same(kid, SceneObject.Find("Root/Mid/Kid")!.transform);

        panel.localPosition = new Vec3(0, 3, 0);     // children follow the new transform, not the old one
        Assert.True(kid.position.ApproximatelyEquals(kidWorld + new Vec3(0, 1, 0)), kid.position.ToString());
    }

    [Fact]
    public void Find_by_name_or_path_and_sibling_order()
    {
        Transform root = Node("Stage", null, Vec3.zero, 0, Vec3.one);
        Transform level = Node("Level1", root, Vec3.zero, 0, Vec3.one);
        Transform dolmen = Node("Dolmen", level, Vec3.zero, 0, Vec3.one);
        Transform second = Node("Level2", root, Vec3.zero, 0, Vec3.one);

        Assert.Same(level, root.Find("Level1"));
        Assert.Same(dolmen, root.Find("Level1/Dolmen"));
        Assert.Null(root.Find("Dolmen"));                  // a name is looked up among the children only
        Assert.Null(root.Find("Level1/Nobody"));
        Assert.Same(dolmen.sceneObject, SceneObject.Find("Stage/Level1/Dolmen"));
        Assert.Same(root.sceneObject, SceneObject.Find("Stage"));
        // The scene-wide search starts at the roots, so a child's bare name finds nothing; its
        // path from the root is needed.
        Assert.Null(SceneObject.Find("Level1"));

        second.SetAsFirstSibling();
        Assert.Equal(["Level2", "Level1"], root.Children.Select(c => c.name));
        // Moving Level1 to index 0 pushes Level2 back to 1, so sibling indices stay without gaps
        // or duplicates.
        level.SetSiblingIndex(0);
        Assert.Equal([0, 1], new[] { level.GetSiblingIndex(), second.GetSiblingIndex() });
    }
}
