using System.Collections;

namespace Loopcatch.Engine;

/// <summary>Handle of a running frame task (a routine resumed on later frames). Owned by the component that started it.</summary>
public sealed class FrameTask
{
    internal enum WaitKind { None, NextFrame, Seconds, SecondsRealtime, EndOfFrame, FixedStep, Condition, Task }

    private readonly Stack<IEnumerator> _stack = new();
    internal WaitKind Kind;
    // A timed wait counts the frames' time from zero: compared against the scene clock, the same wait would last a
    // frame more or less depending on how far the clock has run (its float steps grow), and a level would play
    // differently depending on what came before it.
    internal float WaitSeconds;
    internal float Waited;
    internal int ReadyFrame;
    internal WaitCondition? Condition;
    internal FrameTask? Awaited;

    internal FrameTask(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        Owner.ForgetTask(this);
    }

    /// <summary>Advances the routine until it yields something to wait for, or ends.</summary>
    internal void Advance(Scene scene)
    {
        while (IsRunning)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                scene.ReportException(e, $"frame task of {Owner.GetType().Name} on '{Owner.SceneObject.Name}'");
                Stop();
                return;
            }
            if (!IsRunning) return;
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    scene.ChangeCount++;
                    Stop();
                    return;
                }
                continue;
            }
            var frame = scene.Time.FrameCount;
            ReadyFrame = frame + 1;
            switch (top.Current)
            {
                case null:
                    Kind = WaitKind.NextFrame;
                    return;
                case WaitSeconds ws:
                    Kind = ws.Realtime ? WaitKind.SecondsRealtime : WaitKind.Seconds;
                    WaitSeconds = ws.Seconds;
                    Waited = 0f;
                    return;
                case WaitCondition wc:
                    Kind = WaitKind.Condition;
                    Condition = wc;
                    return;
                case FrameTask other:
                    if (!other.IsRunning) continue;
                    Kind = WaitKind.Task;
                    Awaited = other;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    if (ReferenceEquals(top.Current, Wait.EndOfFrame)) { Kind = WaitKind.EndOfFrame; return; }
                    if (ReferenceEquals(top.Current, Wait.FixedStep)) { Kind = WaitKind.FixedStep; return; }
                    // Anything else waits one frame.
                    Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }

    /// <summary>Whether the task resumes in this frame; called once per frame while it waits.</summary>
    internal bool IsDueInFrame(Scene scene)
    {
        if (scene.Time.FrameCount < ReadyFrame) return false;
        switch (Kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Seconds:
                Waited += scene.Time.FrameDeltaTime;
                return Waited >= WaitSeconds;
            case WaitKind.SecondsRealtime:
                Waited += scene.Time.UnscaledDeltaTime;
                return Waited >= WaitSeconds;
            case WaitKind.Task: return Awaited is null || !Awaited.IsRunning;
            case WaitKind.Condition:
                try { return Condition!.IsSatisfied(); }
                catch (Exception e)
                {
                    scene.ReportException(e, $"wait condition of {Owner.GetType().Name}");
                    Stop();
                    return false;
                }
            default: return false;
        }
    }
}
