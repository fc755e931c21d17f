using System.Numerics;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Core.Gameplay.Obstecle.InternalObjectObstacle;
using Loopcatch.Actors;
using Loopcatch.Actors.Looks;
using Loopcatch.Common;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Feedback;
using Tools;
using static Loopcatch.Actors.ActorSizes;

namespace Loopcatch.Levels.Building;

/// <summary>
/// Ready-wired humans and obstacles, built under a parent (a level template's platform, or a scene object).
/// Sizes are world units; figures stand 1.8 tall with their node at the feet.
/// </summary>
public static class ActorTemplates
{
    /// <summary>
    /// An enemy with <paramref name="coins"/> coin flights. The flights fly to <paramref name="coinTarget"/> when
    /// given (the wallet's place), otherwise to a point high above the enemy; <see cref="CoinsEnemyAnimation.SetTarget"/>
    /// can change that later. The flights' follower is a sibling of the enemy, so a tumbling body does not turn the paths.
    /// </summary>
    public static Enemy CreateEnemy(Transform parent, Vector3 localPosition, int coins = 3, Transform? coinTarget = null, string name = "Enemy")
    {
        var root = Figure(parent, localPosition, name, EnemyColor, FigureMeshes.EnemyBody, FigureMeshes.EnemyIcon, out var parts);
        parts.SquashedCollider = SquashedBody(root.Transform, FigureMeshes.EnemyBody);
        var enemy = root.AddComponent<Enemy>();
        if (coins > 0) parts.EnemyAnimation = CoinFlights(parent, root.Transform, coins, coinTarget);
        enemy.Setup(parts);
        root.AddComponent<FigureFeedback>().Setup(enemy, parts.SkinRenderers[0]);
        Wake(root);
        if (parts.EnemyAnimation is { } coinsObject) Wake(coinsObject.SceneObject);
        return enemy;
    }

    /// <summary>A hostage with its bubble.</summary>
    public static Hostage CreateHostage(Transform parent, Vector3 localPosition, string name = "Hostage")
    {
        var root = Figure(parent, localPosition, name, HostageColor, FigureMeshes.HostageBody, FigureMeshes.HostageIcon, out var parts);
        // "Do not catch": over the raised hands for the world camera, beside the icon's head on the panel; both go at death.
        var overlays = root.GetComponent<FigureOverlays>()!;
        var bubble = new SceneObject("Bubble", root.Transform) { Layer = GameLayers.WorldOnly };
        var bubbleOffset = new Vector3(0.45f, FigureHeight + 0.55f, -0.1f);
        bubble.Transform.LocalPosition = bubbleOffset;
        var br = bubble.AddComponent<MeshRenderer>();
        br.Mesh = FigureMeshes.Bubble;
        br.Unlit = true;
        br.CastsShadow = false;
        overlays.Keep(bubble.Transform, bubbleOffset);
        var panelBubble = new SceneObject("PanelBubble", bubble.Transform) { Layer = GameLayers.PanelIcons };
        var pr = panelBubble.AddComponent<MeshRenderer>();
        pr.Mesh = FigureMeshes.PanelBubble;
        pr.Size = new Vector3(PanelBubbleSize);
        pr.Unlit = true;
        pr.CastsShadow = false;
        overlays.Keep(panelBubble.Transform, new Vector3(PanelBubbleOffset, IconHeight + 0.1f, PanelBubbleOffset));
        parts.Bubble = bubble;
        var hostage = root.AddComponent<Hostage>();
        hostage.Setup(parts);
        root.AddComponent<FigureFeedback>().Setup(hostage, parts.SkinRenderers[0]);
        Wake(root);
        return hostage;
    }

    /// <summary>A new object under <paramref name="parent"/>, inactive until <see cref="Wake"/>: its components get their
    /// first call only once they are wired, as they do when a level template is copied.</summary>
    private static SceneObject Asleep(string name, Transform parent)
    {
        var so = new SceneObject(name, parent);
        so.SetActive(false);
        return so;
    }

    private static SceneObject Asleep(string name, Transform parent, Vector3 localPosition)
    {
        var so = Asleep(name, parent);
        so.Transform.LocalPosition = localPosition;
        return so;
    }

    private static void Wake(SceneObject so) => so.SetActive(true);

