using System.Numerics;
using Core.Gameplay;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;

namespace Core.Level;

/// <summary>
/// The player template: a figure whose root carries <see cref="PlayerData"/>, <see cref="PlayerController"/> and the
/// mover; the weapon on a mount at its right hand, with the two rope points along the barrel.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>Where the weapon sits on the figure, local to the root (feet).</summary>
    public static readonly Vector3 WeaponMount = new(-0.45f, 1.2f, 0.25f);

    public static PlayerData Build()
    {
        using var templates = Scene.EnterNone();
        var root = SceneObject.CreateTemplate("Player");
        var data = root.AddComponent<PlayerData>();
        var controller = root.AddComponent<PlayerController>();
        var animator = root.AddComponent<Animator>();
        animator.AddBool(MovePlayer.WaponRotateParameter);
        var mover = root.AddComponent<MovePlayer>();

        var body = new SceneObject("Body", root.Transform).AddComponent<MeshRenderer>();
        body.Primitive = Primitive.Figure;
        body.Size = new Vector3(0.7f, 1.8f, 0.7f);
        body.Offset = new Vector3(0f, 0.9f, 0f);
        body.Color = new Rgba(0.3f, 0.3f, 0.35f);

        var mount = new SceneObject("WeaponMount", root.Transform);
        mount.Transform.LocalPosition = WeaponMount;
        var wapon = mount.AddComponent<Wapon>();
        var gun = new SceneObject("Gun", mount.Transform);
        var gunMesh = gun.AddComponent<MeshRenderer>();
        gunMesh.Primitive = Primitive.Cube;
        gunMesh.Size = new Vector3(0.18f, 0.18f, 0.9f);
        gunMesh.Offset = new Vector3(0f, 0f, 0.35f);
        gunMesh.Color = new Rgba(0.2f, 0.2f, 0.22f);
        var a = new SceneObject("RopePointStart", gun.Transform);
        a.Transform.LocalPosition = new Vector3(0f, 0f, 0.8f);
        var b = new SceneObject("RopePointEnd", gun.Transform);
        b.Transform.LocalPosition = new Vector3(0f, 0f, 2.2f);

        wapon._wapon = gun;
        wapon._pointCreatRope.Add(a.Transform);
        wapon._pointCreatRope.Add(b.Transform);
        mover._wapon = gun;
        mover._animator = animator;
        controller._wapon = wapon;
        controller._movePlayer = mover;
        return data;
    }
}
