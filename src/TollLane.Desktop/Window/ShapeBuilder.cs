using System.Numerics;
using TollLane.Platform.Rendering;

namespace TollLane.Desktop.Window;

/// Turns a mesh's shape (box, cylinder, wedge) under its world matrix into flat-shaded faces, one
/// colour per face, leaving out the faces turned away from the camera. The faces go into the dynamic
/// buffer, which is drawn and started anew when full, or into a batch, which refuses what does not fit.
sealed class ShapeBuilder
{
    const int Sides = 16;
    // A cylinder's sides by how wide it is (world units): round on screen at every size, for the fewest
    // vertices a software renderer must shade.
    const float SmallAcross = 1.2f, MiddleAcross = 3f;
    static readonly int[] SideCounts = { 8, 12, Sides };
    /// The light faces are shaded with: the graphics option's.
    public SceneLight Light = SceneLight.Low;

    // Corner bit 0 = +x, bit 1 = +y, bit 2 = +z.
    static readonly int[] BoxFaces =
    {
        0, 4, 6, 2,
        1, 3, 7, 5,
        0, 1, 5, 4,
        2, 6, 7, 3,
        0, 2, 3, 1,
        4, 5, 7, 6,
    };

    readonly Vector3[] corners = new Vector3[8];
    readonly Vector3[] ring = new Vector3[Sides * 2];
    readonly float[][] ringCos = new float[SideCounts.Length][];
    readonly float[][] ringSin = new float[SideCounts.Length][];
    readonly DynamicMeshes dynamic;
    VertexArrays target;
    bool baking;

    /// Where the camera looks, for leaving out faces turned away.
    public Vector3 ViewDirection;

    /// Set when a face did not fit the batch being filled.
    public bool BatchFull { get; private set; }

