using System.Runtime.CompilerServices;

namespace Vesk;

/// <summary>
/// Awaiter of <see cref="WaitForMainThread"/>. Without a delay it completes at once on the main thread (so a loop of
/// such awaits never nests continuations), and elsewhere hands the continuation to the main thread. With a delay the
/// continuation runs from a one-shot scheduler entry. In every case it runs on the main thread.
/// </summary>
public sealed class VMainThreadAwaiter : INotifyCompletion
{
    private volatile bool _done;
    private Action? _continuation;

    public VMainThreadAwaiter(WaitForMainThread input) => Input = input ?? throw new ArgumentNullException(nameof(input));

    public WaitForMainThread Input { get; }

    public bool IsCompleted => _done || (Input.Delay <= 0 && VMainContextUtil.IsMainThread);

    public void GetResult() { }

    public void OnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        _continuation = continuation;
        if (Input.Delay <= 0)
        {
            VScheduler.RunOnMainScheduler(Complete);
        }
        else
        {
            float delay = Input.Delay;
            VScheduler.RunOnMainScheduler(() => VScheduler.Instance.Schedule(delay, Complete));
        }
    }

    private void Complete()
    {
        _done = true;
        _continuation?.Invoke();
    }
}