    private static SceneObject Figure(Transform parent, Vector3 localPosition, string name, Rgba color, MeshData look, MeshData icon, out HumanParts parts)
    {
        var root = Asleep(name, parent, localPosition);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = FigureMass;
        // Figures stand still until something reaches them: asleep, a platform full of them costs nothing per step.
        body.StartsAsleep = true;
        // Feet slide: a tightening rope (whose push is capped) must be able to drag a figure across the ground.
        body.Friction = FigureFriction;
        // Figures stand upright until a blast frees them.
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = FigureRadius;
        collider.Height = FigureHeight;
        collider.Center = new Vector3(0f, FigureHeight / 2f, 0f);
        var animator = root.AddComponent<Animator>();
        animator.AddBool("IsElect");

        // The 3D body is the world camera's; the panel shows the icon over it instead.
        var bodyMesh = new SceneObject("Body", root.Transform) { Layer = GameLayers.WorldOnly }.AddComponent<MeshRenderer>();
        bodyMesh.Mesh = look;
        bodyMesh.Color = color;
        // Faces towards the player coming down the walk (−z); a level's yaw turns the whole figure from there.
        bodyMesh.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        var eyes = new SceneObject("Eyes", bodyMesh.Transform) { Layer = GameLayers.WorldOnly };
        eyes.Transform.LocalPosition = FigureMeshes.EyesAt;
        var eyesMesh = eyes.AddComponent<MeshRenderer>();
        eyesMesh.Mesh = FigureMeshes.Eyes;
        eyesMesh.Color = Rgba.White;
        eyesMesh.CastsShadow = false;
        root.AddComponent<FigureAnimation>().Setup(animator, bodyMesh, eyes.Transform);

        var overlays = root.AddComponent<FigureOverlays>();
        var iconNode = new SceneObject("Icon", root.Transform) { Layer = GameLayers.PanelIcons };
        iconNode.Transform.LocalPosition = new Vector3(0f, IconHeight, 0f);
        var iconMesh = iconNode.AddComponent<MeshRenderer>();
        iconMesh.Mesh = icon;
        iconMesh.Size = new Vector3(IconScale);
        iconMesh.Color = color;
        iconMesh.Unlit = true;
        iconMesh.CastsShadow = false;
        overlays.Keep(iconNode.Transform, new Vector3(0f, IconHeight, 0f));

        // Over a hostage's raised hands and bubble, the marker rides higher.
        var markerHeight = FigureHeight + (look == FigureMeshes.HostageBody ? 1.15f : 0.8f);
        parts = new HumanParts
        {
            DeathMaterial = DeathColor,
            SkinRenderers = { bodyMesh, iconMesh },
            MeshParts = { eyesMesh },
            BlendShapeSkin = bodyMesh,
            BlendShapeEyes = eyesMesh,
            BodyCollider = collider,
            Body = body,
            Animator = animator,
            Canvas = StatusMarker(root.Transform, markerHeight, color),
        };
        // Over the drawn body wherever it lies, as high over its top as over the standing figure's head.
        overlays.KeepAbove(parts.Canvas.Transform, bodyMesh, markerHeight - look.Max.Y);
        return root;
    }

    /// <summary>
    /// The collider of the body a rope death leaves: the box the squashed body is drawn in, off until that death. On its
    /// own layer, which ropes do not collide with, so that ropes meet the thin core of a squeezed figure as before while
    /// figures bump into all of it.
    /// </summary>
    private static BoxCollider SquashedBody(Transform root, MeshData look)
    {
        var so = new SceneObject("SquashedBody", root) { Layer = GameLayers.SquashedBodies };
        var col = so.AddComponent<BoxCollider>();
        var squash = ShapeParts.SquashScale(Enemy.BlenshepMaxSize);
        var size = (look.Max - look.Min) * squash;
        col.Size = size;
        col.Center = new Vector3(0f, size.Y / 2f, 0f);
        col.Enabled = false;
        return col;
    }

    private static CoinsEnemyAnimation CoinFlights(Transform parent, Transform enemy, int count, Transform? target)
    {
        var follower = Asleep(enemy.SceneObject.Name + "Coins", parent);
        follower.Transform.Position = enemy.Position;
        var coinTemplate = CoinTemplate();
        Transform? end = target;
        if (end is null)
        {
            end = new SceneObject("CoinTarget", follower.Transform).Transform;
            end.LocalPosition = new Vector3(0f, 14f, 6f);
        }
        var flights = new List<TestDram>();
        for (var k = 0; k < count; k++)
        {
            var holder = new SceneObject("CoinFlight" + k, follower.Transform);
            // Spread the paths around the enemy so that the coins fan out.
            var a = 2f * MathF.PI * k / count;
            var side = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var p1 = Node(holder, "p01", new Vector3(0f, 1.2f, 0f));
            var p2 = Node(holder, "p02", side * 2.0f + new Vector3(0f, 4f, 0f));
            var p3 = Node(holder, "p03", side * 1.0f + new Vector3(0f, 8f, 0f));
            var flight = holder.AddComponent<TestDram>();
            flight.Setup(p1, p2, p3, end, coinTemplate);
            holder.AddComponent<Loopcatch.Feedback.CoinTrail>();
            flights.Add(flight);
        }
        var coins = follower.AddComponent<CoinsEnemyAnimation>();
        coins.Setup(enemy, flights);
        return coins;
    }

