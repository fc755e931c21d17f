/*
 * Verifies the marks that the top-down panel draws for obstacles: they must be hidden from the
 * world camera, match the sizes the game rules use and stand out from the deck. Marks are looked
 * up by child path, measured through their world bounds and compared with the barrel's radius or
 * the hull's collider. Colours are judged by the contrast between the commonest vertex colour of
 * the mark and that of the deck.
 */
using System.Numerics;
using Loopcatch.Actors.Looks;
using Loopcatch.Common;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Levels.Building;

namespace Game.Tests;

/// <summary>What the top-down panel shows of the obstacles so a player can plan from it, at the sizes the rules use.</summary>
public sealed class PanelMarksTests : ActorSceneTest
{
    private readonly CatchPlatform _platform;

    public PanelMarksTests() => _platform = new CatchPlatform();

    private static MeshRenderer Mark(Component thing, string path) => thing.Transform.Find(path)!.SceneObject.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// Uses world bounds, so the scale of the object and its parents is included and the result can
    /// be compared with distances in the scene.
    /// </summary>
    private static float HalfWidth(MeshRenderer r)
    {
        r.GetWorldBounds(out var min, out var max);
        return (max.X - min.X) / 2f;
    }

    private static void OnlyThePanelDraws(MeshRenderer r) =>
        Assert.True((GameLayers.PanelCameraMask & (1 << r.SceneObject.Layer)) != 0 && (GameLayers.WorldCameraMask & (1 << r.SceneObject.Layer)) == 0,
            $"{r.SceneObject.Name} is on layer {r.SceneObject.Layer}");

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(6.5f)]
    public void A_barrel_s_blast_reach_is_a_ring_of_its_own_radius_on_the_panel(float radius)
    {
        var barrel = _platform.Barrel(0, 0, radius);
        var ring = Mark(barrel, "BlastReach");
        OnlyThePanelDraws(ring);
        // The outer edge may lie beyond the radius by at most half the ring's width, plus a
        // thousandth for rounding. An edge inside the radius would understate the reach.
        Assert.InRange(HalfWidth(ring), radius, radius + PanelMarks.RingWidth / 2f + 1e-3f);
        Assert.True(ring.Color.A < 1f, "the ring should be faint");
    }

    [Fact]
    public void A_ship_shows_the_footprint_of_the_hull_that_carries_figures_off()
    {
        var ship = _platform.Spaceship(0, 0);
        var hull = ship.Transform.Find("Hull")!.SceneObject.GetComponent<CylinderCollider>()!;
        foreach (var name in new[] { "Hull/PanelFootprint", "Hull/PanelRim" })
        {
            var mark = Mark(ship, name);
            OnlyThePanelDraws(mark);
            Assert.Equal(hull.Radius, HalfWidth(mark), 2);
        }
    }

    // The deck's wood against the poles' and walls' panel colour: the old wood-brown pole top reached 2.2 of 3.
    [Fact]
    public void Poles_and_walls_stand_out_from_the_deck_on_the_panel()
    {
        var deck = Dominant(LevelScenery.Deck);
        foreach (var mark in new[] { Mark(_platform.Pole(0, 0), "PanelIcon"), Mark(_platform.Wall(3, 0, 2f), "PanelIcon") })
        {
            OnlyThePanelDraws(mark);
            var fill = Dominant(mark.Mesh!);
            Assert.True(Contrast(fill, deck) >= 3f, $"{mark.Transform.Parent!.SceneObject.Name}: contrast {Contrast(fill, deck):0.0} with the deck");
        }
        // A control for the measure itself: a colour known to be too close to the deck has to fall
        // below the same limit of 3.
        Assert.True(Contrast(Palette.PoleWood, deck) < 3f, "the fixture's deck colour should show the old pole's fault");
    }

    /// <summary>The colour covering most vertices of a mesh.</summary>
    private static Rgba Dominant(MeshData mesh) => mesh.Colors.GroupBy(c => (c.R, c.G, c.B)).OrderByDescending(g => g.Count()).First().First();

    /// <summary>
    /// The WCAG contrast ratio: 1 for equal colours, 21 for black on white, from 1.05 / 0.05.
    /// Taking the larger luminance first makes the order of the arguments irrelevant.
    /// </summary>
    private static float Contrast(Rgba a, Rgba b)
    {
        static float L(Rgba c)
        {
            // Channels must be turned from sRGB into linear light before they are weighted, or the
            // luminance would be wrong for mid tones.
            static float Lin(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
            return 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
        }
        var (x, y) = (L(a), L(b));
        return (MathF.Max(x, y) + 0.05f) / (MathF.Min(x, y) + 0.05f);
    }
}
