/*
 * Covers how VSceneManager registers, switches and removes scenes, and how a VScene creates, fills
 * and clears its group objects. Load puts a scene template into the host and hands back the
 * manager found in VSceneManager.Instance, and Scene looks up a registered scene by name. Scenes
 * write their enabling and disabling to the static RecordingScene.Journal, from which the tests
 * read the order of events. Most outcomes are then compared with VScene.Current and the active
 * flags of the scene objects.
 */
using Vesk.Platform;

namespace Vesk.Tests.presentation;

public sealed class VSceneManagerTests : PresentationHost
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this empties the static journal each time;
    /// otherwise entries of an earlier test would end up in the exact comparisons below.
    /// </summary>
    public VSceneManagerTests() => RecordingScene.Journal.Clear();

    /// <summary>
    /// Loading must come first, because it is what makes Instance available. The null-forgiving
    /// operator checks nothing: a template without a manager would only show up as a null reference
    /// at first use.
    /// </summary>
    private VSceneManager Load(string template)
    {
        Host.LoadScene("Scenes/" + template);
        return VSceneManager.Instance!;
    }

    private static VScene Scene(VSceneManager m, string name) => m.FindScene(name)!;

    [Fact]
    public void Creation_registers_nested_scenes_disables_all_but_the_start_scene_and_the_first_frame_changes_nothing()
    {
        VSceneManager m = Load("TwoScenes");
        Assert.Equal(["Lobby", "GameScene"], m.Scenes.Keys);
        Assert.False(Scene(m, "GameScene").sceneObject.activeSelf);
        Assert.Same(Scene(m, "Lobby"), VScene.Current);
        Assert.Same(Scene(m, "Lobby"), m.StartScene);

        // The single journal entry shows two things: GameScene never reported an enable or a
        // disable while being switched off, and running frames does not enable Lobby a second
        // time.
        Host.RunFrames(2);
        Assert.Equal(["enable Lobby"], RecordingScene.Journal);
        Assert.Same(Scene(m, "Lobby"), m.ActiveScene);
    }

    [Fact]
    public void A_switch_disables_the_old_scene_enables_the_new_one_then_calls_back_all_within_the_call()
    {
        VSceneManager m = Load("TwoScenes");
        Host.RunFrames(1);
        // Drops the "enable Lobby" entry left by loading, so that the list below holds the switch
        // alone.
        RecordingScene.Journal.Clear();

        Task<bool> change = m.ChangeScene("GameScene", () => RecordingScene.Journal.Add("changed"));

        Assert.True(Done(change));
        Assert.Equal(["disable Lobby", "enable GameScene", "changed"], RecordingScene.Journal);
        Assert.Same(Scene(m, "GameScene"), VScene.Current);
        Assert.False(Scene(m, "Lobby").sceneObject.activeSelf);
    }

    [Fact]
    public void Switching_to_the_current_scene_answers_false_without_callback_and_re_enables_it()
    {
        VSceneManager m = Load("TwoScenes");
        VScene lobby = Scene(m, "Lobby");
        // Lobby stays the current scene although its object is turned off by hand, so the refused
        // switch has something visible to repair.
        lobby.sceneObject.SetActive(false);
        bool called = false;

        Assert.False(Done(m.ChangeScene(lobby, () => called = true)));
        Assert.False(called);
        Assert.True(lobby.sceneObject.activeSelf);
    }

    /// <summary>
    /// "lobby" differs from the registered "Lobby" only in case, so the lookup has to be
    /// case-sensitive for this row to pass.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData("lobby")]
    [InlineData("RvoLobby")]
    [InlineData("")]
    public void An_unregistered_name_logs_NULL_scene_once_and_leaves_the_current_scene_enabled(string name)
    {
        VSceneManager m = Load("TwoScenes");
        Assert.False(Done(m.ChangeScene(name)));
        Assert.Equal(1, LogCount("<color=red>NULL scene</color>"));
        Assert.Same(Scene(m, "Lobby"), VScene.Current);
        Assert.True(Scene(m, "Lobby").sceneObject.activeInHierarchy);
    }

    [Fact]
    public void Switching_by_class_uses_the_simple_class_name_as_the_scene_name()
    {
        VSceneManager m = Load("TwoScenes");
        Assert.True(Done(m.ChangeScene<GameScene>()));
        Assert.Same(Scene(m, "GameScene"), VScene.Current);

        // RecordingScene is a real class, but no scene is registered under that name, so the
        // request ends like any unknown name: false and one log line.
        Assert.False(Done(m.ChangeScene<RecordingScene>()));
        Assert.Equal(1, LogCount("NULL scene"));
    }

    [Fact]
    public void Without_a_start_scene_every_scene_is_disabled_and_the_first_switch_enables_its_target()
    {
        VSceneManager m = Load("NoStartScene");
        Host.RunFrames(2);
        Assert.All(m.Scenes.Values, s => Assert.False(s.sceneObject.activeSelf));
        Assert.Null(VScene.Current);
        Assert.Empty(RecordingScene.Journal);

        Assert.True(Done(m.ChangeScene("GameScene")));
        // No "disable" entry comes first, since there was no current scene to leave.
        Assert.Equal(["enable GameScene"], RecordingScene.Journal);
    }

    [Fact]
    public void Of_two_scenes_with_one_name_the_later_is_registered_and_the_earlier_is_left_as_it_was()
    {
        SceneObject root = Host.LoadScene("Scenes/DuplicateNames")!;
        VSceneManager m = VSceneManager.Instance!;
        // Child order decides which scene counts as the earlier one: child 0 is registered first
        // and then replaced by child 1. Only the registered one is switched off, so the first
        // stays active.
        SceneObject first = root.transform.GetChild(0).sceneObject, second = root.transform.GetChild(1).sceneObject;

        Assert.Same(second.GetComponent<VScene>(), m.FindScene("Lobby"));
        Assert.True(first.activeSelf);
        Assert.False(second.activeSelf);
        Assert.Equal(1, LogCount("two scenes are named \"Lobby\""));
    }

    [Fact]
    public void Removing_the_current_scene_destroys_it_and_the_next_switch_skips_disabling_it()
    {
        VSceneManager m = Load("TwoScenes");
        VScene lobby = Scene(m, "Lobby");
        m.RemoveScene(lobby);
        Assert.Null(m.FindScene("Lobby"));
        Host.RunFrames(1);
        Assert.True(lobby.isDestroyed);
        // Current still refers to the destroyed Lobby here, so the next switch starts from a dead
        // scene and has to get past it without trying to disable it.
        Assert.Same(lobby, VScene.Current);

        Assert.True(Done(m.ChangeScene("GameScene")));
        Assert.Same(Scene(m, "GameScene"), VScene.Current);
        // Passing the scene object itself does not help: once removed it is no longer registered
        // and is refused like an unknown name.
        Assert.False(Done(m.ChangeScene(lobby)));
        Assert.Equal(1, LogCount("NULL scene"));
    }

    [Fact]
    public void An_error_in_the_callback_fails_the_operation_but_the_switch_stays_done()
    {
        VSceneManager m = Load("TwoScenes");
        // The callback runs after the scenes have been exchanged, and its exception is kept in the
        // returned task instead of being thrown out of ChangeScene. Nothing is rolled back.
        Task<bool> change = m.ChangeScene("GameScene", () => throw new InvalidOperationException("boom"));
        Assert.True(change.IsFaulted);
        Assert.Same(Scene(m, "GameScene"), VScene.Current);
        Assert.False(Scene(m, "Lobby").sceneObject.activeSelf);
    }

    [Fact]
    public void Group_objects_are_created_under_the_scene_keep_attached_objects_in_place_and_clear_at_frame_end()
    {
        VSceneManager m = Load("TwoScenes");
        VScene lobby = Scene(m, "Lobby");
        lobby.AddGroupObject("Marks");
        SceneObject group = lobby.GetGroupObject("Marks")!;
        Assert.Same(lobby.transform, group.transform.parent);

        var mark = new SceneObject("Mark");
        // Set before attaching, so the later comparison proves that the world position survives
        // the change of parent.
        mark.transform.position = new Vec3(3, 4, 5);
        lobby.AttachToGroup("Marks", mark);
        Assert.Same(group.transform, mark.transform.parent);
        Assert.Equal(new Vec3(3, 4, 5), mark.transform.position);

        Assert.Throws<KeyNotFoundException>(() => lobby.AttachToGroup("Other", mark));
        Assert.Throws<ArgumentNullException>(() => lobby.AttachToGroup("Marks", null!));

        lobby.ClearGroups();
        // The name is forgotten at once, while the objects live until the frame has run; the mark
        // goes together with its group.
        Assert.Null(lobby.GetGroupObject("Marks"));
        Host.RunFrames(1);
        Assert.True(group.isDestroyed);
        Assert.True(mark.isDestroyed);
    }
}
