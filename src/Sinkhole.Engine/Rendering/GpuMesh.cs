/*
 * Copies a mesh's CPU arrays into raylib buffers and caches the result in the mesh's own Gpu
 * field. Ensure compares the stored version with the mesh's, so arrays edited in place reach the
 * GPU only once MarkChanged raises it. Release frees the buffers and leaves the object ready for
 * another upload.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Sinkhole.Engine.Rendering;

/// <summary>The GPU copy of a <see cref="Mesh"/>; made on first draw, remade when the mesh changes.</summary>
internal sealed class GpuMesh
{
    public RL.Mesh Handle;
    int _version = -1;
    bool _loaded;

    public static unsafe RL.Mesh Ensure(Mesh mesh)
    {
        var g = mesh.Gpu ??= new GpuMesh();
        if (g._loaded && g._version == mesh.Version) return g.Handle;
        g.Release();
        var m = new RL.Mesh { VertexCount = mesh.VertexCount, TriangleCount = mesh.TriangleCount };
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        mesh.Positions.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        mesh.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        mesh.Uvs.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
        mesh.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        var colors = m.ColorsAs<RL.Color>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // The colour buffer is allocated even when the mesh has no colours, so it is filled
            // with opaque white, which is neutral when multiplied.
            var (r, gg, b, a) = mesh.Colors != null ? mesh.Colors[i].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            colors[i] = new RL.Color(r, gg, b, a);
        }
        // Upload writes the GPU buffer ids into m, so the handle must be stored after it.
        RL.Raylib.UploadMesh(ref m, false);
        g.Handle = m;
        g._version = mesh.Version;
        g._loaded = true;
        GpuResources.Track(g);
        return m;
    }

    public void Release()
    {
        if (!_loaded) return;
        _loaded = false;
        RL.Raylib.UnloadMesh(Handle);
        Handle = default;
        GpuResources.Untrack(this);
    }
}
