using TollLane.Platform.Tweening;

namespace TollLane.Game.UI;

/// Whether a press grows or shrinks the element.
public enum ScaleWay
{
    Decrease = 0,
    Increase = 1,
}

/// Shared animation settings of a kind of button, so all buttons of that kind move alike.
public sealed class ButtonAnimations
{
    public float animStrength = 1.1f;
    public bool inputAnim = true;
    public float downAnimDuration = 0.1f;
    public ScaleWay scaleWay = ScaleWay.Increase;
    public Ease downEaseType = Ease.OutQuad;
    public float upAnimDuration = 0.1f;
    public Ease upEaseType = Ease.OutQuad;
    public bool loopAnim = true;
    /// Interpolation factor over one cycle (0 = the smaller scale, 1 = the larger); null is linear.
    public Func<float, float>? loopCurve;
    public float duration = 1f;
    public float interval = 1f;

    /// A gentle breath: from the rest scale up to rest × strength and back, smooth at both ends.
    public static ButtonAnimations Breathing(float strength = 1.05f)
    {
        // Factor at which the loop's lerp between rest ÷ strength and rest × strength gives the rest scale.
        float rest = 1f / (strength + 1f);
        return new ButtonAnimations
        {
            animStrength = strength,
            loopCurve = t => rest + (1f - rest) * (0.5f - 0.5f * MathF.Cos(MathF.Tau * t)),
        };
    }
}
