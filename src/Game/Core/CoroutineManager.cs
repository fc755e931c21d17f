using System.Collections;
using Loopcatch.Engine;

namespace Core;

/// <summary>
/// Frame tasks and delayed actions for plain objects that are not components themselves.
/// All tasks run on one runner component on an object named "CoroutineManager" in
/// <see cref="Scene.Current"/>, created on first use and again whenever the old runner was
/// destroyed or belongs to another scene; destroying the runner stops its tasks.
/// </summary>
public class CoroutineManager : Component
{
#pragma warning disable IDE1006 // an established name, used as it stands across the code and docs
    private static readonly ProcessShared<CoroutineManager?> _instanceInner = new(null);
#pragma warning restore IDE1006

    private static CoroutineManager _instance
    {
        get
        {
            var scene = Scene.Current ?? throw new InvalidOperationException("CoroutineManager needs a current scene.");
            var runner = _instanceInner.Value;
            if (!IsAlive(runner) || runner!.IsDestroying || runner.SceneObject.Scene != scene)
            {
                runner = new SceneObject(scene, "CoroutineManager").AddComponent<CoroutineManager>();
                _instanceInner.Value = runner;
            }
            return runner;
        }
    }

    /// <summary>Starts <paramref name="task"/> on the runner.</summary>
    public static void StartCoroutineInner(IEnumerator task) => _instance.StartTask(task);

    /// <summary>Starts <paramref name="task"/> on the runner and returns its handle.</summary>
    public static FrameTask StartCoroutineOuter(IEnumerator task) => _instance.StartTask(task);

    /// <summary>Stops a task started here; a null handle does nothing.</summary>
    public static void StopCoroutineOuter(FrameTask? handle)
    {
        var runner = _instanceInner.Value;
        if (handle is null || !IsAlive(runner)) return;
        runner!.StopTask(handle);
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled game time, always on a later frame.</summary>
    public static void DelayAction(float delay, Action? action) => _instance.StartTask(DelayActionInner(delay, action));

    /// <summary>Calls <paramref name="action"/> once on the first frame after <paramref name="asyncOperation"/> has completed.</summary>
    public static void ChainOfAction(Task asyncOperation, Action? action) =>
        _instance.StartTask(ChainOfActionInner(asyncOperation, action));

    /// <summary>Gives the calling flow (a test case) no runner of its own yet; the next call builds one.</summary>
    internal static void ResetForTests() => _instanceInner.Isolate(null);

    private static IEnumerator DelayActionInner(float delay, Action? action)
    {
        yield return Wait.Seconds(delay);
        action?.Invoke();
    }

    private static IEnumerator ChainOfActionInner(Task asyncOperation, Action? action)
    {
        yield return Wait.Until(() => asyncOperation.IsCompleted);
        action?.Invoke();
    }
}
