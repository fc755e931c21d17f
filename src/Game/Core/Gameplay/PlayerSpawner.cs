using Core.Events;
using Loopcatch.Engine;

namespace Core.Gameplay;

/// <summary>The level's spawn point: makes a copy of the player template at its own place, as its sibling.</summary>
public class PlayerSpawner : Component
{
    private Transform _parent = null!;
    private SceneObject? _player;

    /// <summary>The spawned player, or null before <see cref="SpawnPlayer"/>.</summary>
    public SceneObject? Player => _player;

    /// <summary>The controller on the spawned player's root, or null before <see cref="SpawnPlayer"/>.</summary>
    public PlayerController? PlayerController => _player?.GetComponent<PlayerController>();

    protected override void Awake() => _parent = Transform;

    /// <summary>Copies <paramref name="player"/> (the template's root with everything below it) at the spawner's
    /// world position and rotation, under the spawner's parent.</summary>
    public void SpawnPlayer(SceneObject player)
    {
        _parent ??= Transform;
        var copy = Instantiate(player, _parent.Parent);
        copy.Transform.Position = _parent.Position;
        copy.Transform.Rotation = _parent.Rotation;
        _player = copy;
        EventAggregator.Post(this, new PlayerSpawnEvent());
    }
}
