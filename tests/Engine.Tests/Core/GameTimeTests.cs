/*
 * Pins how one real frame length becomes game time: bad lengths count as zero, long ones are
 * capped at 0.1 s, and the time scale is applied after the cap.
 */
namespace Loopcatch.Engine.Tests.Core;

public class GameTimeTests : SceneTest
{
    /// <summary>
    /// Real 1 s at scale 0.5 gives min(1, 0.1) × 0.5 = 0.05; scaling first would give 0.1. Each row
    /// steps a fresh scene once, so totals equal deltas.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1f, 0.05f)]
    [InlineData(0.15f, 1f, 0.1f)]
    [InlineData(1f, 1f, 0.1f)]
    [InlineData(1f, 0.5f, 0.05f)]
    [InlineData(1f, 0f, 0f)]
    public void A_long_frame_caps_game_time_only_and_real_time_stays_real(float real, float scale, float game)
    {
        Scene.Time.TimeScale = scale;
        Scene.Step(real);
        Assert.Equal(real, Scene.Time.UnscaledDeltaTime, 6);
        Assert.Equal(real, Scene.Time.UnscaledTime, 6);
        Assert.Equal(game, Scene.Time.DeltaTime, 6);
        Assert.Equal(game, Scene.Time.Time, 6);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void A_frame_time_that_is_not_a_length_counts_as_no_time(float real)
    {
        Scene.Step(real);
        Assert.Equal(0f, Scene.Time.UnscaledDeltaTime);
        Assert.Equal(0f, Scene.Time.DeltaTime);
    }
}
