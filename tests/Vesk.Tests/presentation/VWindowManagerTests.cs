/*
 * Drives the window manager through a scene that the WindowHost constructor loads again for each
 * test, after setting the asset type and window folder back. Opening a window is asynchronous and
 * goes on while frames step, so the tests wait through Open, which hands the pending task to
 * Complete. Later steps move time by Host.RunFrames or Host.RunSeconds, where one frame is 0.1 s.
 * The first half covers loading, placing, finding, toggling and closing; the second half covers
 * button locks, button groups and moving content between canvases.
 */
using Vesk.Platform;

namespace Vesk.Tests.presentation;

public sealed class VWindowManagerTests : WindowHost
{
    // The (x, y) form without its third argument: placed at (x, y), not full screen.
    private T Open<T>(float x, float y) where T : VWindow_base =>
        Complete(_manager.OpenWindowAsync<T>(x, y))!;

    /// <summary>
    /// Front means last among the siblings. The derived window is opened in between to push the
    /// first one back, so the second open has to move it forward again. Three opens of two classes
    /// must leave two listed windows, and asking for the base class must give back the base window
    /// although a derived one is listed too.
    /// </summary>
    [Fact]
    public void A_window_is_loaded_once_by_class_from_its_folder_and_shown_on_the_base_canvas_in_front()
    {
        TestWindow w = Open<TestWindow>(120, -40);
        Assert.Same(_manager.BaseCanvas!.transform, w.transform.parent);
        Assert.True(w.sceneObject.activeSelf);
        Assert.Equal(1, w.enables);
        var rect = (RectTransform)w.transform;
        Assert.Equal(new Vec2(120, -40), rect.anchoredPosition);
        Assert.Equal(Vec3.one, rect.localScale);

        DerivedTestWindow d = Open<DerivedTestWindow>(0, 0);
        Assert.Equal(d.transform.parent!.childCount - 1, d.transform.GetSiblingIndex());

        // Opening again moves the same instance to the front and places it anew.
        Assert.Same(w, Open<TestWindow>(5, 6));
        Assert.Equal(w.transform.parent!.childCount - 1, w.transform.GetSiblingIndex());
        Assert.Equal(new Vec2(5, 6), ((RectTransform)w.transform).anchoredPosition);
        Assert.Equal(2, _manager.Windows.Count);
    }

    [Fact]
    public void OpenWindow_without_arguments_fills_the_canvas_and_the_xy_form_does_not()
    {
        // OpenWindow hands back no task, so the test waits until FindWindowAsync sees the window
        // listed, then steps one more frame to leave room for the placement.
        _manager.OpenWindow<TestWindow>(30, 40);
        TestWindow w = Complete(_manager.FindWindowAsync<TestWindow>());
        Host.RunFrames(1);
        var rect = (RectTransform)w.transform;
        Assert.Equal(new Vec2(30, 40), rect.anchoredPosition);
        Assert.NotEqual(Vec2.zero, rect.offsetMin);

        // The stretched window filled the canvas only if all four offsets were cleared, not just moved to (0, 0).
        rect.sizeDelta = new Vec2(-200, -100);
        // The size of -200 by -100 is offsetMax minus offsetMin, so moving the window alone cannot
        // bring both offsets to zero.
        _manager.OpenWindow<TestWindow>();
        Host.RunFrames(1);
        Assert.Equal(Vec2.zero, rect.offsetMin);
        Assert.Equal(Vec2.zero, rect.offsetMax);
    }

    [Fact]
    public void A_class_that_declares_its_own_folder_is_loaded_from_there()
    {
        // ElsewhereWindow hides the inherited static GuiPath with its own, so the path has to be
        // read from the given class: "Elsewhere/" plus the class name. TestWindow declares none
        // and gets the folder set by WindowHost.
        Assert.Equal("Elsewhere/ElsewhereWindow", VWindowManager.WindowAssetPath(typeof(ElsewhereWindow)));
        Assert.Equal("Windows/TestWindow", VWindowManager.WindowAssetPath(typeof(TestWindow)));
        Assert.NotNull(Open<ElsewhereWindow>(0, 0));
        // The path is worked out from the current asset type, so the switch shows at once as an
        // added ".tpl.json". It comes after the open, which loads from the built-in resources. The
        // setting is static; the next WindowHost sets it back.
        VAssetManager.DefaultAssetType = eAssetType.AddressableAsset;
        Assert.Equal("Windows/TestWindow.tpl.json", VWindowManager.WindowAssetPath(typeof(TestWindow)));
    }

