using Core.Events;

namespace Game.Tests;

/// <summary>
/// The actor scene (headless scene, registered player, empty event hub, captured log, statics reset after);
/// <see cref="Record{T}"/> keeps every post of an event with the game time it came at.
/// </summary>
public abstract class LevelSceneTest : ActorSceneTest
{
    protected float Now => Scene.Time.Time;

    /// <summary>Game times at which <typeparamref name="T"/> was posted, with the event.</summary>
    protected List<(float Time, T Event)> Record<T>()
    {
        var list = new List<(float, T)>();
        EventAggregator.Subscribe<T>((_, e) => list.Add((Now, e)));
        return list;
    }
}
