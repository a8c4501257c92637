namespace Sinkhole.Engine.Rendering;

/// <summary>Every mesh and texture currently on the GPU, so the window's shutdown can free them all.</summary>
internal static class GpuResources
{
    static readonly HashSet<object> Live = new();

    public static void Track(object o) { lock (Live) Live.Add(o); }
    public static void Untrack(object o) { lock (Live) Live.Remove(o); }
    public static int Count { get { lock (Live) return Live.Count; } }

    public static void ReleaseAll()
    {
        object[] all;
        lock (Live) all = Live.ToArray();
        foreach (var o in all)
        {
            if (o is GpuMesh m) m.Release();
            else if (o is GpuTexture t) t.Release();
        }
    }
}
