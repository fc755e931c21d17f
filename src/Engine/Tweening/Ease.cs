/*
 * Bends a tween's linear progress into eased progress; each curve maps 0 to 0 and 1 to 1, so the
 * choice of ease leaves a run's end values alone.
 */
namespace Loopcatch.Engine.Tweening;

public enum Ease { Linear, OutQuad, InQuad, InOutQuad, OutCubic, InOutSine }

public enum LoopType { Restart, Yoyo }

public static class Easing
{
    /// <summary>The ease a tween gets unless told otherwise.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>
    /// InOutQuad gives 0.125 at 0.25, and its halves meet at 0.5.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t,
        Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
        _ => t,
    };
}
