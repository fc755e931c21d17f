using Loopcatch.Engine;

namespace Core.Gameplay;

/// <summary>On the root of the player template: hands the level controller the weapon and the mover.</summary>
public class PlayerController : Component
{
    public Wapon _wapon = null!;
    public MovePlayer _movePlayer = null!;

    public Wapon GetWaponPlayer() => _wapon;
    public MovePlayer GetMovePlayer() => _movePlayer;
}
