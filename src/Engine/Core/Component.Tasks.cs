using System.Collections;
using System.Reflection;

namespace Loopcatch.Engine;

public abstract partial class Component
{
    internal List<FrameTask>? _tasks;

    /// <summary>Starts a frame task owned by this component. The routine runs at once up to its first yield.
    /// It stops when the component is destroyed or its object is deactivated.</summary>
    public FrameTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var scene = Scene;
        var task = new FrameTask(this, routine);
        // Something going away this frame starts nothing.
        if (IsDestroying)
        {
            task.Stop();
            return task;
        }
        if (!SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Frame task cannot start on inactive object '{SceneObject.Name}'.");
        (_tasks ??= new List<FrameTask>()).Add(task);
        scene.Tasks.Start(task);
        return task;
    }

    /// <summary>Stops a task of this component; a null or finished task does nothing.</summary>
    public void StopTask(FrameTask? task)
    {
        if (task is null || task.Owner != this) return;
        task.Stop();
    }

    public void StopAllTasks()
    {
        if (_tasks is null) return;
        foreach (var t in _tasks.ToArray()) t.Stop();
        _tasks.Clear();
    }

    internal void ForgetTask(FrameTask task) => _tasks?.Remove(task);

    /// <summary>Calls this component's own parameterless method <paramref name="methodName"/> after
    /// <paramref name="delaySeconds"/> of game time (on a later frame even for 0).</summary>
    public void Invoke(string methodName, float delaySeconds)
    {
        var method = FindMethod(GetType(), methodName)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        if (IsDestroying) return;
        Scene.Tasks.Schedule(this, method, delaySeconds);
    }

    public void CancelInvoke() => SceneObject.Scene?.Tasks.CancelInvokes(this, null);

    public void CancelInvoke(string methodName) => SceneObject.Scene?.Tasks.CancelInvokes(this, methodName);

    public bool IsInvoking(string methodName) => SceneObject.Scene?.Tasks.IsInvoking(this, methodName) ?? false;

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }
}
