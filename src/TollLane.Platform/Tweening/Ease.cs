/*
 * Turns a tween's progress into the fraction TweenEngine blends start and end by; t is not clamped
 * here.
 */
namespace TollLane.Platform.Tweening;

public enum Ease { Linear, OutBack, InBack, OutExpo, OutQuad }

/// Easing curves on 0..1. Back curves overshoot (OutBack) or dip (InBack) by about 10%.
public static class Easing
{
    const float BackC1 = 1.70158f;
    /// <summary>
    /// One more than BackC1, so InBack at t = 1 gives BackC3 - BackC1 = 1.
    /// </summary>
    const float BackC3 = BackC1 + 1f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + BackC3 * u * u * u + BackC1 * u * u;
            }
            case Ease.InBack:
                return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutExpo:
                // At t = 1 the power is still 2^-10, about 0.001, so 1 is returned outright.
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            default:
                return t;
        }
    }
}
