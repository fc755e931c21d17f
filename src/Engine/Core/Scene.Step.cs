namespace Loopcatch.Engine;

public sealed partial class Scene
{
    private bool _inStep;

    /// <summary>
    /// Runs one frame, in this order: pointer input and the systems' input pass; Start of components enabled since
    /// the last frame; each physics step due (FixedUpdate, the systems' fixed step, FixedStep waits, then Start of
    /// what those enabled); Update; frame tasks and delayed calls; the systems' update (tweens); LateUpdate; the
    /// systems' late update; rendering; end-of-frame waits; last, the destruction of everything destroyed during the
    /// frame. The scene is <see cref="Current"/> throughout. With <see cref="GameTime.StepsPerFrame"/> above 1 the whole
    /// frame runs that many times, each time with the same length and input, and only the last is drawn.
    /// </summary>
    /// <param name="unscaledDeltaSeconds">Real duration of the frame. Unscaled time takes it as it is; game time takes
    /// at most <see cref="GameTime.MaximumDeltaTime"/> of it.</param>
    public void Step(float unscaledDeltaSeconds)
    {
        if (_inStep) throw new InvalidOperationException("Scene.Step is not re-entrant.");
        _inStep = true;
        var current = EnsureCurrent();
        try
        {
            var step = 0;
            do StepInner(unscaledDeltaSeconds, ++step);
            while (step < Time.StepsPerFrame);
        }
        finally
        {
            current.Dispose();
            _inStep = false;
        }
    }

    private void StepInner(float unscaledDelta, int step)
    {
        var t = Time;
        var real = float.IsFinite(unscaledDelta) ? Math.Max(unscaledDelta, 0f) : 0f;
        t.FrameCount++;
        // Real time stays real (the frame-rate display reads it); only game time is capped, so a stall cannot blow up physics.
        t.UnscaledDeltaTime = real;
        t.UnscaledTime += real;
        var scaled = Math.Min(real, t.MaximumDeltaTime) * t.TimeScale;
        t.FrameDeltaTime = scaled;
        t.DeltaTime = scaled;
        t.Time += scaled;

        Input.Sample(PointerSource);
        Keys.Sample(KeySource);
        for (var i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], static s => s.OnInput());

        RunPendingStarts();

        t.FixedAccumulator += scaled;
        var fixedDt = t.FixedDeltaTime;
        while (fixedDt > 0f && t.FixedAccumulator >= fixedDt - 1e-6f)
        {
            t.FixedAccumulator -= fixedDt;
            t.InFixedStep = true;
            t.DeltaTime = fixedDt;
            for (var i = 0; i < _ticking.Count; i++)
            {
                var c = _ticking[i];
                if ((c.PerFrameCalls & FrameCalls.FixedUpdate) != 0 && c.Started && c.IsActiveAndEnabled) Guard(c, static (comp, _) => comp.FixedUpdate(), 0);
            }
            for (var i = 0; i < _systems.Count; i++)
            {
                var s = _systems[i];
                try { s.OnFixedStep(fixedDt); }
                catch (Exception e) { ReportException(e, s.GetType().Name); }
            }
            Tasks.ResumeFixedStep();
            t.InFixedStep = false;
            t.DeltaTime = scaled;
            RunPendingStarts();
        }

        for (var i = 0; i < _ticking.Count; i++)
        {
            var c = _ticking[i];
            if ((c.PerFrameCalls & FrameCalls.Update) != 0 && c.Started && c.IsActiveAndEnabled) Guard(c, static (comp, _) => comp.Update(), 0);
        }
        Tasks.ResumeFrame();
        for (var i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], static s => s.OnUpdate());
        for (var i = 0; i < _ticking.Count; i++)
        {
            var c = _ticking[i];
            if ((c.PerFrameCalls & FrameCalls.LateUpdate) != 0 && c.Started && c.IsActiveAndEnabled) Guard(c, static (comp, _) => comp.LateUpdate(), 0);
        }
        for (var i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], static s => s.OnLateUpdate());

        if (Renderer is { } r && step >= t.StepsPerFrame)
        {
            try { r.Render(this); }
            catch (Exception e) { ReportException(e, "renderer"); }
        }
        Tasks.ResumeEndOfFrame();
        FlushDestroyed();
    }

    private void SafeSystem(ISceneSystem s, Action<ISceneSystem> call)
    {
        try { call(s); }
        catch (Exception e) { ReportException(e, s.GetType().Name); }
    }
}
