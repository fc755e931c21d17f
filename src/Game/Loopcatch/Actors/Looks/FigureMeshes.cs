using System.Numerics;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Actors.Looks;

/// <summary>
/// The people, built once and shared: 3D bodies (feet at the origin, 1.8 tall, facing +z), their eyes, and the flat
/// icons that stand for them on the top-down panel (in the x/z plane, +z at the top of the panel).
/// Clothes take the renderer's colour (and so the grey of death); skin, hair, masks and outlines keep their own.
/// </summary>
public static class FigureMeshes
{
    public static readonly MeshData EnemyBody = Body(bandit: true, handsUp: false);
    public static readonly MeshData HostageBody = Body(bandit: false, handsUp: true);
    public static readonly MeshData PlayerBody = Body(bandit: false, handsUp: false, hat: true);
    public static readonly MeshData Eyes = BuildEyes();
    public static readonly MeshData EnemyIcon = BuildEnemyIcon();
    public static readonly MeshData HostageIcon = BuildHostageIcon();
    /// <summary>"Do not catch": a white bubble with a red no-entry ring, facing −z (the world camera).</summary>
    public static readonly MeshData Bubble = BuildBubble(facingCamera: true);
    /// <summary>The same bubble lying flat for the panel.</summary>
    public static readonly MeshData PanelBubble = BuildBubble(facingCamera: false);
    /// <summary>Radius of a bubble's round face, before its renderer's size.</summary>
    public const float BubbleRadius = 0.3f;
    /// <summary>The marker over whatever stands on the platform in play: a downward arrow.</summary>
    public static readonly MeshData Marker = BuildMarker();

    /// <summary>Height of the eyes' centre above the feet, and how far in front of the body's axis they sit.</summary>
    public static readonly Vector3 EyesAt = new(0f, 1.59f, 0.235f);

    private static MeshData Body(bool bandit, bool handsUp, bool hat = false)
    {
        var b = new MeshBuilder();
        var cloth = Palette.Tinted();
        var trousers = Palette.Tinted(0.55f);
        var skin = Palette.Fixed(Palette.Skin);
        foreach (var side in new[] { -1f, 1f })
        {
            b.Capsule(new Vector3(side * 0.11f, 0.42f, 0f), 0.1f, 0.84f, trousers, segments: 8);
            b.Sphere(new Vector3(side * 0.11f, 0.05f, 0.05f), new Vector3(0.2f, 0.12f, 0.3f), Palette.Fixed(Palette.Ink), rings: 3, segments: 6);
        }
        b.Capsule(new Vector3(0f, 1.06f, 0f), 0.24f, 0.78f, cloth, segments: 12);
        b.Cylinder(new Vector3(0f, 0.8f, 0f), 0.245f, 0.08f, Palette.Tinted(0.4f), segments: 12); // belt
        foreach (var side in new[] { -1f, 1f })
        {
            var tilt = handsUp ? side * 160f : side * 12f;
            var shoulder = new Vector3(side * 0.29f, 1.3f, 0f);
            var turn = Matrix4x4.CreateRotationZ(tilt * MathF.PI / 180f);
            var down = Vector3.Transform(new Vector3(0f, -0.3f, 0f), turn);
            b.Capsule(Vector3.Zero, 0.075f, 0.6f, cloth, turn * Matrix4x4.CreateTranslation(shoulder + down), segments: 6);
            b.Sphere(shoulder + down * 2.05f, new Vector3(0.15f), skin, rings: 3, segments: 6);
        }
        b.Sphere(new Vector3(0f, 1.57f, 0f), new Vector3(0.48f, 0.5f, 0.46f), skin, rings: 7, segments: 12);
        if (bandit)
        {
            // A robber's mask across the eyes and a beanie.
            b.Cylinder(new Vector3(0f, 1.6f, 0f), 0.25f, 0.11f, Palette.Fixed(Palette.Ink), segments: 14);
            b.Sphere(new Vector3(0f, 1.71f, 0f), new Vector3(0.5f, 0.32f, 0.48f), Palette.Tinted(0.7f), rings: 5, segments: 12);
            // Little horns on the beanie: enemies read as enemies by their outline, not by colour alone.
            foreach (var side in new[] { -1f, 1f })
                b.Cone(Vector3.Zero, 0.06f, 0.2f, Palette.Tinted(0.5f),
                    Matrix4x4.CreateRotationZ(-side * 0.5f) * Matrix4x4.CreateTranslation(side * 0.16f, 1.9f, 0f), segments: 8);
        }
        else if (hat)
        {
            // Bare: the player's hat is a part of its own, the one chosen in the shop.
        }
        else
        {
            b.Sphere(new Vector3(0f, 1.68f, -0.03f), new Vector3(0.5f, 0.34f, 0.48f), Palette.Fixed(Palette.Hair), rings: 5, segments: 12);
        }
        return b.Build();
    }

