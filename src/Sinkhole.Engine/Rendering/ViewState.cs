/*
 * Captures a camera's pose and matrices for one pass; SphereVisible culls against planes taken
 * from ViewProjection, so ExtractPlanes must run again whenever that matrix changes.
 */
using System.Numerics;

namespace Sinkhole.Engine.Rendering;

/// <summary>A camera's matrices and axes for one drawing pass.</summary>
internal struct ViewState
{
    public Matrix4x4 View, Projection, ViewProjection;
    public Vector3 Position, Forward, Right, Up;
    public uint CullingMask;
    public Color4 Background;
    public Vector4 P0, P1, P2, P3, P4, P5;

    public static ViewState From(Camera cam, float aspect)
    {
        var t = cam.Transform;
        var v = new ViewState
        {
            View = cam.ViewMatrix, Projection = cam.Projection(aspect), Position = t.Position,
            Forward = t.Forward, Right = t.Right, Up = t.Up, CullingMask = cam.CullingMask, Background = cam.BackgroundColor with { A = 1 },
        };
        v.ViewProjection = v.View * v.Projection;
        v.ExtractPlanes();
        return v;
    }

    public void ExtractPlanes()
    {
        var m = ViewProjection;
        // Vectors multiply from the left, so clip x comes from the first column; -w <= x becomes
        // c3 + c0 >= 0, with normals pointing inwards.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        P0 = Norm(c3 + c0); P1 = Norm(c3 - c0); P2 = Norm(c3 + c1); P3 = Norm(c3 - c1); P4 = Norm(c3 + c2); P5 = Norm(c3 - c2);
    }

    static Vector4 Norm(Vector4 p)
    {
        // Dividing W too makes Dist a world distance, comparable with a radius; a zero normal is
        // left undivided.
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 0 ? p / l : p;
    }

    /// <summary>
    /// Rejects only spheres wholly behind one plane: with r = 1, distance -0.5 passes and -1.5
    /// fails. Spheres just outside a frustum corner can still pass.
    /// </summary>
    public readonly bool SphereVisible(Vector3 c, float r)
        => Dist(P0, c) >= -r && Dist(P1, c) >= -r && Dist(P2, c) >= -r && Dist(P3, c) >= -r && Dist(P4, c) >= -r && Dist(P5, c) >= -r;

    static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
