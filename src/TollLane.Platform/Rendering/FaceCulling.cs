using System.Numerics;

namespace TollLane.Platform.Rendering;

/// Which faces of a closed convex solid an orthographic camera can see. A face turned away lies behind
/// another one, and one seen edge-on (a box's sides under a camera without yaw) projects to a line that
/// covers no pixel; a flat plate has no behind and is always seen.
public static class FaceCulling
{
    // Turned this little towards the camera (the cosine of the angle from edge-on), a face is a sliver
    // under a thousandth of its size across: thinner than a pixel for any face the scene has.
    public const float EdgeOn = 1e-3f;

    /// Whether a face with the given outward unit normal is left out, for a camera looking along viewDirection.
    public static bool Hidden(Vector3 normal, bool flat, Vector3 viewDirection) =>
        !flat && Vector3.Dot(normal, viewDirection) > -EdgeOn;
}
