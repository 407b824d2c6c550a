/*
 * Checks the static list helpers of VWindow_base, which copy an entry template into a container,
 * list the entries and remove them again. The constructor loads the template and makes the
 * container, and Add puts in a numbered entry so that tests can tell them apart. Removal has two
 * stages that the tests separate by running a frame: what changes at once and what is destroyed at
 * frame end.
 */
using Vesk.Platform;

namespace Vesk.Tests.presentation;

public sealed class VWindowListItemTests : PresentationHost
{
    private readonly Template _entry;
    private readonly Transform _content;

    public VWindowListItemTests()
    {
        _entry = Host.Resources.Load<Template>("Assets/ListItem")!;
        var content = new SceneObject("Content");
        // Away from the origin on purpose, so that local and world positions of an entry differ.
        content.transform.position = new Vec3(100, 50, 0);
        _content = content.transform;
    }

    private TestListItem Add(int number)
    {
        TestListItem item = VWindow_base.AddListItem<TestListItem>(_entry, _content)!;
        item.number = number;
        return item;
    }

    [Fact]
    public void An_added_entry_is_enabled_under_the_container_at_its_origin_with_scale_one_unless_kept()
    {
        TestListItem item = Add(1);
        Assert.Same(_content, item.transform.parent);
        Assert.True(item.isActiveAndEnabled);
        Assert.Equal(Vec3.zero, item.transform.localPosition);
        Assert.Equal(Vec3.one, item.transform.localScale);

        TestListItem kept = VWindow_base.AddListItem<TestListItem>(_entry, _content, resetTM: false)!;
        // With resetTM off the copy keeps its world position at the origin, which is (-100, -50,
        // 0) seen from the container, and its own scale of 2.
        Assert.Equal(new Vec3(-100, -50, 0), kept.transform.localPosition);
        Assert.Equal(new Vec3(2, 2, 2), kept.transform.localScale);
    }

    [Fact]
    public void An_entry_template_without_the_component_adds_nothing()
    {
        Assert.Null(VWindow_base.AddListItem<Marker>(_entry, _content));
        Assert.Equal(0, _content.childCount);
        Host.RunFrames(1);
        // The copy made to look for the component must not stay behind as a loose root object.
        Assert.DoesNotContain(Host.Engine.Roots, r => r.name == "Entry");
    }

    [Fact]
    public void A_destroyed_container_is_refused_before_anything_is_copied()
    {
        int rootsBefore = Host.Engine.Roots.Count;
        SceneObject.DestroyImmediate(_content.sceneObject);

        var error = Assert.Throws<InvalidOperationException>(() => VWindow_base.AddListItem<TestListItem>(_entry, _content));
        Assert.Contains("Content", error.Message);
        // One root fewer is the destroyed container itself; a copy made before the refusal would
        // bring the count back up.
        Assert.Equal(rootsBefore - 1, Host.Engine.Roots.Count);
        Assert.DoesNotContain(Host.Engine.Roots, r => r.name == "Entry");
    }

    [Fact]
    public void Listing_reads_the_child_count_at_each_step_and_skips_children_without_the_component()
    {
        Add(1);
        new SceneObject("Divider").transform.SetParent(_content);
        Add(2);
        var seen = new List<int>();
        foreach (TestListItem item in VWindow_base.GetListItems<TestListItem>(_content))
        {
            seen.Add(item.number);
            // Entry 3 is added behind the divider and entry 2 while the loop is running, and is
            // still reached because the count is read anew at each step.
            if (item.number == 1) Add(3);
        }
        Assert.Equal([1, 2, 3], seen);
    }

    [Fact]
    public void Removing_destroys_matching_entries_at_frame_end_and_clearing_empties_the_container_at_once()
    {
        TestListItem one = Add(1), two = Add(2), three = Add(3);
        VWindow_base.RemoveListItem<TestListItem>(_content, i => i.number != 2);
        Host.RunFrames(1);
        Assert.True(one.isDestroyed && three.isDestroyed);
        Assert.False(two.isDestroyed);

        VWindow_base.ClearListItem(_content);
        // Entries leave the container immediately, although they are destroyed only when the frame
        // has run.
        Assert.Equal(0, _content.childCount);
        Host.RunFrames(1);
        Assert.True(two.isDestroyed);
    }

    [Fact]
    public void Clearing_a_hidden_container_does_not_wake_its_entries_on_their_way_out()
    {
        TestListItem one = Add(1), two = Add(2);
        _content.sceneObject.SetActive(false);
        VWindow_base.ClearListItem(_content);
        Assert.Equal(0, _content.childCount);
        // Each entry was enabled once, when it was added. Taking an active entry out from under a
        // hidden parent would make it active again and raise the count to 2.
        Assert.Equal((1, 1), (one.enables, two.enables)); // no enable hook for entries that are going
        Assert.False(one.isActiveAndEnabled);
        Host.RunFrames(1);
        Assert.True(one.isDestroyed && two.isDestroyed);
    }
}
