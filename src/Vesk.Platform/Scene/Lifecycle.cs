using System.Buffers;

namespace Vesk.Platform;

/// <summary>
/// Runs the creation, enable, disable and destruction hooks with the engine's rules, and tears down destroyed
/// objects at the end of the frame. A hook that throws is logged with the object's path; the rest go on.
/// </summary>
internal sealed class Lifecycle(Engine engine)
{
    private readonly List<object> _destroyQueue = [];
    private readonly List<object> _destroyBatch = [];

    /// <summary>A component was added to a live object: create it if the object is active, then enable it.</summary>
    public void ComponentAdded(Component c)
    {
        if (!c.sceneObject.activeInHierarchy) return;
        Create(c);
        if (c is Behaviour b) Refresh(b);
    }

    /// <summary>A new tree (a template copy) was attached: every creation hook first, then the enable hooks.</summary>
    public void TreeAttached(SceneObject root)
    {
        if (!root.activeInHierarchy) return;
        CreateSubtree(root);
        EnableSubtree(root);
    }

    /// <summary>The subtree's active-in-hierarchy changed to <paramref name="active"/>.</summary>
    public void RefreshSubtree(SceneObject root, bool active)
    {
        if (active) CreateSubtree(root);
        EnableSubtree(root);
    }

    // Hooks may add, destroy or move components and children while these walks run, so each walk goes over a
    // snapshot (pooled arrays: activation allocates nothing). Both walks are idempotent, so a child moved away by a
    // hook and visited anyway is left as its new place says.
    private void CreateSubtree(SceneObject obj)
    {
        if (!obj.activeInHierarchy) return;
        Component[] comps = Rent(obj.Components, out int nc);
        try
        {
            for (int i = 0; i < nc; i++)
            {
                if (!obj.activeInHierarchy) return; // a creation hook deactivated its own object
                if (!comps[i].created) Create(comps[i]);
            }
        }
        finally { Return(comps, nc); }
        Transform[] children = Rent(obj.transform.children, out int n);
        try { for (int i = 0; i < n; i++) CreateSubtree(children[i].sceneObject); }
        finally { Return(children, n); }
    }

    private void EnableSubtree(SceneObject obj)
    {
        Component[] comps = Rent(obj.Components, out int nc);
        try { for (int i = 0; i < nc; i++) if (comps[i] is Behaviour b) Refresh(b); }
        finally { Return(comps, nc); }
        Transform[] children = Rent(obj.transform.children, out int n);
        try { for (int i = 0; i < n; i++) EnableSubtree(children[i].sceneObject); }
        finally { Return(children, n); }
    }

