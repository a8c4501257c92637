namespace Sinkhole.Engine;

/// <summary>The 32 layers of scene objects, with names. Physics and UI ray casts filter by layer.</summary>
public static class Layers
{
    static readonly string[] BuiltIn = BuildBuiltIn();

    static string[] BuildBuiltIn()
    {
        var names = new string[32];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    // names are the current loop's: a game names its layers when it installs, per loop
    sealed class LoopNames { public readonly string[] Names = (string[])BuiltIn.Clone(); }

    static string[] Names
    {
        get
        {
            var loop = GameLoop.Current;
            if (loop == null) return BuiltIn;
            var n = loop.Services.Find<LoopNames>();
            if (n == null) { n = new LoopNames(); loop.Services.Set(n); }
            return n.Names;
        }
    }

    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        if (GameLoop.Current == null) throw new InvalidOperationException("No game loop is running");
        Names[layer] = name;
    }

    public static string NameOf(int layer) => layer is >= 0 and <= 31 ? Names[layer] ?? "" : "";

    /// <summary>Layer index for a name, or -1.</summary>
    public static int IndexOf(string name)
    {
        var names = Names;
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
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