    private static Transform Node(SceneObject parent, string name, Vector3 local)
    {
        var t = new SceneObject(name, parent.Transform).Transform;
        t.LocalPosition = local;
        return t;
    }

    private static SceneObject CoinTemplate()
    {
        var coin = SceneObject.CreateTemplate("Coin");
        coin.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var r = coin.AddComponent<MeshRenderer>();
        r.Mesh = ObstacleMeshes.Coin;
        r.CastsShadow = false;
        r.Enabled = false; // shown when its flight starts
        return coin;
    }

    /// <summary>The marker over a figure or obstacle that the level controller switches while its platform is current.</summary>
    private static SceneObject StatusMarker(Transform parent, float height, Rgba color)
    {
        var canvas = new SceneObject("StatusCanvas", parent) { Layer = GameLayers.WorldOnly };
        canvas.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var r = canvas.AddComponent<MeshRenderer>();
        r.Mesh = FigureMeshes.Marker;
        r.Color = color;
        r.Unlit = true;
        r.CastsShadow = false;
        return canvas;
    }

    /// <summary>An explosive barrel: blast radius and force (N) as given; its collider is static.</summary>
    public static ExplosiveBarrelObstacle CreateExplosiveBarrel(Transform parent, Vector3 localPosition, float radius = 4f, float power = 25000f)
    {
        var root = Asleep("ExplosiveBarrel", parent, localPosition);
        var barrel = new SceneObject("Barrel", root.Transform);
        var mesh = UprightCylinder(barrel, BarrelRadius, BarrelHeight, ObstacleMeshes.Barrel);
        var inner = barrel.AddComponent<ExplosiveBarrel>();
        inner.Setup(radius, power, ExplosionEffect.CreateTemplate(radius * 1.5f), mesh);
        PanelMark(root.Transform, "PanelIcon", PanelMarks.BarrelIcon, BarrelHeight + 0.1f, Rgba.White);
        // The reach on the deck, under the figures' icons: a figure the ring runs under or inside is blown up.
        PanelMark(root.Transform, "BlastReach", PanelMarks.DashedRing(radius), 0.06f, Palette.Blast.WithAlpha(0.7f));
        var obstacle = root.AddComponent<ExplosiveBarrelObstacle>();
        obstacle.Setup(inner, StatusMarker(root.Transform, BarrelHeight + 0.8f, Palette.Hazard));
        Wake(root);
        return obstacle;
    }

    /// <summary>A spaceship (kinematic: it is moved by its lift-off) that catches the humans touching its hull.</summary>
    public static SpaceshipObstacle CreateSpaceship(Transform parent, Vector3 localPosition, float liftSeconds = 2f)
    {
        var root = Asleep("Spaceship", parent, localPosition);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var hull = new SceneObject("Hull", root.Transform);
        var col = hull.AddComponent<CylinderCollider>();
        col.Radius = 1.2f;
        // Up into the nose: the rope must meet the ship while it falls from the lasso's height.
        col.Height = CatchHeight;
        col.Center = new Vector3(0f, CatchHeight / 2f, 0f);
        var mesh = hull.AddComponent<MeshRenderer>();
        mesh.Mesh = ObstacleMeshes.Rocket;
        var inner = hull.AddComponent<Spaceship>();
        inner.SpeedAnimation = liftSeconds;
        // The hull's footprint on the deck under the rocket: whoever the rope presses onto it is carried off.
        PanelMark(hull.Transform, "PanelFootprint", PanelMarks.Footprint(col.Radius), 0.05f, Palette.ShipAccent.WithAlpha(0.3f));
        PanelMark(hull.Transform, "PanelRim", PanelMarks.Rim(col.Radius), 0.06f, Palette.ShipAccent);
        var obstacle = root.AddComponent<SpaceshipObstacle>();
        obstacle.Setup(StatusMarker(root.Transform, 4.2f, Palette.ShipAccent), inner);
        Wake(root);
        return obstacle;
    }

