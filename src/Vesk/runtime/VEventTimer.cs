using Vesk.Platform;

namespace Vesk;

/// <summary>
/// Raises the entity event <see cref="EventName"/>, keyed on its scene object, <see cref="Duration"/> scaled seconds
/// after it was enabled or played. Enabling re-arms it from 0; disabling stops it, so it never fires late.
/// </summary>
public class VEventTimer : ScriptBehaviour, IPlayable
{
    public const string DefaultEventName = "OnEventTimerEnd";

    public float Duration = 1f;
    public string EventName = DefaultEventName;
    private VScheduledEvent? _scheduledEvent;

    /// <summary>True while the timer's entry exists and is running.</summary>
    public bool IsPlay => _scheduledEvent is { IsPlay: true };

    protected override void OnEnable()
    {
        base.OnEnable();
        Play();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Stop();
    }

    /// <summary>Arms the timer from 0 with the current <see cref="Duration"/>.</summary>
    public virtual void Play()
    {
        if (_scheduledEvent is not null)
        {
            _scheduledEvent.Reset(Duration);
            _scheduledEvent.Play();
        }
        else
        {
            _scheduledEvent = VScheduler.Instance.Schedule(Duration, Finish);
        }
    }

    public virtual void Pause() => _scheduledEvent?.Pause();
    public virtual void Resume() => _scheduledEvent?.Resume();

    /// <summary>Stops the timer and raises its event now.</summary>
    public virtual void Finish()
    {
        Stop();
        VEventHandler.ExecuteEvent(sceneObject, EventName);
    }

    public virtual void Stop() => _scheduledEvent?.Stop();
}
