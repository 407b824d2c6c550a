using System.Collections;

namespace Vesk.Platform;

/// <summary>
/// A routine that runs across frames on the main loop, owned by a behaviour. It yields what it waits for:
/// nothing (<c>null</c>) for one frame, a <see cref="WaitInstruction"/>, another <see cref="MainLoopTask"/>,
/// a nested routine (run to its end first) or a <see cref="Task"/>. It ends when its routine ends, when it is
/// stopped, or when its behaviour is disabled or destroyed. An error inside it ends it and is logged.
/// </summary>
public sealed class MainLoopTask : WaitInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private WaitInstruction? _waiting;
    private MainLoopTask? _waitingTask;
    private TaskCompletionSource? _completion;
    private long _steppedFrame = -1;

    internal MainLoopTask(ScriptBehaviour owner, IEnumerator routine) { Owner = owner; _stack.Push(routine); }

    public ScriptBehaviour Owner { get; }
    public bool IsDone { get; private set; }

    /// <summary>The error that ended the task, if any.</summary>
    public Exception? Error { get; private set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>A .NET task that completes when this one ends (for <c>await</c>).</summary>
    public Task Completion
    {
        get
        {
            if (_completion is null)
            {
                _completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                if (IsDone) _completion.TrySetResult();
            }
            return _completion.Task;
        }
    }

    public System.Runtime.CompilerServices.TaskAwaiter GetAwaiter() => Completion.GetAwaiter();

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        _waiting = null;
        _completion?.TrySetResult();
    }

    /// <summary>Resumes the routine if what it waits for is over. Returns false once the task has ended.</summary>
    internal bool Resume()
    {
        if (IsDone) return false;
        if (_steppedFrame == Time.frameCount) return true; // started during this frame's steps: its waits begin now
        if (_waitingTask is not null) { if (!_waitingTask.IsDone) return true; _waitingTask = null; }
        else if (_waiting is not null) { if (_waiting.KeepWaiting) return true; _waiting = null; }
        Step();
        return !IsDone;
    }

    internal void Step()
    {
        _steppedFrame = Time.frameCount;
        while (!IsDone)
        {
            IEnumerator top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                Error = ex;
                Log.Exception(ex, $"Main-loop task on {(Owner.IsAttached ? Owner.sceneObject.GetPath() : Owner.GetType().Name)} ({Owner.GetType().Name})");
                Finish();
                return;
            }
            if (IsDone) return; // stopped from inside its own step
            if (!more)
            {
                _stack.Pop();
                if (_stack.Count == 0) { Finish(); return; }
                continue; // the outer routine goes on in the same frame
            }
            switch (top.Current)
            {
                case null: return; // one frame
                case MainLoopTask other: if (other.IsDone) continue; _waitingTask = other; return;
                case WaitInstruction w: w.Begin(); _waiting = w; return;
                case IEnumerator nested: _stack.Push(nested); continue;
                case Task t: _waiting = new WaitTask(t); return;
                default: return; // any other value waits one frame
            }
        }
    }
}
