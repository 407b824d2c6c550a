namespace Vesk.Platform;

/// <summary>Resumes main-loop tasks and completes awaitable waits once per frame (frame step 5).</summary>
internal sealed class TaskRunner
{
    private readonly List<MainLoopTask> _tasks = [];
    private readonly List<(WaitInstruction? wait, TaskCompletionSource tcs, long frame)> _awaits = [];
    private readonly List<(WaitInstruction? wait, TaskCompletionSource tcs, long frame)> _newAwaits = [];

    public int Count => _tasks.Count;

    public void Add(MainLoopTask task) => _tasks.Add(task);

    public Task Await(WaitInstruction? wait)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        wait?.Begin();
        lock (_newAwaits) _newAwaits.Add((wait, tcs, Time.frameCount));
        return tcs.Task;
    }

    public void Run()
    {
        // Tasks started during this walk already ran their first step: walk only those present at the start.
        int n = _tasks.Count;
        for (int i = 0; i < n; i++) _tasks[i].Resume();
        _tasks.RemoveAll(static t => t.IsDone);

        lock (_newAwaits) { _awaits.AddRange(_newAwaits); _newAwaits.Clear(); }
        int keep = 0;
        for (int i = 0; i < _awaits.Count; i++)
        {
            var entry = _awaits[i];
            bool done;
            try { done = entry.frame != Time.frameCount && (entry.wait is null || !entry.wait.KeepWaiting); }
            catch (Exception ex) { entry.tcs.TrySetException(ex); continue; }
            if (done) entry.tcs.TrySetResult();
            else _awaits[keep++] = entry;
        }
        _awaits.RemoveRange(keep, _awaits.Count - keep);
    }

    /// <summary>Ends every pending await (engine shut-down) so no continuation waits for ever.</summary>
    public void CancelAll()
    {
        foreach (var a in _awaits) a.tcs.TrySetCanceled();
        _awaits.Clear();
        foreach (MainLoopTask t in _tasks) t.Finish();
        _tasks.Clear();
    }
}
