/*
 * Runs a scene's frame tasks and its delayed method calls. Start runs a new task at once up to its
 * first wait; after that ResumeFrame advances the tasks whose wait is over, then runs due calls,
 * then drops finished tasks. Tasks waiting for a fixed step or the end of a frame are skipped
 * there and advance only through their own resume methods. Entries are flagged when done and
 * removed after the loops, so running code can start, stop or cancel work mid-pass.
 */
using System.Reflection;

namespace Loopcatch.Engine;

/// <summary>Resumes frame tasks at their points in the frame and runs delayed calls by name.</summary>
public sealed class FrameTaskRunner
{
    private readonly Scene _scene;
    private readonly List<FrameTask> _tasks = new();
    private readonly List<Invocation> _invokes = new();

    private sealed class Invocation
    {
        public Component Target = null!;
        public MethodInfo Method = null!;
        public float Delay;
        public float Waited;
        public int ReadyFrame;
        /// <summary>
        /// Also set just before the call runs, so it marks any entry that is finished and awaits
        /// removal.
        /// </summary>
        public bool Cancelled;
    }

    internal FrameTaskRunner(Scene scene) => _scene = scene;

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tasks) if (t.IsRunning) n++;
            return n;
        }
    }

    public int PendingInvokeCount
    {
        get
        {
            var n = 0;
            foreach (var i in _invokes) if (!i.Cancelled) n++;
            return n;
        }
    }

    internal void Start(FrameTask task)
    {
        _scene.ChangeCount++;
        _tasks.Add(task);
        task.Advance(_scene);
    }

    internal void ResumeFixedStep() => Resume(FrameTask.WaitKind.FixedStep);

    internal void ResumeEndOfFrame() => Resume(FrameTask.WaitKind.EndOfFrame);

    internal void ResumeFrame()
    {
        // The count is taken first because an advancing task may start others; those have already
        // run to their first wait and are left for a later pass.
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (!t.IsRunning || t.Kind is FrameTask.WaitKind.FixedStep or FrameTask.WaitKind.EndOfFrame) continue;
            // Asking adds this frame's time to a timed wait, so ask once per frame. Evaluating a
            // condition can stop the task, hence the second check.
            if (!t.IsDueInFrame(_scene) || !t.IsRunning) continue;
            if (t.Kind != FrameTask.WaitKind.NextFrame) _scene.ChangeCount++;
            t.Advance(_scene);
        }
        RunInvokes();
        Compact();
    }

    private void Resume(FrameTask.WaitKind kind)
    {
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (t.IsRunning && t.Kind == kind) t.Advance(_scene);
        }
    }

    private void Compact()
    {
        _tasks.RemoveAll(static t => !t.IsRunning);
    }

    internal void Schedule(Component target, MethodInfo method, float delay)
    {
        _scene.ChangeCount++;
        // A zero or negative delay still waits a frame: scheduled in frame 10, it runs in frame
        // 11.
        _invokes.Add(new Invocation
        {
            Target = target,
            Method = method,
            Delay = Math.Max(0f, delay),
            ReadyFrame = _scene.Time.FrameCount + 1,
        });
    }

    private void RunInvokes()
    {
        if (_invokes.Count == 0) return;
        var count = _invokes.Count;
        for (var i = 0; i < count; i++)
        {
            var inv = _invokes[i];
            if (inv.Cancelled || _scene.Time.FrameCount < inv.ReadyFrame) continue;
            // Counted from zero, like a task's timed wait, so it lasts the same however long the scene has run.
            inv.Waited += _scene.Time.FrameDeltaTime;
            // With a delay of 0.05 and frames of 0.02, the third eligible frame runs it, at 0.06.
            if (inv.Waited < inv.Delay) continue;
            // Flagged before the call, so the method can schedule itself again and IsInvoking sees
            // only the new entry.
            inv.Cancelled = true;
            if (inv.Target.IsDestroying) continue;
            _scene.ChangeCount++;
            // Reflection wraps what the method throws; the inner exception is reported and the
            // remaining calls still run.
            try { inv.Method.Invoke(inv.Target, null); }
            catch (TargetInvocationException e) { _scene.ReportException(e.InnerException ?? e, $"{inv.Target.GetType().Name}.{inv.Method.Name}"); }
        }
        _invokes.RemoveAll(static i => i.Cancelled);
    }

    internal void CancelInvokes(Component target, string? methodName)
    {
        // Only flags entries, since a method run by RunInvokes may cancel while that loop is
        // indexing the list.
        foreach (var inv in _invokes)
            if (inv.Target == target && (methodName is null || inv.Method.Name == methodName)) inv.Cancelled = true;
    }

    internal bool IsInvoking(Component target, string methodName)
    {
        foreach (var inv in _invokes)
            if (!inv.Cancelled && inv.Target == target && inv.Method.Name == methodName) return true;
        return false;
    }
}
