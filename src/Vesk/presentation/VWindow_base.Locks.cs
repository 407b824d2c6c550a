using System.Collections;
using Vesk.Platform;

namespace Vesk;

// Button locks against repeated taps, and button groups.
public partial class VWindow_base
{
    /// <summary>Wait of <see cref="ButtonLock(Action?)"/>, in seconds.</summary>
    public const float DefaultLockSeconds = 10f;

    private readonly Dictionary<long, MainLoopTask> _overlap_tasks = [];
    private readonly Dictionary<long, OverlapInfo> _overlap_infos = [];
    private readonly Dictionary<string, List<Button>> _button_groups = [];
    private string? _disable_group_name;

    /// <summary>One button lock.</summary>
    public sealed class OverlapInfo
    {
        public float _wait_time;
        public Action? _error_action;
        public long _lock_id;
        /// <summary>The buttons this lock made non-interactable, so they can be restored when the window closes.</summary>
        internal List<Button> _disabled = [];
    }

    /// <summary>Ids of the button locks that are running.</summary>
    public IReadOnlyCollection<long> ActiveLocks => _overlap_tasks.Keys;

    /// <summary>
    /// Disables the window's buttons for <paramref name="wait_time"/> seconds of scaled time. When the time runs out
    /// (the guarded work did not report back) the buttons come back and <paramref name="error_action"/> runs.
    /// </summary>
    public virtual long ButtonLock(float wait_time, Action? error_action)
    {
        long id = VUtil.CreateUniqueId();
        var info = new OverlapInfo { _wait_time = wait_time, _error_action = error_action, _lock_id = id };
        _overlap_infos[id] = info;
        MainLoopTask task = StartTask(OverlapButtonTask(info));
        if (!task.IsDone) _overlap_tasks[id] = task;
        else _overlap_infos.Remove(id);
        return id;
    }

    public long ButtonLock(Action? error_action = null) => ButtonLock(DefaultLockSeconds, error_action);

    /// <summary>Ends a lock early. True when the lock had already run out (or never existed), false when it was ended now.</summary>
    public virtual bool ButtonUnlock(long lock_id, bool enable_button = true)
    {
        if (!_overlap_tasks.Remove(lock_id, out MainLoopTask? task)) return true;
        _overlap_infos.Remove(lock_id);
        StopTask(task);
        if (enable_button) EnableButton();
        return false;
    }

    private IEnumerator OverlapButtonTask(OverlapInfo info)
    {
        info._disabled = SetButtonsInteractable(false);
        yield return new WaitSeconds(info._wait_time);
        EnableButton();
        _overlap_tasks.Remove(info._lock_id);
        _overlap_infos.Remove(info._lock_id);
        info._error_action?.Invoke();
    }

    // A disabled window's tasks have ended: its locks can no longer give the buttons back, so do it here.
    partial void ReleaseLocks()
    {
        foreach (OverlapInfo info in _overlap_infos.Values)
            foreach (Button b in info._disabled) if (!b.isDestroyed) b.interactable = true;
        foreach (MainLoopTask task in _overlap_tasks.Values) StopTask(task);
        _overlap_tasks.Clear();
        _overlap_infos.Clear();
    }

    /// <summary>Every button on the window's enabled objects becomes non-interactable.</summary>
    public void DisableButton() => SetButtonsInteractable(false);

    /// <summary>Every button on the window's enabled objects becomes interactable.</summary>
    public void EnableButton() => SetButtonsInteractable(true);

    private List<Button> SetButtonsInteractable(bool interactable)
    {
        var changed = new List<Button>();
        foreach (Button b in GetComponentsInChildren<Button>(includeInactive: false))
        {
            if (b.interactable == interactable) continue;
            b.interactable = interactable;
            changed.Add(b);
        }
        return changed;
    }

    /// <summary>Groups the buttons on the window's enabled objects by the name of their parent object.</summary>
    public void SetGroupButton()
    {
        _button_groups.Clear();
        foreach (Button b in GetComponentsInChildren<Button>(includeInactive: false))
        {
            Transform? parent = b.transform.parent;
            if (parent is null) continue;
            if (!_button_groups.TryGetValue(parent.sceneObject.name, out List<Button>? list))
                _button_groups[parent.sceneObject.name] = list = [];
            list.Add(b);
        }
    }

    /// <summary>Makes the group of the selected control non-interactable (the group is the control's parent's name).</summary>
    /// <exception cref="InvalidOperationException">The selected control's parent is not a group of this window.</exception>
    public void DisableGroupButton()
    {
        SceneObject? selected = EventSystem.current?.currentSelectedObject;
        if (selected is null) return;
        Transform? parent = selected.transform.parent;
        if (parent is null) return;
        string group = parent.sceneObject.name;
        if (!_button_groups.ContainsKey(group)) SetGroupButton();
        if (!_button_groups.TryGetValue(group, out List<Button>? buttons))
            throw new InvalidOperationException($"{sceneObject.GetPath()} has no button group \"{group}\".");
        foreach (Button b in buttons) b.interactable = false;
        _disable_group_name = group;
    }

    public void EnableGroupButton()
    {
        if (_disable_group_name is not null && _button_groups.TryGetValue(_disable_group_name, out List<Button>? buttons))
            foreach (Button b in buttons) b.interactable = true;
        _disable_group_name = null;
    }
}
