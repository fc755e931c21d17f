using System.Numerics;
using Core.Gameplay;
using Core.Level;
using Loopcatch.Actors.Looks;
using Loopcatch.Common;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Levels.Building;

/// <summary>
/// The player template: a figure whose root carries <see cref="PlayerData"/>, <see cref="PlayerController"/> and the
/// mover; the weapon on a mount at its right hand, with the two rope points along the barrel.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>Where the weapon sits on the figure, local to the root (feet).</summary>
    public static readonly Vector3 WeaponMount = new(-0.45f, 1.2f, 0.25f);

    /// <summary>The lasso gun: a barrel with a golden muzzle over a grip, along +z.</summary>
    public static readonly MeshData Gun = new MeshBuilder()
        .Box(new Vector3(0f, 0f, 0.35f), new Vector3(0.2f, 0.2f, 0.9f), Palette.Fixed(Palette.Ink))
        .Cylinder(Vector3.Zero, 0.13f, 0.14f, Palette.Fixed(Palette.Gold), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 0.82f))
        .Box(new Vector3(0f, -0.18f, 0.05f), new Vector3(0.14f, 0.3f, 0.16f), Palette.Fixed(Palette.WoodDark))
        .Build();

    public static PlayerData Build()
    {
        using var templates = Scene.EnterNone();
        var root = SceneObject.CreateTemplate("Player");
        var data = root.AddComponent<PlayerData>();
        var controller = root.AddComponent<PlayerController>();
        var animator = root.AddComponent<Animator>();
        animator.AddBool(MovePlayer.WaponRotateParameter);
        var mover = root.AddComponent<MovePlayer>();

        var body = new SceneObject("Body", root.Transform) { Layer = GameLayers.WorldOnly }.AddComponent<MeshRenderer>();
        body.Mesh = FigureMeshes.PlayerBody;
        body.Color = Palette.Player;
        var eyes = new SceneObject("Eyes", body.Transform) { Layer = GameLayers.WorldOnly };
        eyes.Transform.LocalPosition = FigureMeshes.EyesAt;
        eyes.AddComponent<MeshRenderer>().Mesh = FigureMeshes.Eyes;
        var hat = new SceneObject("Hat", body.Transform) { Layer = GameLayers.WorldOnly }.AddComponent<MeshRenderer>();
        hat.Mesh = Loopcatch.Shop.HatLooks.Classic;
        root.AddComponent<Loopcatch.Shop.PlayerLooks>()._hat = hat;

        var mount = new SceneObject("WeaponMount", root.Transform);
        mount.Transform.LocalPosition = WeaponMount;
        var wapon = mount.AddComponent<Wapon>();
        var gun = new SceneObject("Gun", mount.Transform);
        gun.Layer = GameLayers.WorldOnly;
        var gunMesh = gun.AddComponent<MeshRenderer>();
        gunMesh.Mesh = Gun;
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