    public ShapeBuilder(DynamicMeshes dynamic)
    {
        this.dynamic = dynamic;
        target = dynamic.Arrays;
        for (int k = 0; k < SideCounts.Length; k++)
        {
            int n = SideCounts[k];
            ringCos[k] = new float[n];
            ringSin[k] = new float[n];
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.Tau / n;
                ringCos[k][i] = MathF.Cos(a);
                ringSin[k][i] = MathF.Sin(a);
            }
        }
    }

    /// The faces from here on go into a batch's arrays until <see cref="EndBatch"/>.
    public void BeginBatch(VertexArrays batch)
    {
        target = batch;
        baking = true;
        BatchFull = false;
    }

    public void EndBatch()
    {
        target = dynamic.Arrays;
        baking = false;
    }

    public void Add(MeshRenderer mesh, in Matrix4x4 m)
    {
        var color = mesh.DrawColor;
        switch (mesh.Shape)
        {
            case MeshShape.Box: DrawBox(mesh, m, color); break;
            case MeshShape.Cylinder: DrawCylinder(mesh, m, color); break;
            case MeshShape.Wedge: DrawWedge(mesh, m, color); break;
        }
    }

    static Vector3 Local(MeshRenderer mesh, float x, float y, float z, in Matrix4x4 m) =>
        Vector3.Transform(mesh.Offset + mesh.Size * new Vector3(x, y, z), m);

    void DrawBox(MeshRenderer mesh, in Matrix4x4 m, Rgba color)
    {
        for (int i = 0; i < 8; i++)
            corners[i] = Local(mesh, (i & 1) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 4) != 0 ? 0.5f : -0.5f, m);
        var centre = Vector3.Transform(mesh.Offset, m);
        // A plate thinner than a pixel (paint, patches, ground bands) shows its top and bottom only: its
        // edges would be slivers no pixel's centre falls in, at a software renderer's full cost a face.
        bool plate = Thin(mesh, m);
        var ramp = mesh.RampTo;
        for (int f = 0; f < 6; f++)
        {
            if (plate && f != 2 && f != 3) continue;
            int k = f * 4;
            int a = BoxFaces[k], b = BoxFaces[k + 1], c = BoxFaces[k + 2], d = BoxFaces[k + 3];
            if (ramp is Rgba end)
                RampQuad(corners[a], corners[b], corners[c], corners[d], centre,
                    (a & 1) != 0 ? end : color, (b & 1) != 0 ? end : color, (c & 1) != 0 ? end : color, (d & 1) != 0 ? end : color);
            else Quad(corners[a], corners[b], corners[c], corners[d], centre, color);
        }
    }

    // Thinner than this along its own y (world units), a shape's sides cover no pixel centre at any
    // zoom the game has.
    const float PlateThickness = 0.03f;

    static bool Thin(MeshRenderer mesh, in Matrix4x4 m) =>
        mesh.Size.Y * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23) < PlateThickness;

    // A face whose corners have colours of their own, blended across it.
    void RampQuad(in Vector3 a, in Vector3 b, in Vector3 c, in Vector3 d, in Vector3 centre, Rgba ca, Rgba cb, Rgba cc, Rgba cd)
    {
        var n = FaceNormal(a, b, c, centre, out bool flat);
        if (n == Vector3.Zero) n = FaceNormal(a, c, d, centre, out flat);
        if (n == Vector3.Zero || Hidden(n, flat)) return;
        if (!Reserve(4, 6)) return;
        var t = target;
        int v = t.VertexCount;
        t.Put(a, Shade(ca, n));
        t.Put(b, Shade(cb, n));
        t.Put(c, Shade(cc, n));
        t.Put(d, Shade(cd, n));
        t.Index(v, v + 1, v + 2);
        t.Index(v, v + 2, v + 3);
    }

    /// A prism around local y; x and z sizes give an ellipse so thin discs and posts both work. The
    /// smaller it is, the fewer its sides.
    void DrawCylinder(MeshRenderer mesh, in Matrix4x4 m, Rgba color)
    {
        var size = mesh.Size;
        float across = MathF.Max(
            size.X * MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13),
            size.Z * MathF.Sqrt(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));
        int kind = across < SmallAcross ? 0 : across < MiddleAcross ? 1 : 2, sides = SideCounts[kind];
        var cos = ringCos[kind];
        var sin = ringSin[kind];
        for (int i = 0; i < sides; i++)
        {
            ring[i] = Local(mesh, cos[i] * 0.5f, -0.5f, sin[i] * 0.5f, m);
            ring[sides + i] = Local(mesh, cos[i] * 0.5f, 0.5f, sin[i] * 0.5f, m);
        }
        var centre = Vector3.Transform(mesh.Offset, m);
        var bottom = Local(mesh, 0f, -0.5f, 0f, m);
        var top = Local(mesh, 0f, 0.5f, 0f, m);
        if (!Thin(mesh, m))
            for (int i = 0; i < sides; i++)
            {
                int j = (i + 1) % sides;
                Quad(ring[i], ring[j], ring[sides + j], ring[sides + i], centre, color);
            }
        Cap(top, sides, sides, centre, color);
        Cap(bottom, 0, sides, centre, color);
    }

    void Cap(in Vector3 middle, int first, int sides, in Vector3 centre, Rgba color)
    {
        var n = FaceNormal(middle, ring[first], ring[first + 1], centre, out bool flat);
        if (n == Vector3.Zero || Hidden(n, flat)) return;
        if (!Reserve(sides + 1, 3 * sides)) return;
        uint shaded = Shade(color, n);
        var t = target;
        int v = t.VertexCount;
        t.Put(middle, shaded);
        for (int i = 0; i < sides; i++) t.Put(ring[first + i], shaded);
        for (int i = 0; i < sides; i++) t.Index(v, v + 1 + i, v + 1 + (i + 1) % sides);
    }

    /// A ramp: full footprint, low edge along local -z, rising to full height at +z.
    void DrawWedge(MeshRenderer mesh, in Matrix4x4 m, Rgba color)
    {
        var b0 = Local(mesh, -0.5f, -0.5f, -0.5f, m);
        var b1 = Local(mesh, 0.5f, -0.5f, -0.5f, m);
        var b2 = Local(mesh, -0.5f, -0.5f, 0.5f, m);
        var b3 = Local(mesh, 0.5f, -0.5f, 0.5f, m);
        var t0 = Local(mesh, -0.5f, 0.5f, 0.5f, m);
        var t1 = Local(mesh, 0.5f, 0.5f, 0.5f, m);
        // The box centre lies on the slope, so the solid's centroid decides which way faces point.
        var centre = Local(mesh, 0f, -1f / 6f, 1f / 6f, m);
        Quad(b0, b1, b3, b2, centre, color);
        Quad(b2, b3, t1, t0, centre, color);
        Quad(b0, b1, t1, t0, centre, color);
        Side(b0, b2, t0, centre, color);
        Side(b1, b3, t1, centre, color);
    }

    void Side(in Vector3 a, in Vector3 b, in Vector3 c, in Vector3 centre, Rgba color)
    {
        var n = FaceNormal(a, b, c, centre, out bool flat);
        if (n == Vector3.Zero || Hidden(n, flat)) return;
        Triangle(a, b, c, Shade(color, n));
    }

    void Quad(in Vector3 a, in Vector3 b, in Vector3 c, in Vector3 d, in Vector3 centre, Rgba color)
    {
        var n = FaceNormal(a, b, c, centre, out bool flat);
        if (n == Vector3.Zero) n = FaceNormal(a, c, d, centre, out flat);
        // A face with no area covers no pixel.
        if (n == Vector3.Zero || Hidden(n, flat)) return;
        if (!Reserve(4, 6)) return;
        uint shaded = Shade(color, n);
        var t = target;
        int v = t.VertexCount;
        t.Put(a, shaded);
        t.Put(b, shaded);
        t.Put(c, shaded);
        t.Put(d, shaded);
        t.Index(v, v + 1, v + 2);
        t.Index(v, v + 2, v + 3);
    }

    void Triangle(in Vector3 a, in Vector3 b, in Vector3 c, uint color)
    {
        if (!Reserve(3, 3)) return;
        var t = target;
        int v = t.VertexCount;
        t.Put(a, color);
        t.Put(b, color);
        t.Put(c, color);
        t.Index(v, v + 1, v + 2);
    }

    bool Hidden(in Vector3 normal, bool flat) => FaceCulling.Hidden(normal, flat, ViewDirection);

    /// Outward unit normal of a face of a convex solid, or zero for a degenerate face. Flat is set
    /// when the solid has no thickness across the face, so outward is unknown.
    static Vector3 FaceNormal(in Vector3 a, in Vector3 b, in Vector3 c, in Vector3 centre, out bool flat)
    {
        flat = false;
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-9f) return Vector3.Zero;
        n /= len;
        float side = Vector3.Dot(n, (a + b + c) / 3f - centre);
        flat = MathF.Abs(side) < 1e-6f;
        // A flat plate has no inside; light it from above.
        if (side < 0f || (flat && n.Y < 0f)) n = -n;
        return n;
    }

    /// The face colour packed as the vertex buffer's R, G, B, A bytes.
    uint Shade(Rgba color, Vector3 normal)
    {
        var c = Light.Shade(color, normal);
        return Pack(c.R, c.G, c.B, c.A);
    }

    static uint Pack(byte r, byte g, byte b, byte a) => r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;

    /// Room for a face in the arrays being filled: a full dynamic buffer is drawn and the next one
    /// taken; a full batch refuses the face.
    bool Reserve(int vertices, int indices)
    {
        if (target.Fits(vertices, indices)) return true;
        if (baking)
        {
            BatchFull = true;
            return false;
        }
        dynamic.Flush();
        return true;
    }
}
