/*
 * Drives the window manager's screen fade and message box, plus the loading window and a rotating
 * element, by advancing the host and checking what is shown. Fades and loads progress only while
 * frames run, so tests start an operation, run the host until a condition holds and then look at
 * the result. The message box is a single window used for each showing, so several tests show it
 * repeatedly to make sure that no callback outlives its own showing. Buttons are pressed either by
 * calling the OnClick methods or by tapping screen points worked out with ScreenCentre.
 */
using Vesk.Platform;

namespace Vesk.Tests.presentation;

public sealed class VWindowFadeAndBoxTests : WindowHost
{
    /// <summary>
    /// Looked up at each use; the tests read it only after FadeOutIn has been called.
    /// </summary>
    private Image Fade => _manager.FadeScreenImage!;

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 2f)]
    public void The_screen_darkens_over_the_duration_of_scaled_time_then_the_action_runs_then_it_clears(float duration, float timeScale)
    {
        Time.timeScale = timeScale;
        float? actionAt = null;
        MainLoopTask fade = _manager.FadeOutIn(duration, () => actionAt = Time.time);
        Assert.True(Fade.sceneObject.activeInHierarchy);
        Assert.Equal(0f, Fade.color.a);

        Host.RunUntil(() => actionAt is not null, 10f);
        // The action time is compared with the duration directly, which relies on the clock
        // standing at about zero when the fade starts. The slack grows with the time scale:
        // duration 0.5 at scale 2 allows 0.499 to about 0.7 in scaled time.
        Assert.InRange(actionAt!.Value, duration - 1e-3f, duration + 0.1f * timeScale + 1e-4f);
        Assert.True(Fade.color.a > 0.85f);
        Assert.Equal(0f, Fade.color.r);

        // Clearing is timed from the action and takes the full duration again, so a whole fade
        // lasts about twice the given value.
        float clearStart = Time.time;
        Host.RunUntil(() => fade.IsDone, 10f);
        Assert.InRange(Time.time - clearStart, duration - 1e-3f, duration + 0.1f * timeScale + 1e-4f);
        Assert.False(Fade.sceneObject.activeSelf);
    }

    [Fact]
    public void An_action_that_throws_still_clears_the_screen_and_the_error_is_reported()
    {
        ExpectErrors();
        MainLoopTask fade = _manager.FadeOutIn(0.5f, () => throw new InvalidOperationException("scene switch failed"));
        // The fade must still reach its end after the failed action; otherwise the dark image
        // would stay up and keep taking the taps.
        Host.RunUntil(() => fade.IsDone, 5f);
        Assert.False(Fade.sceneObject.activeSelf);
        Assert.Equal(0f, Fade.color.a, 1);
        // The error is available in two places: on the returned task for the caller and in the log
        // at error level.
        Assert.IsType<InvalidOperationException>(fade.Error);
        Assert.True(Host.LogLines.Contains("scene switch failed", LogLevel.Error));
    }

    [Fact]
    public void The_fade_image_covers_the_screen_above_the_windows_and_takes_the_taps()
    {
        Complete(_manager.OpenWindowAsync<TestWindow>());
        _manager.FadeOutIn(1f, () => { });
        Host.RunFrames(2);
        // The two points lie near opposite corners, so the image has to cover the whole screen and
        // not just the middle.
        Assert.Same(Fade, UIScene.Current.RaycastTop(new Vec2(10, 10)));
        Assert.Same(Fade, UIScene.Current.RaycastTop(new Vec2(1900, 1070)));
    }

    [Fact]
    public void Each_showing_of_the_message_box_calls_only_its_own_callback_once()
    {
        var calls = new List<string>();
        _manager.ShowMessageBox(eMessageBoxType.YESNO, "첫 번째", b => calls.Add("first " + b));
        // ShowMessageBox does not hand back the box, so it is fetched from the manager here; the
        // same instance serves all later showings.
        VWindow_MessageBox box = Complete(_manager.FindWindowAsync<VWindow_MessageBox>());
        Host.RunFrames(2);
        Assert.Equal("첫 번째", box.MessageText);
        box.OnClick_Yes();
        Assert.False(box.sceneObject.activeSelf);

        _manager.ShowMessageBox(eMessageBoxType.OK, "두 번째", b => calls.Add("second " + b));
        Host.RunFrames(1);
        Assert.True(box.sceneObject.activeSelf);
        box.OnClick_OK();
        // This showing has no callback. If one of the earlier callbacks were still attached,
        // closing the box would add a third entry to the list.
        _manager.ShowMessageBox(eMessageBoxType.OK, "세 번째");
        Host.RunFrames(1);
        _manager.CloseMessageBox();

        Assert.Equal(["first YES", "second OK"], calls);
        Assert.Single(_manager.Windows);
    }

    [Fact]
    public void A_callback_that_shows_the_box_again_gets_the_answer_of_the_new_showing_once()
    {
        var answers = new List<eMessageBoxButton>();
        void Answer(eMessageBoxButton b)
        {
            answers.Add(b);
            // The function passes itself to the new showing, but only on the first answer, which
            // keeps the exchange from going on forever.
            if (answers.Count == 1) _manager.ShowMessageBox(eMessageBoxType.OK, "다시 확인", Answer);
        }
        _manager.ShowMessageBox(eMessageBoxType.YESNO, "계속할까요?", Answer);
        VWindow_MessageBox box = Complete(_manager.FindWindowAsync<VWindow_MessageBox>());
        Host.RunFrames(1);

        box.OnClick_Yes();
        // The callback shows the box again from within the click. The box can only be visible now
        // if the first showing was hidden before its callback ran, not after.
        Assert.True(box.sceneObject.activeSelf);
        Assert.Equal("다시 확인", box.MessageText);
        box.OnClick_OK();
        _manager.ShowMessageBox(eMessageBoxType.OK, "끝");
        _manager.CloseMessageBox();

        Assert.Equal([eMessageBoxButton.YES, eMessageBoxButton.OK], answers);
        // A final showing without a callback has been opened and closed by now, and no close
        // handler may be left on the box. A leftover one would answer for a later message.
        Assert.Equal(0, VEventHandler.CountHandlers(box.sceneObject, VWindowManager.CloseWindowEvent));
    }

    [Theory]
    [InlineData(eMessageBoxType.None, false, false, false)]
    [InlineData(eMessageBoxType.OK, true, false, false)]
    [InlineData(eMessageBoxType.YESNO, false, true, true)]
    public void The_message_box_shows_the_buttons_of_its_type(eMessageBoxType type, bool ok, bool yes, bool no)
    {
        _manager.ShowMessageBox(type, "알림");
        VWindow_MessageBox box = Complete(_manager.FindWindowAsync<VWindow_MessageBox>());
        Host.RunFrames(2);
        Assert.Equal(type, box.Type);
        // Find also returns children that are switched off, so a hidden button is checked by its
        // active flag and not by being absent.
        Assert.Equal(ok, box.transform.Find("OK")!.sceneObject.activeSelf);
        Assert.Equal(yes, box.transform.Find("YES")!.sceneObject.activeSelf);
        Assert.Equal(no, box.transform.Find("NO")!.sceneObject.activeSelf);
    }

    [Fact]
    public void Closing_a_message_box_that_was_never_loaded_is_a_caller_error()
    {
        Assert.Throws<InvalidOperationException>(() => _manager.CloseMessageBox());
    }

    [Fact]
    public void A_message_box_that_cannot_be_loaded_is_logged_and_registers_nothing()
    {
        VWindow_base.GuiPath = "Nowhere/";
        bool called = false;
        Task show = _manager.ShowMessageBoxAsync(eMessageBoxType.OK, "x", _ => called = true);
        // The load fails while the host runs, so the failure is found in the task and not thrown
        // by the call itself. It is logged once, and the caller's callback is not run.
        Assert.True(RunUntilDone(() => show.IsCompleted));
        Assert.True(show.IsFaulted);
        Assert.Equal(1, LogCount("[Error]Cant Found Window-VWindow_MessageBox"));
        Assert.False(called);
    }

    [Fact]
    public void A_message_box_button_plays_the_touch_sound_and_closes_with_its_button()
    {
        VSoundManager sound = new SceneObject("Sound").AddComponent<VSoundManager>();
        eMessageBoxButton? pressed = null;
        _manager.ShowMessageBox(eMessageBoxType.YESNO, "저장할까요?", b => pressed = b);
        VWindow_MessageBox box = Complete(_manager.FindWindowAsync<VWindow_MessageBox>());
        Host.RunFrames(2);

        box.OnClick_No();
        Assert.Equal(eMessageBoxButton.NO, pressed);
        // The answer arrives within the click, but the sound is loaded asynchronously, so the host
        // must run until the one-shot appears.
        Assert.True(RunUntilDone(() => sound.EffectChannel.oneShotsPlaying == 1));
        Assert.Equal("Sfx_Button_Touch", box.SoundButton);
    }

    [Fact]
    public void A_rotating_element_turns_about_its_forward_axis_by_its_speed()
    {
        VRotateUI spinner = new SceneObject("Spinner").AddComponent<VRotateUI>();
        spinner.Speed = 90f;
        Host.RunSeconds(1f);
        // A speed of 90 degrees per second for one second gives 90 degrees, about z only.
        Assert.Equal(90f, spinner.transform.localEulerAngles.z, 1);
        Assert.Equal(0f, spinner.transform.localEulerAngles.x, 1);
    }

    /// <summary>
    /// The text is rounded to the nearest whole percent: 45.6 becomes 46, and the half in 12.5 goes
    /// up to 13, where rounding halves to even would give 12.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 %")]
    [InlineData(0.456f, "46 %")]
    [InlineData(0.125f, "13 %")]
    [InlineData(1f, "100 %")]
    public void The_loading_window_shows_whole_percents(float progress, string text)
    {
        VWindow_Loading loading = Complete(_manager.OpenWindowAsync<VWindow_Loading>())!;
        Assert.Same(loading, VWindow_Loading.Instance);
        loading.SetProgress(progress);
        Assert.Equal(text, loading.LoadingPercent!.text);
        // The slider keeps the unrounded fraction; only the text is rounded.
        Assert.Equal(progress, loading.LoadingSlider!.value, 4);

        loading.Close();
        // The same window object is opened again, so it must not still show the progress of its
        // last use.
        Complete(_manager.OpenWindowAsync<VWindow_Loading>());
        Assert.Equal("0 %", loading.LoadingPercent.text);
    }

    [Fact]
    public void The_loading_window_follows_real_asynchronous_loads()
    {
        VWindow_Loading loading = Complete(_manager.OpenWindowAsync<VWindow_Loading>())!;
        // Completes only when the test says so. As one of four tasks it holds the progress at 3 /
        // 4 = 75 % once the real loads are finished.
        var gate = new TaskCompletionSource();
        Task[] loads =
        [
            VAssetManager.LoadAsync<Template>("Assets/Marked"),
            VAssetManager.LoadAsync<Template>("Assets/Plain"),
            VAssetManager.LoadAsync<TextAsset>("Assets/note"),
            gate.Task,
        ];
        bool done = false;
        loading.TrackProgress(loads, () => done = true);
        Assert.True(RunUntilDone(() => loads.Take(3).All(l => l.IsCompleted)));
        // The window takes up finished tasks while frames run, so one more frame is needed before
        // the text is read.
        Host.RunFrames(1);
        Assert.Equal("75 %", loading.LoadingPercent!.text);
        Assert.False(done);
        gate.SetResult();
        Host.RunFrames(1);
        Assert.Equal("100 %", loading.LoadingPercent.text);
        Assert.True(done);
    }

    /// <summary>
    /// Gives the middle of an object in screen coordinates, the form in which Host.Tap takes its
    /// point.
    /// </summary>
    private static Vec2 ScreenCentre(SceneObject obj) => UIGeometry.ScreenRect((RectTransform)obj.transform, null).center;

    [Fact]
    public void Tapping_the_box_buttons_goes_through_their_click_listeners()
    {
        eMessageBoxButton? pressed = null;
        _manager.ShowMessageBox(eMessageBoxType.OK, "확인", b => pressed = b);
        VWindow_MessageBox box = Complete(_manager.FindWindowAsync<VWindow_MessageBox>());
        Host.RunFrames(2);
        Vec2 ok = ScreenCentre(box.transform.Find("OK")!.sceneObject);
        // Unlike a direct call of OnClick_OK, a tap has to hit the button on screen and reach the
        // listener attached to it.
        Host.Tap(ok.x, ok.y);
        Assert.Equal(eMessageBoxButton.OK, pressed);
        Assert.False(box.sceneObject.activeSelf);
    }

    [Fact]
    public void A_press_on_the_window_area_raises_the_focus_event_only_for_windows_that_use_focus()
    {
        var focused = new List<VWindow_base>();
        VWindow_base.OnFocusWindow += focused.Add;
        _manager.ShowMessageBox(eMessageBoxType.None, "포커스");
        VWindow_MessageBox box = Complete(_manager.FindWindowAsync<VWindow_MessageBox>());
        Host.RunFrames(2);
        // Type None shows no buttons, and the point 130 above the centre is on the window's own
        // area, so the tap reaches the window itself.
        Vec2 background = ScreenCentre(box.sceneObject) + new Vec2(0, 130);

        Host.Tap(background.x, background.y);
        box.UsingFocusWindow = false;
        Host.Tap(background.x, background.y);
        // Two taps but one entry: the second came after UsingFocusWindow was turned off.
        Assert.Equal([box], focused);
    }
}