    private static MeshData BuildEyes()
    {
        var b = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            b.Sphere(new Vector3(side * 0.085f, 0f, 0f), new Vector3(0.11f, 0.12f, 0.07f), Palette.Tinted(), rings: 5, segments: 8);
            b.Sphere(new Vector3(side * 0.085f, 0f, 0.03f), new Vector3(0.05f, 0.06f, 0.03f), Palette.Fixed(Palette.Ink), rings: 4, segments: 6);
        }
        return b.Build();
    }

    // Panel icons: outline underneath, fill a little above it; the panel camera looks straight down.
    private const float Outline = 0.06f;

    private static MeshData BuildEnemyIcon()
    {
        var b = new MeshBuilder();
        var ink = Palette.Fixed(Palette.Ink);
        Span<Vector2> body = [new(-0.44f, -0.4f), new(0.44f, -0.4f), new(0.46f, -0.08f), new(0.22f, 0.08f), new(-0.22f, 0.08f), new(-0.46f, -0.08f)];
        Icon(b, body, ink, Palette.Tinted());
        foreach (var side in new[] { -1f, 1f })
        {
            Span<Vector2> horn = [new(side * 0.09f, 0.34f), new(side * 0.2f, 0.3f), new(side * 0.27f, 0.56f)];
            Icon(b, horn, ink, Palette.Tinted(0.75f));
        }
        b.Disc(new Vector3(0f, 0f, 0.24f), 0.22f + Outline, 0.22f + Outline, ink, segments: 18);
        b.Disc(new Vector3(0f, 0.03f, 0.24f), 0.22f, 0.22f, Palette.Fixed(Palette.Skin), segments: 18);
        // The mask across the eyes.
        b.Polygon([new(-0.2f, 0.2f), new(0.2f, 0.2f), new(0.2f, 0.29f), new(-0.2f, 0.29f)], 0.05f, ink);
        return b.Build();
    }

    private static MeshData BuildHostageIcon()
    {
        var b = new MeshBuilder();
        var ink = Palette.Fixed(Palette.Ink);
        b.Disc(new Vector3(0f, 0f, -0.2f), 0.38f + Outline, 0.26f + Outline, ink, segments: 20);
        b.Disc(new Vector3(0f, 0.03f, -0.2f), 0.38f, 0.26f, Palette.Tinted(), segments: 20);
        foreach (var side in new[] { -1f, 1f })
        {
            // Hands up.
            Span<Vector2> arm = [new(side * 0.22f, -0.12f), new(side * 0.34f, -0.16f), new(side * 0.44f, 0.34f), new(side * 0.33f, 0.37f)];
            Icon(b, arm, ink, Palette.Tinted(0.85f));
            b.Disc(new Vector3(side * 0.4f, 0f, 0.42f), 0.09f + Outline, 0.09f + Outline, ink, segments: 12);
            b.Disc(new Vector3(side * 0.4f, 0.04f, 0.42f), 0.09f, 0.09f, Palette.Fixed(Palette.Skin), segments: 12);
        }
        b.Disc(new Vector3(0f, 0f, 0.2f), 0.21f + Outline, 0.21f + Outline, ink, segments: 18);
        b.Disc(new Vector3(0f, 0.045f, 0.2f), 0.21f, 0.21f, Palette.Fixed(Palette.Skin), segments: 18);
        b.Disc(new Vector3(0f, 0.05f, 0.27f), 0.2f, 0.12f, Palette.Fixed(Palette.Hair), segments: 14);
        return b.Build();
    }

    /// <summary>A convex shape with its outline: the outline grown from the centre, the fill just above it.</summary>
    private static void Icon(MeshBuilder b, ReadOnlySpan<Vector2> corners, Rgba outline, Rgba fill)
    {
        var centre = Vector2.Zero;
        foreach (var c in corners) centre += c;
        centre /= corners.Length;
        Span<Vector2> grown = stackalloc Vector2[corners.Length];
        for (var i = 0; i < corners.Length; i++)
        {
            var d = corners[i] - centre;
            var l = d.Length();
            grown[i] = l > 1e-5f ? corners[i] + d / l * Outline * 1.3f : corners[i];
        }
        b.Polygon(grown, 0f, outline);
        b.Polygon(corners, 0.03f, fill);
    }

    private static MeshData BuildBubble(bool facingCamera)
    {
        var b = new MeshBuilder();
        // Built lying flat (facing up), then stood up to face the camera when asked.
        var place = facingCamera ? Matrix4x4.CreateRotationX(-MathF.PI / 2f) : Matrix4x4.Identity;
        var ink = Palette.Fixed(Palette.Ink);
        b.Disc(Vector3.Zero, BubbleRadius, BubbleRadius, ink, place, 20);
        Span<Vector2> tail = [new(-0.2f, -0.16f), new(-0.06f, -0.26f), new(-0.32f, -0.4f)];
        b.Polygon(tail, 0.005f, ink, place);
        b.Disc(new Vector3(0f, 0.01f, 0f), 0.26f, 0.26f, Palette.Fixed(Palette.White), place, 20);
        b.Ring(new Vector3(0f, 0.02f, 0f), 0.13f, 0.19f, Palette.Fixed(Palette.Danger), place, 20);
        var slash = Matrix4x4.CreateRotationY(MathF.PI / 4f);
        b.Polygon([new(-0.15f, -0.03f), new(0.15f, -0.03f), new(0.15f, 0.03f), new(-0.15f, 0.03f)], 0.025f,
            Palette.Fixed(Palette.Danger), slash * place);
        return b.Build();
    }

    private static MeshData BuildMarker()
    {
        var b = new MeshBuilder();
        b.Cone(Vector3.Zero, 0.2f, 0.3f, Palette.Tinted(), Matrix4x4.CreateRotationX(MathF.PI), 10);
        b.Cylinder(new Vector3(0f, 0.27f, 0f), 0.08f, 0.25f, Palette.Tinted(), segments: 8);
        return b.Build();
    }
}
