namespace Sinkhole.Engine;

/// <summary>The 32 layers of scene objects, with names. Physics and UI ray casts filter by layer.</summary>
public static class Layers
{
    static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        Names[layer] = name;
    }

    public static string NameOf(int layer) => layer is >= 0 and <= 31 ? Names[layer] ?? "" : "";

    /// <summary>Layer index for a name, or -1.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask with the bits of the named layers set.</summary>
    public static int Mask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) { int i = IndexOf(n); if (i >= 0) m |= 1 << i; }
        return m;
    }
}
