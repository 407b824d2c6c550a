namespace Vesk;

// Schedule and Repeat for actions of 0 to 7 arguments; all build the entry and hand it to Start or StartRepeat.
public sealed partial class VScheduler
{
    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> scaled seconds (a negative delay counts as 0).</summary>
    public VScheduledEventInst Schedule(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var e = new VScheduledEventInst(this, MathF.Max(delay, 0), callback);
        e.Play();
        return e;
    }

    /// <summary>Runs <paramref name="callback"/> every <paramref name="delay"/> scaled seconds, first after one period; a delay that is not positive calls it once at once and returns null.</summary>
    public VScheduledEventInst? Repeat(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (delay <= 0)
        {
            WarnRepeatDelay();
            callback();
            return null;
        }
        var e = new VScheduledEventInst(this, delay, callback);
        e.Repeat();
        return e;
    }

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> scaled seconds (a negative delay counts as 0).</summary>
    public VScheduledEventInst<T1> Schedule<T1>(float delay, Action<T1> callback, T1 arg1)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var e = new VScheduledEventInst<T1>(this, MathF.Max(delay, 0), callback, arg1);
        e.Play();
        return e;
    }

    /// <summary>Runs <paramref name="callback"/> every <paramref name="delay"/> scaled seconds, first after one period; a delay that is not positive calls it once at once and returns null.</summary>
    public VScheduledEventInst<T1>? Repeat<T1>(float delay, Action<T1> callback, T1 arg1)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (delay <= 0)
        {
            WarnRepeatDelay();
            callback(arg1);
            return null;
        }
        var e = new VScheduledEventInst<T1>(this, delay, callback, arg1);
        e.Repeat();
        return e;
    }

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> scaled seconds (a negative delay counts as 0).</summary>
    public VScheduledEventInst<T1, T2> Schedule<T1, T2>(float delay, Action<T1, T2> callback, T1 arg1, T2 arg2)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var e = new VScheduledEventInst<T1, T2>(this, MathF.Max(delay, 0), callback, arg1, arg2);
        e.Play();
        return e;
    }

    /// <summary>Runs <paramref name="callback"/> every <paramref name="delay"/> scaled seconds, first after one period; a delay that is not positive calls it once at once and returns null.</summary>
    public VScheduledEventInst<T1, T2>? Repeat<T1, T2>(float delay, Action<T1, T2> callback, T1 arg1, T2 arg2)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (delay <= 0)
        {
            WarnRepeatDelay();
            callback(arg1, arg2);
            return null;
        }
        var e = new VScheduledEventInst<T1, T2>(this, delay, callback, arg1, arg2);
        e.Repeat();
        return e;
    }

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> scaled seconds (a negative delay counts as 0).</summary>
    public VScheduledEventInst<T1, T2, T3> Schedule<T1, T2, T3>(float delay, Action<T1, T2, T3> callback, T1 arg1, T2 arg2, T3 arg3)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var e = new VScheduledEventInst<T1, T2, T3>(this, MathF.Max(delay, 0), callback, arg1, arg2, arg3);
        e.Play();
        return e;
    }

    /// <summary>Runs <paramref name="callback"/> every <paramref name="delay"/> scaled seconds, first after one period; a delay that is not positive calls it once at once and returns null.</summary>
    public VScheduledEventInst<T1, T2, T3>? Repeat<T1, T2, T3>(float delay, Action<T1, T2, T3> callback, T1 arg1, T2 arg2, T3 arg3)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (delay <= 0)
        {
            WarnRepeatDelay();
            callback(arg1, arg2, arg3);
            return null;
        }
        var e = new VScheduledEventInst<T1, T2, T3>(this, delay, callback, arg1, arg2, arg3);
        e.Repeat();
        return e;
    }

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> scaled seconds (a negative delay counts as 0).</summary>
    public VScheduledEventInst<T1, T2, T3, T4> Schedule<T1, T2, T3, T4>(float delay, Action<T1, T2, T3, T4> callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var e = new VScheduledEventInst<T1, T2, T3, T4>(this, MathF.Max(delay, 0), callback, arg1, arg2, arg3, arg4);
        e.Play();
        return e;
    }

    /// <summary>Runs <paramref name="callback"/> every <paramref name="delay"/> scaled seconds, first after one period; a delay that is not positive calls it once at once and returns null.</summary>
    public VScheduledEventInst<T1, T2, T3, T4>? Repeat<T1, T2, T3, T4>(float delay, Action<T1, T2, T3, T4> callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (delay <= 0)
        {
            WarnRepeatDelay();
            callback(arg1, arg2, arg3, arg4);
            return null;
        }
        var e = new VScheduledEventInst<T1, T2, T3, T4>(this, delay, callback, arg1, arg2, arg3, arg4);
        e.Repeat();
        return e;
    }

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> scaled seconds (a negative delay counts as 0).</summary>
    public VScheduledEventInst<T1, T2, T3, T4, T5> Schedule<T1, T2, T3, T4, T5>(float delay, Action<T1, T2, T3, T4, T5> callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var e = new VScheduledEventInst<T1, T2, T3, T4, T5>(this, MathF.Max(delay, 0), callback, arg1, arg2, arg3, arg4, arg5);
        e.Play();
        return e;
    }

    /// <summary>Runs <paramref name="callback"/> every <paramref name="delay"/> scaled seconds, first after one period; a delay that is not positive calls it once at once and returns null.</summary>
    public VScheduledEventInst<T1, T2, T3, T4, T5>? Repeat<T1, T2, T3, T4, T5>(float delay, Action<T1, T2, T3, T4, T5> callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (delay <= 0)
        {
            WarnRepeatDelay();
            callback(arg1, arg2, arg3, arg4, arg5);
            return null;
        }
        var e = new VScheduledEventInst<T1, T2, T3, T4, T5>(this, delay, callback, arg1, arg2, arg3, arg4, arg5);
        e.Repeat();
        return e;
    }

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> scaled seconds (a negative delay counts as 0).</summary>
    public VScheduledEventInst<T1, T2, T3, T4, T5, T6> Schedule<T1, T2, T3, T4, T5, T6>(float delay, Action<T1, T2, T3, T4, T5, T6> callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var e = new VScheduledEventInst<T1, T2, T3, T4, T5, T6>(this, MathF.Max(delay, 0), callback, arg1, arg2, arg3, arg4, arg5, arg6);
        e.Play();
        return e;
    }

    /// <summary>Runs <paramref name="callback"/> every <paramref name="delay"/> scaled seconds, first after one period; a delay that is not positive calls it once at once and returns null.</summary>
    public VScheduledEventInst<T1, T2, T3, T4, T5, T6>? Repeat<T1, T2, T3, T4, T5, T6>(float delay, Action<T1, T2, T3, T4, T5, T6> callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (delay <= 0)
        {
            WarnRepeatDelay();
            callback(arg1, arg2, arg3, arg4, arg5, arg6);
            return null;
        }
        var e = new VScheduledEventInst<T1, T2, T3, T4, T5, T6>(this, delay, callback, arg1, arg2, arg3, arg4, arg5, arg6);
        e.Repeat();
        return e;
    }

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> scaled seconds (a negative delay counts as 0).</summary>
    public VScheduledEventInst<T1, T2, T3, T4, T5, T6, T7> Schedule<T1, T2, T3, T4, T5, T6, T7>(float delay, Action<T1, T2, T3, T4, T5, T6, T7> callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var e = new VScheduledEventInst<T1, T2, T3, T4, T5, T6, T7>(this, MathF.Max(delay, 0), callback, arg1, arg2, arg3, arg4, arg5, arg6, arg7);
        e.Play();
        return e;
    }

    /// <summary>Runs <paramref name="callback"/> every <paramref name="delay"/> scaled seconds, first after one period; a delay that is not positive calls it once at once and returns null.</summary>
    public VScheduledEventInst<T1, T2, T3, T4, T5, T6, T7>? Repeat<T1, T2, T3, T4, T5, T6, T7>(float delay, Action<T1, T2, T3, T4, T5, T6, T7> callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (delay <= 0)
        {
            WarnRepeatDelay();
            callback(arg1, arg2, arg3, arg4, arg5, arg6, arg7);
            return null;
        }
        var e = new VScheduledEventInst<T1, T2, T3, T4, T5, T6, T7>(this, delay, callback, arg1, arg2, arg3, arg4, arg5, arg6, arg7);
        e.Repeat();
        return e;
    }

    private static void WarnRepeatDelay() => VLogger.Write_ERROR("[Warning] Repeat Delay is Zero. Function Call Just Once.");
}
