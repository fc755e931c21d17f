using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.MathUtil;
using Loopcatch.Engine.Templates;

namespace Core.Gameplay.CameraRender;

/// <summary>
/// The world camera's follow: placed at a fixed offset from the player and made its child, so it travels with the
/// player without per-frame work. The x of the offset is taken as it is (the player's x is not added): levels run
/// along z at x 0. The camera looks along +z tilted down by <see cref="Pitch"/>; a level may frame itself otherwise
/// (<see cref="UseFraming"/>), and the walk's gentle swing and the shot's kick are laid on top of that tilt.
/// </summary>
public class CameraFollow : Component
{
    /// <summary>Camera position relative to the player (x absolute, see <see cref="TestMheto"/>); the scene's default.</summary>
    public Vector3 _offset;
    /// <summary>Downward tilt in degrees; the scene's default.</summary>
    public float _pitch;

    private Transform _target = null!;
    [NotCopied] private Vector3? _levelOffset;
    [NotCopied] private float? _levelPitch;

    public Transform Target => _target;

    /// <summary>The offset in use: the level's, else the scene's.</summary>
    public Vector3 Offset => _levelOffset ?? _offset;

    /// <summary>The downward tilt in use, degrees: the level's, else the scene's.</summary>
    public float Pitch => _levelPitch ?? _pitch;

    /// <summary>The current level's framing; null keeps the scene's value. Takes effect at the next <see cref="SetTarget"/>.</summary>
    public void UseFraming(Vector3? offset, float? pitch)
    {
        _levelOffset = offset;
        _levelPitch = pitch;
    }

    public void SetTarget(Transform player)
    {
        _target = player;
        TestMheto();
    }

    /// <summary>Puts the camera at (offset.x, player.y + offset.y, player.z + offset.z), tilted by <see cref="Pitch"/>,
    /// and makes it the player's child.</summary>
    public void TestMheto()
    {
        var (position, rotation) = PoseFor(_target.Position, Offset, Pitch);
        Transform.SetPositionAndRotation(position, rotation);
        Transform.SetParent(_target, worldPositionStays: true);
    }

    /// <summary>Where the camera stands and how it is turned for a player at <paramref name="player"/>, unswung.</summary>
    public static (Vector3 Position, Quaternion Rotation) PoseFor(Vector3 player, Vector3 offset, float pitch) =>
        (new Vector3(offset.X, player.Y + offset.Y, player.Z + offset.Z), Euler.ToQuaternion(new Vector3(pitch, 0f, 0f)));

    /// <summary>Back to the framing's tilt, with no swing or kick.</summary>
    public void Straighten() => Transform.Rotation = PoseFor(Vector3.Zero, Offset, Pitch).Rotation;
}