    [Fact]
    public void A_window_without_an_asset_is_logged_and_yields_none()
    {
        Assert.Null(Complete(_manager.OpenWindowAsync<MissingWindow>(0, 0)));
        // The log line is compared as a whole, markup included, so any change to the message has
        // to be made here too. The count is taken before the toggle asks for the same missing
        // window again.
        Assert.Equal(1, LogCount("<color=red>[Error]Cant Found Window-MissingWindow</color>"));
        Task toggle = _manager.ToggleWindowAsync<MissingWindow>(0, 0);
        // The toggle task has no result to compare with null. What counts is that it ends without
        // a fault when nothing could be loaded.
        Assert.True(RunUntilDone(() => toggle.IsCompleted));
        Assert.True(toggle.IsCompletedSuccessfully);
    }

    [Fact]
    public void Two_opens_in_one_frame_share_one_loaded_window()
    {
        // Both opens are issued before a frame is stepped, so the second may meet a load that is
        // still under way. It has to join that load; a second load would give another instance and
        // a second list entry.
        Task<TestWindow?> a = _manager.OpenWindowAsync<TestWindow>(0, 0), b = _manager.OpenWindowAsync<TestWindow>(1, 1);
        Assert.Same(Complete(a), Complete(b));
        Assert.Single(_manager.Windows);
    }

    [Fact]
    public void Toggling_hides_without_destroying_and_shows_the_same_instance_again()
    {
        TestWindow w = Open<TestWindow>(0, 0);
        Assert.True(_manager.IsOpend<TestWindow>());
        // ToggleWindowAsync gives a task without a result, and the continuation turns it into one
        // that Complete can take. The continuation also runs after a fault, so the checks that
        // follow carry the proof.
        Complete(_manager.ToggleWindowAsync<TestWindow>(0, 0).ContinueWith(_ => 0));
        Assert.False(_manager.IsOpend<TestWindow>());
        Assert.False(w.isDestroyed);
        Complete(_manager.ToggleWindowAsync<TestWindow>(0, 0).ContinueWith(_ => 0));
        Assert.Same(w, _manager.FindWindow<TestWindow>());
        Assert.True(_manager.IsOpend<TestWindow>());
    }

    [Fact]
    public void CloseWindow_by_class_destroys_by_default_and_by_window_only_hides()
    {
        TestWindow w = Open<TestWindow>(0, 0);
        // Given a window, CloseWindow switches its object off and keeps it listed, so it can still
        // be found. The form by class below takes it off the list at once, while the object counts
        // as destroyed after the next frame.
        _manager.CloseWindow(w);
        Assert.False(w.sceneObject.activeSelf);
        Assert.Same(w, _manager.FindWindow<TestWindow>());

        _manager.CloseWindow<TestWindow>();
        Assert.Null(_manager.FindWindow<TestWindow>());
        Host.RunFrames(1);
        Assert.True(w.isDestroyed);
    }

    [Fact]
    public void CloseAllWindows_hides_and_DestroyAllWindows_forgets_every_loaded_window()
    {
        TestWindow a = Open<TestWindow>(0, 0);
        ElsewhereWindow b = Open<ElsewhereWindow>(0, 0);
        _manager.CloseAllWindows();
        Assert.False(a.sceneObject.activeSelf);
        Assert.False(b.sceneObject.activeSelf);
        _manager.DestroyAllWindows();
        Assert.Empty(_manager.Windows);
        Host.RunFrames(1);
        Assert.True(a.isDestroyed && b.isDestroyed);
    }

    [Fact]
    public void FindWindowAsync_completes_in_the_first_frame_a_matching_window_is_listed()
    {
        Task<ElsewhereWindow> find = _manager.FindWindowAsync<ElsewhereWindow>();
        // Five frames without a matching window must leave the search pending, neither failed nor
        // completed with null. The open that follows is what ends it.
        Host.RunFrames(5);
        Assert.False(find.IsCompleted);
        _manager.OpenWindow<ElsewhereWindow>();
        Assert.NotNull(Complete(find));
    }

    [Fact]
    public void ToggleOpenClose_answers_the_new_state_of_the_window_and_the_old_state_of_another_object()
    {
        TestWindow w = Open<TestWindow>(0, 0);
        // Without an argument the answer is the state after the flip: the open window is hidden
        // and gives false, then shown and gives true. With another object the answer is the state
        // before the flip, so "Hidden" gives false and ends up active.
        Assert.False(w.ToggleOpenClose());
        Assert.True(w.ToggleOpenClose());
        SceneObject hidden = w.transform.Find("Hidden")!.sceneObject;
        Assert.False(w.ToggleOpenClose(hidden));
        Assert.True(hidden.activeSelf);
    }

    private static Button[] Buttons(VWindow_base w) => w.GetComponentsInChildren<Button>(includeInactive: true);
    /// <summary>
    /// Single throws when a name is missing or used twice, so button names have to stay unique
    /// within a window template.
    /// </summary>
    private static Button ButtonNamed(VWindow_base w, string name) => Buttons(w).Single(b => b.name == name);

