using System.Numerics;
using Loopcatch.Engine;

namespace Core.Gameplay.CameraRender;

/// <summary>
/// The world camera's follow: placed at a fixed offset from the player and made its child, so it travels with the
/// player without per-frame work. The x of the offset is taken as it is (the player's x is not added): levels run
/// along z at x 0.
/// </summary>
public class CameraFollow : Component
{
    /// <summary>Camera position relative to the player (x absolute, see <see cref="TestMheto"/>).</summary>
    public Vector3 _offset;

    private Transform _target = null!;

    public Transform Target => _target;

    public void SetTarget(Transform player)
    {
        _target = player;
        TestMheto();
    }

    /// <summary>Puts the camera at (offset.x, player.y + offset.y, player.z + offset.z) and makes it the player's child.</summary>
    public void TestMheto()
    {
        var p = _target.Position;
        Transform.Position = new Vector3(_offset.X, p.Y + _offset.Y, p.Z + _offset.Z);
        Transform.SetParent(_target, worldPositionStays: true);
    }
}
