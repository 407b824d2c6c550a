using System.Collections;
using Vesk.Platform;

namespace Vesk;

/// <summary>Blocking waits and thread ids.</summary>
public static partial class VUtil
{
    public static int CurrentThreadID => Environment.CurrentManagedThreadId;

    /// <summary>
    /// Blocks the calling thread, sleeping <paramref name="sleepTimeout"/> ms at a time, until <paramref name="op"/>
    /// is over or <paramref name="Pred"/> answers true. Engine operations finish only as frames run, so waiting on
    /// the main thread would never end and is refused.
    /// </summary>
    public static void WaitSync(WaitInstruction op, Func<bool>? Pred = null, int sleepTimeout = 10)
    {
        ArgumentNullException.ThrowIfNull(op);
        bool Waiting() => op.KeepWaiting && !(Pred?.Invoke() ?? false);
        if (!Waiting()) return;
        if (VMainContextUtil.IsMainThread)
            throw new InvalidOperationException("WaitSync on the main thread would never end: the frames that finish the operation could not run.");
        while (Waiting()) Thread.Sleep(Math.Max(1, sleepTimeout));
    }

    /// <summary>
    /// Drives a routine synchronously, descending into nested routines and finished main-loop tasks, and stops at the
    /// first wait that needs frame time (a timed wait, an unfinished task or another wait). True when it ran to its end.
    /// </summary>
    public static bool RunRoutineSynchronously(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            IEnumerator top = stack.Peek();
            if (!top.MoveNext()) { stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: continue;
                case IEnumerator nested: stack.Push(nested); continue;
                case MainLoopTask task when task.IsDone: continue;
                case Task task when task.IsCompleted: continue;
                case WaitInstruction or MainLoopTask or Task: return false;
                default: continue;
            }
        }
        return true;
    }
}
