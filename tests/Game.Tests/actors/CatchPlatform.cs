/*
 * Builds the ground in its constructor and then places actors on it on request. Each factory
 * method takes x and z, sets the height to GroundTop and leaves the rest to ActorTemplates, with
 * Root as parent. The two static helpers reach from a human to the parts that tests push or
 * measure: its rigid body and its drawn mesh.
 */
using System.Numerics;
using Core.Gameplay;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Loopcatch.Actors;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Levels.Building;

namespace Game.Tests;

/// <summary>
/// A small platform built in code: a static ground whose top is at height 0 (tagged "Contact" like the drawable
/// surface) and a root under which humans and obstacles are placed with the game's own templates.
/// </summary>
public sealed class CatchPlatform
{
    public const float GroundTop = 0f;

    public CatchPlatform(float halfSize = 15f)
    {
        Root = new SceneObject("Platform");
        Ground = new SceneObject("Ground", Root.Transform) { Tag = "Contact" };
        // The box is 1 high and centred on its object, so the centre sits at -0.5 to bring the top
        // face to 0.
        Ground.Transform.Position = new Vector3(0f, GroundTop - 0.5f, 0f);
        var box = Ground.AddComponent<BoxCollider>();
        // halfSize is half an edge: the default 15 gives a ground of 30 by 30.
        box.Size = new Vector3(halfSize * 2f, 1f, halfSize * 2f);
        var mesh = Ground.AddComponent<MeshRenderer>();
        mesh.Size = box.Size;
        CoinTarget = new SceneObject("WalletSpot").Transform;
        CoinTarget.Position = new Vector3(0f, 12f, 8f);
    }

    public SceneObject Root { get; }
    public SceneObject Ground { get; }

    /// <summary>Where the coin flights of enemies made here go.</summary>
    public Transform CoinTarget { get; }

    public Enemy Enemy(float x, float z, int coins = 3) => ActorTemplates.CreateEnemy(Root.Transform, new Vector3(x, GroundTop, z), coins, CoinTarget);

    public Hostage Hostage(float x, float z) => ActorTemplates.CreateHostage(Root.Transform, new Vector3(x, GroundTop, z));

    public ExplosiveBarrelObstacle Barrel(float x, float z, float radius = 4f, float power = 25000f) =>
        ActorTemplates.CreateExplosiveBarrel(Root.Transform, new Vector3(x, GroundTop, z), radius, power);

    public SpaceshipObstacle Spaceship(float x, float z) => ActorTemplates.CreateSpaceship(Root.Transform, new Vector3(x, GroundTop, z));

    public SpikedPoleObstacle SpikedPole(float x, float z) => ActorTemplates.CreateSpikedPole(Root.Transform, new Vector3(x, GroundTop, z));

    public ElectricPoleObstacle ElectricPole(float x, float z) => ActorTemplates.CreateElectricPole(Root.Transform, new Vector3(x, GroundTop, z));

    public PoleObstacle Pole(float x, float z) => ActorTemplates.CreatePole(Root.Transform, new Vector3(x, GroundTop, z));

    /// <summary>
    /// length runs along x before yaw is applied; the height of 2 and the thickness of 0.4 are
    /// fixed.
    /// </summary>
    public WallObstacle Wall(float x, float z, float length = 4f, float yaw = 0f) =>
        ActorTemplates.CreateWall(Root.Transform, new Vector3(x, GroundTop, z), new Vector3(length, 2f, 0.4f), yaw);

    /// <summary>
    /// Works only for a human that is itself a Component, as the cast throws for another
    /// implementation; a missing body comes back as null despite the non-null return type.
    /// </summary>
    public static Rigidbody BodyOf(IHuman human) => ((Component)human).GetComponent<Rigidbody>()!;

    /// <summary>
    /// Looks up a child named Body and throws if there is none.
    /// </summary>
    public static MeshRenderer BodyMesh(IHuman human) => human.GetTransform().Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;
}
