namespace Loopcatch.Engine.Tweening;

/// <summary>Advances a scene's tweens once per frame, after Update and frame tasks, by scaled time.</summary>
public sealed class TweenSystem : ISceneSystem
{
    private readonly Scene _scene;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();

    internal TweenSystem(Scene scene) => _scene = scene;

    public int Order => 300;

    public int ActiveCount => _tweens.Count(t => t.IsActive) + _added.Count(t => t.IsActive);

    internal T Add<T>(T tween) where T : Tween
    {
        _scene.ChangeCount++;
        _added.Add(tween);
        return tween;
    }

    public void OnUpdate()
    {
        // Tweens made this frame begin next frame, so a fresh tween never jumps by the frame it was made in.
        var dt = _scene.Time.DeltaTime;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            try { t.Advance(dt); }
            catch (Exception e)
            {
                t.Kill();
                _scene.ReportException(e, "tween callback");
            }
            if (!t.IsActive) _scene.ChangeCount++;
        }
        _tweens.RemoveAll(static t => !t.IsActive);
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
    }

    /// <summary>Kills every tween bound to <paramref name="target"/>.</summary>
    public void KillAll(SceneObject target)
    {
        foreach (var t in _tweens) if (t.Target == target) t.Kill();
        foreach (var t in _added) if (t.Target == target) t.Kill();
    }
}
