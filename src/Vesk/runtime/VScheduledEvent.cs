namespace Vesk;

/// <summary>
/// One entry of the <see cref="VScheduler"/>: a one-shot delay or a repeating period in scaled seconds. An entry is
/// created paused; <see cref="Play"/>, <see cref="Repeat"/> and <see cref="Resume"/> put it in the scheduler's active
/// list, <see cref="Pause"/>, <see cref="Stop"/>, <see cref="Finish"/> and firing as a one-shot take it out at the start
/// of the next step. Main thread only.
/// </summary>
public abstract class VScheduledEvent : IPlayable
{
    protected VScheduler _scheduler;
    private bool _pause = true;
    private float _duration;
    private float _currentTime;
    private float _deltaTime;
    private float _timeScale = 1f;
    private bool _repeat;

    // Bookkeeping of the scheduler's lists, so membership tests cost nothing.
    internal bool inActiveList;
    internal int removeMarks;
    internal bool cancelled;

    protected VScheduledEvent(VScheduler scheduler, float duration)
    {
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        _duration = duration;
    }

    /// <summary>The scheduler whose lists hold the entry.</summary>
    public VScheduler Scheduler => _scheduler;

    public bool IsPlay => !_pause;
    public bool IsPause => _pause;
    public bool IsRepeat => _repeat;
    public float Duration { get => _duration; set => _duration = value; }
    public float CurrentTime => _currentTime;
    public float DeltaTime => _deltaTime;
    public float TimeScale => _timeScale;
    public float RemainingTime => _pause ? 0 : _duration - _currentTime;

    /// <summary>One-shot, paused (by the flag alone: list membership is unchanged), time and speed back to the start.</summary>
    public void Reset()
    {
        _repeat = false;
        _currentTime = 0;
        _deltaTime = 0;
        _pause = true;
        _timeScale = 1f;
    }

    public void Reset(float length)
    {
        Reset();
        _duration = length;
    }

    public void ResetTime() => _currentTime = 0;
    public void SetTime(float time) => _currentTime = MathF.Min(_duration, time);
    public void SetPlaySpeed(float speed) => _timeScale = speed;

    public void Play()
    {
        _repeat = false;
        updateScheduler(false);
    }

    public void Repeat()
    {
        _repeat = true;
        updateScheduler(false);
    }

    public void Pause() => updateScheduler(true);
    public void Resume() => updateScheduler(false);

    public void Stop()
    {
        updateScheduler(true);
        _currentTime = 0;
    }

    public void Finish()
    {
        updateScheduler(true);
        _currentTime = 0;
        _deltaTime = 0;
        Execute();
    }

    /// <summary>Runs the entry's action.</summary>
    public abstract void Execute();

    private void updateScheduler(bool pause)
    {
        if (pause == _pause) return;
        _pause = pause;
        if (pause) _scheduler.QueueRemoval(this);
        else _scheduler.Activate(this);
    }

    /// <summary>One step of time; called by the scheduler.</summary>
    public void Advance(float add_time)
    {
        // A cancelled entry leaves the list at the next step; until then it must not fire.
        if (_pause || cancelled) return;
        _deltaTime = _timeScale * add_time;
        _currentTime += _deltaTime;

        if (!_repeat)
        {
            if (_currentTime < _duration) return;
            updateScheduler(true);
            _currentTime = 0;
            _deltaTime = 0;
            Execute();
            return;
        }

        if (_duration > 0)
        {
            // Catch up on every period that elapsed. The action may pause, cancel, re-time or turn its own entry
            // into a one-shot; then the loop ends, so it neither runs again nor spins on a zero period.
            while (_currentTime >= _duration)
            {
                float before = _currentTime;
                _currentTime -= _duration;
                Execute();
                if (_pause || cancelled || !_repeat || _duration <= 0) break;
                // A period below the resolution of the elapsed time never uses it up: one run per step then.
                if (_currentTime == before) break;
            }
        }
        else
        {
            Execute();
        }
    }

    public override string ToString() =>
        $"{GetType().Name}({(_repeat ? "repeat" : "once")}, {_currentTime:0.###}/{_duration:0.###}s{(_pause ? ", paused" : "")})";
}
