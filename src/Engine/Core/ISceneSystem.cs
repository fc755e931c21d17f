namespace Loopcatch.Engine;

/// <summary>
/// An engine service stepped by the scene: physics, ropes, tweens, UI. Calls come in this order each frame:
/// <see cref="OnInput"/> (right after input is sampled), <see cref="OnFixedStep"/> (per physics step, after
/// components' FixedUpdate), <see cref="OnUpdate"/> (after components' Update and frame tasks),
/// <see cref="OnLateUpdate"/> (after components' LateUpdate, before rendering).
/// </summary>
public interface ISceneSystem
{
    /// <summary>Lower runs first within a phase. Physics 100, ropes 200, tweens 300, UI input -100.</summary>
    int Order => 0;
    void OnFixedStep(float dt) { }
    void OnUpdate() { }
    void OnLateUpdate() { }
    void OnObjectDestroyed(SceneObject obj) { }
    /// <summary>Before components' Update, right after input is sampled.</summary>
    void OnInput() { }
}
