/*
 * Resets the target's scale to 1, then has the tween engine of the target's world punch it by an
 * offset built from one amplitude. Immediate bounces first kill the tweens on the target; delayed
 * ones don't.
 */
using System.Numerics;
using TollLane.Platform.Scene;
using TollLane.Platform.Tweening;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// One-shot squash-and-stretch bounces. World objects punch Transform.LocalScale, interface
/// elements RectTransform.Scale.
public static class FastTweenAnimation
{
    const int Vibrato = 1;
    const float Elasticity = 1.1f;

    /// <summary>
    /// Positive amplitudes pull width and depth in while pushing height out: 0.1 gives (-0.1, 0.16,
    /// -0.1). A negative one swaps the two.
    /// </summary>
    static Vector3 Punch(float amplitude) => new(-amplitude, 1.6f * amplitude, -amplitude);

    public static Tween BounceAnimation(Transform transformToAnimate, float amplitude, float duration)
    {
        var engine = TweenEngine.Of(transformToAnimate.GameObject.World);
        // Killed before the reset, so an older tween cannot move the scale off 1 again and quick
        // repeats each start from the same size.
        engine.KillTweensOf(transformToAnimate);
        transformToAnimate.LocalScale = Vector3.One;
        return engine.PunchScale(transformToAnimate, Punch(amplitude), duration, Vibrato, Elasticity);
    }

    public static Tween BounceAnimation(RectTransform transformToAnimate, float amplitude, float duration)
    {
        var engine = TweenEngine.Of(transformToAnimate.World);
        engine.KillTweensOf(transformToAnimate);
        transformToAnimate.Scale = Vector2.One;
        return engine.PunchScale(transformToAnimate, Punch(amplitude), duration, Vibrato, Elasticity);
    }

    /// Running tweens are left alone; the scale still jumps to 1 at once.
    public static Tween BounceAnimationDelay(Transform transformToAnimate, float delay, float amplitude, float duration)
    {
        var engine = TweenEngine.Of(transformToAnimate.GameObject.World);
        transformToAnimate.LocalScale = Vector3.One;
        return engine.PunchScale(transformToAnimate, Punch(amplitude), duration, Vibrato, Elasticity).SetDelay(delay);
    }

    /// <summary>
    /// Kills nothing, like the Transform version, so bounces given different delays do not cancel
    /// each other here.
    /// </summary>
    public static Tween BounceAnimationDelay(RectTransform transformToAnimate, float delay, float amplitude, float duration)
    {
        var engine = TweenEngine.Of(transformToAnimate.World);
        transformToAnimate.Scale = Vector2.One;
        return engine.PunchScale(transformToAnimate, Punch(amplitude), duration, Vibrato, Elasticity).SetDelay(delay);
    }
}
