using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;

namespace Loopcatch.Engine.Tests.Core;

/// <summary>A fresh headless scene per test, entered as the current scene for the test's flow; nothing of the
/// process is shared with other tests, so tests run side by side.</summary>
public abstract class SceneTest : IDisposable
{
    protected readonly HeadlessHost Host;
    private readonly SceneScope _current;

    protected Scene Scene => Host.Scene;

    protected SceneTest()
    {
        EngineStatics.ResetForTests();
        Host = new HeadlessHost();
        _current = Host.Scene.Enter();
    }

    public virtual void Dispose() => _current.Dispose();
}

/// <summary>Records lifecycle calls into a shared journal.</summary>
public class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "";

    private void Note(string what) => Journal.Add(Label + "." + what);
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
