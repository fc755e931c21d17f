namespace Loopcatch.Engine;

public sealed partial class Scene
{
    private readonly List<Component> _components = new();
    // The components whose type has per-frame code, in the order of _components: the frame loops walk only these.
    private readonly List<Component> _ticking = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineObject> _destroyBatch = new();
    private readonly List<Component> _scratch = new();

    /// <summary>Components that have been created (awoken) and not yet destroyed.</summary>
    public int LiveComponentCount => _components.Count;

    /// <summary>How many things have begun or ended in this scene: components woken, enabled or started; objects and
    /// components destroyed; frame tasks started, finished or done with a timed or conditional wait; delayed calls
    /// scheduled or run; tweens added or finished. Instruments compare it across a frame to tell a frame in which something happened from a steady one.</summary>
    public long ChangeCount { get; internal set; }

    internal void AwakeAndEnable(Component c)
    {
        if (c is Transform || c.IsDestroying) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            ChangeCount++;
            if (!c.Registered)
            {
                c.Registered = true;
                _components.Add(c);
                if (c.PerFrameCalls != FrameCalls.None) _ticking.Add(c);
            }
            Guard(c, static (comp, _) => comp.Awake(), 0);
        }
        if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        c.EnabledCalled = true;
        ChangeCount++;
        Guard(c, static (comp, _) => comp.OnEnable(), 0);
        if (c.Started || c.PendingStart) return;
        c.PendingStart = true;
        _pendingStart.Add(c);
    }

    internal void DisableComponent(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Guard(c, static (comp, _) => comp.OnDisable(), 0);
    }

    /// <summary>Awakes and enables every component of a tree that has just become active in this scene.</summary>
    internal void ActivateTree(SceneObject root)
    {
        using var current = EnsureCurrent();
        _scratch.Clear();
        CollectActive(root, _scratch);
        // Copy: lifecycle calls may activate further trees.
        var batch = _scratch.ToArray();
        foreach (var c in batch) AwakeAndEnable(c);
    }

    internal void DeactivateTree(SceneObject root)
    {
        var all = root.GetComponentsInChildren<Component>(includeInactive: true);
        foreach (var c in all)
        {
            if (c is Transform) continue;
            c.StopAllTasks();
            DisableComponent(c);
        }
    }

    private static void CollectActive(SceneObject so, List<Component> into)
    {
        if (!so.ActiveSelf || so.Gone) return;
        foreach (var c in so.ComponentList)
            if (c is not Transform) into.Add(c);
        var t = so.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectActive(t.GetChild(i).SceneObject, into);
    }

    private void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch) c.PendingStart = false;
            foreach (var c in _startBatch)
            {
                if (c.Started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // starts when it is enabled again
                c.Started = true;
                ChangeCount++;
                Guard(c, static (comp, _) => comp.Start(), 0);
            }
        }
        _startBatch.Clear();
    }

    /// <summary>Takes an object out of everything at once (its components are disabled, their tasks and delayed
    /// calls stopped) and takes it apart at the end of the frame.</summary>
    internal void QueueDestroy(EngineObject obj)
    {
        _destroyQueue.Add(obj);
        ChangeCount++;
        if (obj is SceneObject so)
        {
            foreach (var c in so.GetComponentsInChildren<Component>(includeInactive: true))
                if (c is not Transform) Withdraw(c);
        }
        else if (obj is Component c) Withdraw(c);
    }

    private void Withdraw(Component c)
    {
        Tasks.CancelInvokes(c, null);
        c.StopAllTasks();
        DisableComponent(c);
    }

    private void FlushDestroyed()
    {
        var any = false;
        while (_destroyQueue.Count > 0)
        {
            any = true;
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in _destroyBatch)
            {
                if (obj.IsDestroyed) continue;
                if (obj is SceneObject so) DestroyObjectNow(so);
                else if (obj is Component c) DestroyComponentNow(c);
            }
        }
        _destroyBatch.Clear();
        if (!any) return;
        _components.RemoveAll(static c => c.IsDestroyed);
        _ticking.RemoveAll(static c => c.IsDestroyed);
    }

    private void DestroyObjectNow(SceneObject so)
    {
        var all = so.GetComponentsInChildren<Component>(includeInactive: true);
        // Withdrawn when destroyed; anything added to the tree since is withdrawn here.
        foreach (var c in all)
            if (c is not Transform) Withdraw(c);
        foreach (var c in all)
        {
            if (c is Transform || !c.Awoken) continue;
            Guard(c, static (comp, _) => comp.OnDestroy(), 0);
        }
        foreach (var c in all) c.IsDestroyed = true;
        MarkTreeDestroyed(so);
        if (so.Transform.Parent is null) RemoveRoot(so);
        else so.Transform.DetachForDestroy();
    }

    private void MarkTreeDestroyed(SceneObject so)
    {
        so.IsDestroyed = true;
        so.DestroyRequested = true;
        var t = so.Transform;
        for (var i = 0; i < t.ChildCount; i++) MarkTreeDestroyed(t.GetChild(i).SceneObject);
        foreach (var s in _systems)
        {
            try { s.OnObjectDestroyed(so); }
            catch (Exception e) { ReportException(e, s.GetType().Name); }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        Withdraw(c);
        if (c.Awoken) Guard(c, static (comp, _) => comp.OnDestroy(), 0);
        c.SceneObject.RemoveComponentNow(c);
    }
}