    /// <summary>A spiked pole, deadly to the touch.</summary>
    public static SpikedPoleObstacle CreateSpikedPole(Transform parent, Vector3 localPosition)
    {
        var root = Asleep("SpikedPole", parent, localPosition);
        var pole = PoleBody(root, ObstacleMeshes.SpikedPole, PoleRadius);
        var inner = pole.AddComponent<SpikedPole>();
        var obstacle = root.AddComponent<SpikedPoleObstacle>();
        obstacle.Setup(StatusMarker(root.Transform, CatchHeight + 0.8f, Palette.SteelLight), inner);
        Wake(root);
        return obstacle;
    }

    /// <summary>An electric pole, deadly to the touch.</summary>
    public static ElectricPoleObstacle CreateElectricPole(Transform parent, Vector3 localPosition)
    {
        var root = Asleep("ElectricPole", parent, localPosition);
        var pole = PoleBody(root, ObstacleMeshes.ElectricPole, PoleRadius);
        var charge = new SceneObject("Charge", pole.Transform);
        var glow = charge.AddComponent<MeshRenderer>();
        glow.Mesh = ObstacleMeshes.Charge;
        glow.Unlit = true;
        glow.CastsShadow = false;
        charge.AddComponent<ElectricCharge>().Setup(glow);
        var inner = pole.AddComponent<ElectricPole>();
        var obstacle = root.AddComponent<ElectricPoleObstacle>();
        obstacle.Setup(StatusMarker(root.Transform, CatchHeight + 0.9f, Palette.Charge), inner);
        Wake(root);
        return obstacle;
    }

    /// <summary>A plain pole in the rope's way.</summary>
    public static PoleObstacle CreatePole(Transform parent, Vector3 localPosition)
    {
        var root = Asleep("Pole", parent, localPosition);
        PoleBody(root, ObstacleMeshes.Pole, 0.25f);
        PanelMark(root.Transform, "PanelIcon", PanelMarks.PoleIcon, CatchHeight + 0.3f, Rgba.White);
        var obstacle = root.AddComponent<PoleObstacle>();
        obstacle.Setup(StatusMarker(root.Transform, CatchHeight + 0.7f, Palette.PoleWood));
        Wake(root);
        return obstacle;
    }

    /// <summary>A wall in the rope's way: <paramref name="size"/> full edges, turned by <paramref name="yawDegrees"/>.</summary>
    public static WallObstacle CreateWall(Transform parent, Vector3 localPosition, Vector3 size, float yawDegrees = 0f)
    {
        var root = Asleep("Wall", parent, localPosition);
        root.Transform.LocalEulerAngles = new Vector3(0f, yawDegrees, 0f);
        var col = root.AddComponent<BoxCollider>();
        // A low wall still stops a rope that is falling from the lasso's height.
        var solidHeight = MathF.Max(size.Y, CatchHeight);
        col.Size = size with { Y = solidHeight };
        col.Center = new Vector3(0f, solidHeight / 2f, 0f);
        var mesh = root.AddComponent<MeshRenderer>();
        mesh.Mesh = ObstacleMeshes.Wall(size.X, size.Y, size.Z);
        PanelMark(root.Transform, "PanelIcon", PanelMarks.WallIcon(size.X, size.Z), solidHeight + 0.2f, Rgba.White);
        var obstacle = root.AddComponent<WallObstacle>();
        obstacle.Setup(StatusMarker(root.Transform, size.Y + 0.8f, Palette.Stone));
        Wake(root);
        return obstacle;
    }

    /// <summary>A flat mark only the top-down panel draws, <paramref name="height"/> over <paramref name="parent"/>'s origin.</summary>
    private static MeshRenderer PanelMark(Transform parent, string name, MeshData mesh, float height, Rgba color)
    {
        var so = new SceneObject(name, parent) { Layer = GameLayers.PanelIcons };
        so.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        r.Unlit = true;
        r.CastsShadow = false;
        return r;
    }

    private static SceneObject PoleBody(SceneObject root, MeshData look, float radius)
    {
        var pole = new SceneObject("PoleBody", root.Transform);
        UprightCylinder(pole, radius, CatchHeight, look);
        return pole;
    }

    /// <summary>A static cylinder collider standing on <paramref name="so"/>'s origin, drawn with <paramref name="look"/>.</summary>
    private static MeshRenderer UprightCylinder(SceneObject so, float radius, float height, MeshData look)
    {
        var col = so.AddComponent<CylinderCollider>();
        col.Radius = radius;
        col.Height = height;
        col.Center = new Vector3(0f, height / 2f, 0f);
        var mesh = so.AddComponent<MeshRenderer>();
        mesh.Mesh = look;
        return mesh;
    }
}
