/*
 * Checks that a VEventTimer counts scheduler time and raises its object's event once the duration
 * is up. MakeTimer builds the timer on an inactive object, so each test starts the count itself by
 * activating that object and then moves time with Scheduler.Step. The handler registered there
 * adds to _fired, which the tests read between steps.
 */
using Vesk.Platform;

namespace Vesk.Tests.runtime;

public sealed class VEventTimerTests : RuntimeFixture
{
    private int _fired;

    private VEventTimer MakeTimer(float duration)
    {
        var obj = new SceneObject("Timer");
        // Deactivated before the component is added, so Duration and the handler are in place
        // before the timer is first enabled.
        obj.SetActive(false);
        var timer = obj.AddComponent<VEventTimer>();
        timer.Duration = duration;
        VEventHandler.RegisterEvent(obj, VEventTimer.DefaultEventName, () => _fired++);
        return timer;
    }

    [Fact]
    public void Enabled_timer_raises_its_entity_event_after_its_duration()
    {
        VEventTimer t = MakeTimer(1f);
        t.sceneObject.SetActive(true);
        Assert.True(t.IsPlay);
        Scheduler.Step(0.9f);
        Assert.Equal(0, _fired);
        Scheduler.Step(0.1f);
        Assert.Equal(1, _fired);
        Assert.False(t.IsPlay);
    }

    [Fact]
    public void Disabled_before_the_end_never_fires_and_enabled_again_counts_from_zero()
    {
        VEventTimer t = MakeTimer(1f);
        t.sceneObject.SetActive(true);
        Scheduler.Step(0.8f);
        t.enabled = false;
        Scheduler.Step(5f);
        Assert.Equal(0, _fired);

        // If the 0.8 from before the disable were kept, the next 0.8 would pass the duration of 1
        // and fire too early.
        t.enabled = true;
        Scheduler.Step(0.8f);
        Assert.Equal(0, _fired);
        Scheduler.Step(0.2f);
        Assert.Equal(1, _fired);
    }

    [Fact]
    public void Pause_holds_the_time_and_resume_goes_on()
    {
        VEventTimer t = MakeTimer(1f);
        t.sceneObject.SetActive(true);
        Scheduler.Step(0.5f);
        t.Pause();
        Scheduler.Step(5f);
        t.Resume();
        Scheduler.Step(0.4f);
        Assert.Equal(0, _fired);
        Scheduler.Step(0.1f);
        Assert.Equal(1, _fired);
    }
}
