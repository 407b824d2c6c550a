using System.Collections;

namespace Vesk.Platform;

/// <summary>
/// Base of game and framework behaviours. Hook order:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when added to an object active in the hierarchy or when its object first becomes
/// active; a template copy runs every creation hook of the copy first, then the enable hooks.</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/>: whenever "active in hierarchy and enabled" changes, parents first.</item>
/// <item><see cref="OnStart"/>: once, before the first <see cref="OnUpdate"/>.</item>
/// <item><see cref="OnUpdate"/> then, after tasks and posted work, <see cref="OnAfterUpdate"/>: every frame while enabled.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame it was destroyed in, after <see cref="OnDisable"/>, children first.</item>
/// <item><see cref="OnQuit"/>: when the application quits.</item>
/// </list>
/// Overrides call the base first. Main-loop tasks started on a behaviour end when it is disabled or destroyed.
/// </summary>
public abstract class ScriptBehaviour : Behaviour
{
    internal bool started;
    internal bool startQueued;
    internal bool inUpdateList;      // physically present in the engine's per-frame list
    internal bool inAfterUpdateList;
    internal long registration;      // order of first registration, ties the run order
    internal List<MainLoopTask>? tasks;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnAfterUpdate() { }
    protected internal virtual void OnQuit() { }

    /// <summary>Starts a main-loop task that runs its first step now and resumes once per frame after each wait.</summary>
    public MainLoopTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new MainLoopTask(this, routine);
        if (!isActiveAndEnabled)
        {
            Log.Warning($"StartTask on {this}: the behaviour is not active and enabled; the task does not run.");
            task.Finish();
            return task;
        }
        (tasks ??= []).Add(task);
        Engine.Current.Tasks.Add(task);
        task.Step(); // the first step runs inside the call
        return task;
    }

    public void StopTask(MainLoopTask? task)
    {
        if (task is null || task.Owner != this) return;
        task.Finish();
        tasks?.Remove(task);
    }

    public void StopAllTasks()
    {
        if (tasks is null) return;
        foreach (MainLoopTask t in tasks) t.Finish();
        tasks.Clear();
    }
}
