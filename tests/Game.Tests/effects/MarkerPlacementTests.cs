/*
 * Puts one figure on a platform, lets a chosen fate befall it and checks in world space where its
 * marker or its fail mark is drawn against its body. Both theories start from Make, which applies
 * the fate and runs the scene until the body has had time to settle. They then switch the marker
 * on and hand the drawn meshes to AssertJustAbove, which compares world bounds.
 */
using System.Numerics;
using Core.Gameplay;
using Core.Gameplay.Human;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Feedback;

namespace Game.Tests;

/// <summary>Where a figure's marker and its fail mark are drawn against its body, whatever happened to the body.</summary>
public sealed class MarkerPlacementTests : ActorSceneTest
{
    private readonly CatchPlatform _platform;

    /// <summary>
    /// xUnit makes a new instance for each case, so no case sees a body or platform that another
    /// has blasted.
    /// </summary>
    public MarkerPlacementTests() => _platform = new CatchPlatform();

    public enum Fate { Standing, Blasted, Squeezed }

    private IHuman Make(TyperHuman kind, Fate fate)
    {
        IHuman human = kind == TyperHuman.Enemy ? _platform.Enemy(0, 0, coins: 0) : _platform.Hostage(0, 0);
        Host.Run(2);
        switch (fate)
        {
            case Fate.Blasted:
                // From beside its knees, so the body is thrown over and lies on the ground.
                _platform.Barrel(-1.2f, 0.4f, radius: 3f).ActivationObstecle();
                break;
            case Fate.Squeezed:
                human.Tightening();
                break;
        }
        // Standing has no case in the switch but waits as well. Measured at once, a blasted body
        // could still be in the air.
        Host.RunSeconds(3f);
        return human;
    }

    /// <summary>Asserts that <paramref name="arrow"/>'s drawn shape is upright, over the middle of the body, and its tip
    /// just above the body's top.</summary>
    private static void AssertJustAbove(MeshRenderer arrow, MeshRenderer body, float mostGap, string what)
    {
        body.GetWorldBounds(out var bodyMin, out var bodyMax);
        arrow.GetWorldBounds(out var min, out var max);
        // Turning the unit Y axis gives the arrow's own up direction. A Y part above 0.999 allows
        // about 2.5 degrees of tilt, and turning about the vertical does not count.
        var up = Vector3.Transform(Vector3.UnitY, arrow.Transform.Rotation);
        Assert.True(up.Y > 0.999f, $"{what}: the arrow is turned ({up}), so it does not point down at the figure");
        var middle = (min + max) * 0.5f;
        Assert.InRange(middle.X, bodyMin.X, bodyMax.X);
        Assert.InRange(middle.Z, bodyMin.Z, bodyMax.Z);
        // From the arrow's lowest point to the body's highest: 2.1 over 1.8 gives 0.3, which
        // passes a limit of 0.7. Touching or sinking in gives zero or less and fails.
        var gap = min.Y - bodyMax.Y;
        Assert.True(gap > 0f && gap < mostGap, $"{what}: the arrow's tip is {gap:0.00} over the body's top (body top {bodyMax.Y:0.00})");
    }

    [Theory]
    [InlineData(TyperHuman.Enemy, Fate.Standing)]
    [InlineData(TyperHuman.Enemy, Fate.Blasted)]
    [InlineData(TyperHuman.Enemy, Fate.Squeezed)]
    [InlineData(TyperHuman.Hostage, Fate.Standing)]
    [InlineData(TyperHuman.Hostage, Fate.Blasted)]
    public void The_figure_s_marker_stays_just_above_its_body_and_points_down_at_it(TyperHuman kind, Fate fate)
    {
        var human = Make(kind, fate);
        human.ActiveStatusUi(true);
        Host.Step();
        var body = CatchPlatform.BodyMesh(human);
        if (fate == Fate.Blasted)
        {
            // Proves the case itself, since an upright body would pass the check below without
            // testing a lying one.
            body.GetWorldBounds(out var min, out var max);
            Assert.True(max.Y - min.Y < 1.3f, $"the blast left the figure standing ({min} .. {max})");
        }
        var marker = human.GetTransform().Find("StatusCanvas")!.SceneObject.GetComponent<MeshRenderer>()!;
        // A hostage's marker rides over its bubble.
        AssertJustAbove(marker, body, kind == TyperHuman.Hostage ? 1.1f : 0.7f, $"{kind} {fate}");
    }

    [Theory]
    [InlineData(TyperHuman.Enemy, Fate.Standing)]
    [InlineData(TyperHuman.Enemy, Fate.Blasted)]
    [InlineData(TyperHuman.Hostage, Fate.Blasted)]
    [InlineData(TyperHuman.Hostage, Fate.Squeezed)]
    public void The_fail_mark_is_a_flat_coloured_arrow_just_above_the_body_in_place_of_its_marker(TyperHuman kind, Fate fate)
    {
        var human = Make(kind, fate);
        // Switched on first, so that finding it inactive at the end shows the fail mark took its
        // place.
        human.ActiveStatusUi(true);
        ((Component)human).GetComponent<FigureFeedback>()!.MarkAsReason();
        var body = CatchPlatform.BodyMesh(human);
        var mark = _platform.Root.Transform.Find("ReasonMark")!;
        var arrow = mark.Find("Arrow")!.SceneObject.GetComponent<MeshRenderer>()!;
        // Checks each frame, so a mark that starts elsewhere or drifts away fails too.
        for (var i = 0; i < 30; i++)
        {
            Host.Step();
            AssertJustAbove(arrow, body, 0.7f, $"{kind} {fate}, frame {i}");
        }
        Assert.True(arrow.Unlit, "a lit arrow is shaded brown on its far side");
        Assert.False(human.GetTransform().Find("StatusCanvas")!.SceneObject.ActiveSelf);
        // The ring lies on the ground under the body.
        body.GetWorldBounds(out var bodyMin, out var bodyMax);
        var ring = mark.Find("Ring")!.Position;
        Assert.InRange(ring.X, bodyMin.X, bodyMax.X);
        Assert.InRange(ring.Z, bodyMin.Z, bodyMax.Z);
        Assert.Equal(CatchPlatform.GroundTop, ring.Y, 0.1f);
    }
}
