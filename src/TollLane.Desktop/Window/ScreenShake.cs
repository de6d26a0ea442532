using System.Numerics;
using TollLane.Platform.Services;

namespace TollLane.Desktop.Window;

/// The desktop's haptics: a buzz shakes the 3D picture for a moment, stronger for heavier kinds.
sealed class ScreenShake
{
    readonly Random random = new();
    float amplitude, duration, left;

    public void Vibrate(HapticKind kind)
    {
        var (a, d) = kind switch
        {
            HapticKind.Light => (2f, 0.08f),
            HapticKind.Heavy => (7f, 0.2f),
            _ => (4f, 0.15f),
        };
        // A weaker buzz does not cut short a stronger one still running.
        float current = left > 0 ? amplitude * left / duration : 0f;
        if (a < current) return;
        amplitude = a;
        duration = d;
        left = d;
    }

    /// The picture's offset in pixels for a frame of the given length.
    public Vector2 Next(float seconds)
    {
        if (left <= 0f) return Vector2.Zero;
        float strength = amplitude * (left / duration);
        left -= seconds;
        float angle = (float)(random.NextDouble() * Math.PI * 2);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * strength;
    }
}