    [Fact]
    public void A_lock_that_runs_out_gives_the_buttons_back_once_and_calls_its_error_action_once()
    {
        TestWindow w = Open<TestWindow>(0, 0);
        int errors = 0;
        long id = w.ButtonLock(1f, () => errors++);
        Assert.All(new[] { "A", "B", "C" }, n => Assert.False(ButtonNamed(w, n).interactable));
        Assert.True(ButtonNamed(w, "D").interactable);

        // The lock lasts 1 s. After 0.9 s it must still hold, after 1.1 s it must be gone, and two
        // more seconds show that the error action does not repeat.
        Host.RunSeconds(0.9f);
        Assert.False(ButtonNamed(w, "A").interactable);
        Assert.Equal(0, errors);
        Host.RunSeconds(0.2f);
        Assert.True(ButtonNamed(w, "A").interactable);
        Assert.Equal(1, errors);
        Host.RunSeconds(2f);
        Assert.Equal(1, errors);
        // ButtonUnlock answers true when the lock had already ended and false when this call ended
        // it.
        Assert.True(w.ButtonUnlock(id));
    }

    [Fact]
    public void A_lock_follows_the_scaled_clock()
    {
        TestWindow w = Open<TestWindow>(0, 0);
        Time.timeScale = 0.5f;
        w.ButtonLock(1f, null);
        // RunSeconds counts unscaled time. At half speed 1.5 s are 0.75 s on the scaled clock,
        // short of the 1 s lock; 0.7 s more make 1.1 s and end it.
        Host.RunSeconds(1.5f);
        Assert.False(ButtonNamed(w, "A").interactable);
        Host.RunSeconds(0.7f);
        Assert.True(ButtonNamed(w, "A").interactable);
    }

    [Fact]
    public void Unlocking_in_time_stops_the_lock_without_its_error_action()
    {
        TestWindow w = Open<TestWindow>(0, 0);
        int errors = 0;
        long id = w.ButtonLock(1f, () => errors++);
        Host.RunSeconds(0.5f);
        Assert.False(w.ButtonUnlock(id));
        Assert.True(ButtonNamed(w, "B").interactable);
        Host.RunSeconds(1f);
        Assert.Equal(0, errors);
        Assert.True(w.ButtonUnlock(id));
    }

    [Fact]
    public void Closing_a_window_during_a_lock_ends_it_and_its_buttons_work_again_when_reopened()
    {
        TestWindow w = Open<TestWindow>(0, 0);
        int errors = 0;
        long id = w.ButtonLock(1f, () => errors++);
        w.Close();
        // No frame is stepped between the close and this check, so closing itself has to drop the
        // lock. The later wait of 2 s passes the old end time and shows that the error action was
        // dropped with it.
        Assert.Empty(w.ActiveLocks);
        Open<TestWindow>(0, 0);
        Assert.All(new[] { "A", "B", "C" }, n => Assert.True(ButtonNamed(w, n).interactable));
        Host.RunSeconds(2f);
        Assert.Equal(0, errors);
        Assert.True(w.ButtonUnlock(id));
    }

    [Fact]
    public void Button_groups_are_named_by_the_parent_and_skip_hidden_objects()
    {
        TestWindow w = Open<TestWindow>(0, 0);
        // DisableGroupButton takes no argument and finds its group through the selected object.
        // With A selected, B under the same parent is switched off too, while C in another group
        // is left alone. Selecting the window object gives no group, and the call throws.
        EventSystem.current!.SetSelectedObject(ButtonNamed(w, "A").sceneObject);
        w.DisableGroupButton();
        Assert.False(ButtonNamed(w, "A").interactable);
        Assert.False(ButtonNamed(w, "B").interactable);
        Assert.True(ButtonNamed(w, "C").interactable);
        w.EnableGroupButton();
        Assert.True(ButtonNamed(w, "B").interactable);

        EventSystem.current.SetSelectedObject(w.sceneObject);
        Assert.Throws<InvalidOperationException>(w.DisableGroupButton);
    }

    [Fact]
    public void MoveToCanvas_puts_content_on_the_post_canvas_for_type_one_and_on_the_base_canvas_otherwise()
    {
        var post = new SceneObject("Post");
        _manager.PostCanvas = post.AddComponent<Canvas>();
        TestWindow w = Open<TestWindow>(0, 0);
        var rect = (RectTransform)w.transform.Find("Buttons")!;
        // The world position is noted because a new parent would shift the content if its local
        // position were kept instead.
        Vec3 before = rect.position;
        _manager.MoveToCanvas(rect, 1);
        Assert.Same(post.transform, rect.parent);
        Assert.Equal(before, rect.position);
        _manager.MoveToCanvas(rect, 0);
        Assert.Same(_manager.BaseCanvas!.transform, rect.parent);
    }
}
