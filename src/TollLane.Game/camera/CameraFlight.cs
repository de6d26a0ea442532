using System.Numerics;

namespace TollLane.Game.Camera;

/// One step of a scripted camera flight: a pause of scaled time, or a glide that eases towards a
/// target position and size, each frame covering clamp(elapsed / divisor) of what is left.
public struct CameraFlightStep
{
    public float wait;
    public bool glide;
    public bool hasSize;
    public float size;
    public Vector3 target;
    public float divisor;
    public float length;
}

/// A scripted camera flight, set with the scene.
public sealed class CameraFlight
{
    public readonly List<CameraFlightStep> steps = new();

    public CameraFlight Wait(float seconds)
    {
        steps.Add(new CameraFlightStep { wait = seconds });
        return this;
    }

    public CameraFlight Glide(Vector3 target, float? size, float divisor, float length)
    {
        steps.Add(new CameraFlightStep { glide = true, target = target, hasSize = size.HasValue, size = size ?? 0f, divisor = divisor, length = length });
        return this;
    }
}
