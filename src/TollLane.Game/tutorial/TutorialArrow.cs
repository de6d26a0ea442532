using System.Numerics;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.Tutorial;

/// The world arrow: sits at the point it is attached to, its tip on the point, bobbing towards it.
public sealed class TutorialWorldArrow : Component
{
    public float amplitude = 0.6f;
    public float period = 0.9f;
    float phase;

    protected override void Update()
    {
        phase += Time.DeltaTime * MathF.PI * 2f / period;
        if (phase > MathF.PI * 2f) phase -= MathF.PI * 2f;
        Transform.LocalPosition = new Vector3(0f, amplitude * (1f + MathF.Sin(phase)) * 0.5f, 0f);
        Transform.LocalRotation = Quaternion.Identity;
    }
}

/// The interface arrow: centred on its point, bobbing along the way it points.
public sealed class TutorialUiArrow : Component
{
    public float amplitude = 12f;
    public float period = 0.9f;
    float phase;
    RectTransform? rt;

    protected override void Awake() => rt = GetComponent<RectTransform>();

    protected override void Update()
    {
        if (rt == null) return;
        phase += Time.DeltaTime * MathF.PI * 2f / period;
        if (phase > MathF.PI * 2f) phase -= MathF.PI * 2f;
        // Rotation 0 points down the screen; it turns clockwise.
        float a = rt.Rotation * MathF.PI / 180f;
        var towards = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        float d = amplitude * (1f + MathF.Sin(phase)) * 0.5f;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = towards * (d - amplitude);
    }
}
