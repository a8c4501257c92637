using System.Numerics;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for a <see cref="Mesh"/>. Triangles are given counter-clockwise around
/// their outward normal in the usual math sense (cross(b − a, c − a) points outwards); the builder turns
/// them into the renderer's winding.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _pos = new();
    readonly List<Vector3> _nrm = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color4> _col = new();
    readonly List<ushort> _idx = new();
    bool _hasColors;

    public int VertexCount => _pos.Count;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _pos.Add(position); _nrm.Add(normal); _uv.Add(uv); _col.Add(Color4.White);
        return _pos.Count - 1;
    }

    /// <summary>Adds a coloured vertex and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color4 color)
    {
        _hasColors = true;
        _pos.Add(position); _nrm.Add(normal); _uv.Add(uv); _col.Add(color);
        return _pos.Count - 1;
    }

    /// <summary>A triangle counter-clockwise around its outward normal.</summary>
    public void Triangle(int a, int b, int c)
    {
        _idx.Add((ushort)a); _idx.Add((ushort)c); _idx.Add((ushort)b);
    }

    /// <summary>A triangle turned to face the way its vertex normals point (order of corners does not matter).</summary>
    public void TriangleOutward(int a, int b, int c)
    {
        var n = _nrm[a] + _nrm[b] + _nrm[c];
        var cr = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
        if (cr.LengthSquared() < 1e-20f) return; // degenerate (a pole)
        if (Vector3.Dot(cr, n) >= 0) Triangle(a, b, c); else Triangle(a, c, b);
    }

    /// <summary>A quad a-b-c-d (corners in order around its edge) turned to face its vertex normals.</summary>
    public void QuadOutward(int a, int b, int c, int d)
    {
        TriangleOutward(a, b, c);
        TriangleOutward(a, c, d);
    }

    /// <summary>A quad a-b-c-d counter-clockwise around its outward normal.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Appends another builder's geometry moved by <paramref name="transform"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform)
    {
        int baseIndex = _pos.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[i], transform);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : n;
            if (mesh.Colors != null) Vertex(Vector3.Transform(mesh.Positions[i], transform), n, mesh.Uvs[i], mesh.Colors[i]);
            else Vertex(Vector3.Transform(mesh.Positions[i], transform), n, mesh.Uvs[i]);
        }
        // indices are already in renderer winding
        foreach (var i in mesh.Indices) _idx.Add((ushort)(i + baseIndex));
    }

    public Mesh Build(string name)
        => new(name, _pos.ToArray(), _nrm.ToArray(), _uv.ToArray(), _idx.ToArray(), _hasColors ? _col.ToArray() : null);
}