    private static T[] Rent<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        if (count == 0) return [];
        T[] a = ArrayPool<T>.Shared.Rent(count);
        for (int i = 0; i < count; i++) a[i] = list[i];
        return a;
    }

    private static void Return<T>(T[] a, int count)
    {
        if (count > 0) ArrayPool<T>.Shared.Return(a, clearArray: true);
    }

    private void Create(Component c)
    {
        if (c.created || c.isDestroyed) return;
        c.created = true;
        if (c is ScriptBehaviour sb) Guard(sb, "creation hook", static s => s.OnCreate());
    }

    /// <summary>Runs the enable or disable hook when "active and enabled" differs from what the hooks last said.</summary>
    public void Refresh(Behaviour b)
    {
        if (!b.created)
        {
            if (b.IsAttached && b.sceneObject.activeInHierarchy) Create(b); else return;
        }
        bool want = b.isActiveAndEnabled;
        if (want == b.hookEnabled) return;
        b.hookEnabled = want;
        if (want)
        {
            b.EngineEnable();
            if (b is ScriptBehaviour sb)
            {
                engine.Behaviours.Enabled(sb);
                Guard(sb, "enable hook", static s => s.OnEnable());
            }
        }
        else
        {
            b.EngineDisable();
            if (b is ScriptBehaviour sb)
            {
                sb.StopAllTasks();
                engine.Behaviours.Disabled(sb);
                Guard(sb, "disable hook", static s => s.OnDisable());
            }
        }
    }

    public void QueueDestroy(object target) => _destroyQueue.Add(target);

    /// <summary>Tears down everything destroyed during the frame (frame step 8).</summary>
    public void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (object o in _destroyBatch)
            {
                if (o is SceneObject obj) TearDown(obj);
                else if (o is Component c) TearDown(c);
            }
            _destroyBatch.Clear();
        }
    }

    /// <summary>Children first; each component runs its disable hook (when enabled) then its destruction hook.</summary>
    public void TearDown(SceneObject obj)
    {
        if (obj.isDestroyed) return;
        Transform[] children = [.. obj.transform.children];
        foreach (Transform child in children) TearDown(child.sceneObject);
        // Hooks run on the way out may add components or children to the dying object, or destroy its other
        // components at once; those added go with it (left behind they would run on under a destroyed object). A
        // hook that keeps adding on every pass is cut off after a few.
        for (int pass = 0; ; pass++)
        {
            bool tore = TearDownComponents(obj);
            if (obj.isDestroyed) return; // a hook above destroyed the object now, from inside this teardown
            if (!TearDownLateChildren(obj) && !tore) break;
            if (pass == 8)
            {
                Log.Error($"{SafePath(obj.transform)}: its hooks kept adding to it while it was destroyed; the rest is detached.");
                TearDownComponents(obj);
                if (obj.isDestroyed) return;
                foreach (Transform child in obj.transform.children.ToArray()) if (!child.isDestroyed) child.SetParent(null);
                break;
            }
        }
        obj.isDestroyed = true;
        obj.transform.isDestroyed = true;
        obj.transform.DetachFromParent();
        obj.transform.OnTornDown();
    }

    /// <summary>Last to first, every component not torn down yet; true when there was one.</summary>
    private bool TearDownComponents(SceneObject obj)
    {
        bool tore = false;
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (i >= comps.Count) continue; // a hook destroyed several components at once
            Component c = comps[i];
            if (c is Transform || c.isDestroyed) continue;
            TearDownHooks(c);
            tore = true;
        }
        return tore;
    }

    /// <summary>Tears down the children the hooks put under the dying object; true when there was one.</summary>
    private bool TearDownLateChildren(SceneObject obj)
    {
        if (obj.transform.children.Count == 0) return false; // the usual case: nothing was added
        bool tore = false;
        foreach (Transform child in obj.transform.children.ToArray())
        {
            if (child.isDestroyed) continue;
            TearDown(child.sceneObject);
            tore = true;
        }
        return tore;
    }

    public void TearDown(Component c)
    {
        if (c.isDestroyed) return;
        TearDownHooks(c);
        c.sceneObject.RemoveComponent(c);
    }

    private void TearDownHooks(Component c)
    {
        if (c.isDestroyed) return;
        // From here on nothing its disable hook does (moving its object, toggling its flag) may enable it again:
        // it would be destroyed while enabled and keep its steps and engine registrations after it is gone.
        c.tearingDown = true;
        if (c is Behaviour b && b.hookEnabled)
        {
            b.hookEnabled = false;
            b.EngineDisable();
            if (b is ScriptBehaviour sb)
            {
                sb.StopAllTasks();
                engine.Behaviours.Disabled(sb);
                Guard(sb, "disable hook", static s => s.OnDisable());
            }
            if (c.isDestroyed) return; // the disable hook destroyed it now: its destruction hook has run
        }
        c.isDestroyed = true;
        if (c is ScriptBehaviour sd)
        {
            sd.StopAllTasks();
            engine.Behaviours.Destroyed(sd);
            if (sd.created) Guard(sd, "destruction hook", static s => s.OnDestroy());
        }
        c.OnTornDown();
    }

    public static void Guard(ScriptBehaviour sb, string hook, Action<ScriptBehaviour> call)
    {
        try { call(sb); }
        catch (Exception ex) { Log.Exception(ex, $"{sb.GetType().Name} on {SafePath(sb)}: {hook} threw"); }
    }

    private static string SafePath(Component c) => c.IsAttached ? c.sceneObject.GetPath() : "(detached)";
}
