using System.Numerics;

namespace Sinkhole.Engine.Rendering;

/// <summary>What draws together: one mesh with one material look (the colour travels per instance).</summary>
internal readonly record struct BatchKey(Mesh Mesh, Texture? Texture, bool Lit, bool Fogged, bool ReceiveShadows, bool DoubleSided, int Queue);

/// <summary>The instances of one <see cref="BatchKey"/> collected this frame (GL-ready matrices).</summary>
internal sealed class RenderBatch
{
    public readonly BatchKey Key;
    public Matrix4x4[] Instances = new Matrix4x4[16];
    public int Count;
    public int Order;
    /// <summary>Some instance this frame is not fully opaque (its clear fragments must be dropped).</summary>
    public bool Translucent;

    public RenderBatch(BatchKey key) { Key = key; }

    public void Add(in Matrix4x4 glMatrix)
    {
        if (Count == Instances.Length) Array.Resize(ref Instances, Count * 2);
        Instances[Count++] = glMatrix;
    }

    /// <summary>Adds an instance whose tint has the given alpha.</summary>
    public void Add(in Matrix4x4 glMatrix, float alpha)
    {
        Add(glMatrix);
        if (alpha < 0.999f) Translucent = true;
    }

    public void Clear() { Count = 0; Translucent = false; }

    /// <summary>The GL form of a world matrix (row-vector to column-vector) with a tint in the spare bottom row.</summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Color4 tint, float grey)
    {
        var m = Matrix4x4.Transpose(world);
        m.M41 = tint.R; m.M42 = tint.G; m.M43 = tint.B;
        m.M44 = MathF.Floor(Math.Clamp(grey, 0, 1) * 255f + 0.5f) + Math.Clamp(tint.A, 0, 1) * 0.99f;
        return m;
    }
}

/// <summary>Orders batches: by render queue, then by first use this frame.</summary>
internal sealed class BatchOrder : IComparer<RenderBatch>
{
    public static readonly BatchOrder Instance = new();
    public int Compare(RenderBatch? a, RenderBatch? b)
    {
        int c = a!.Key.Queue.CompareTo(b!.Key.Queue);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }
}
