namespace Sinkhole.Engine.Rendering;

/// <summary>
/// How a surface looks: colour, optional main texture, lit or unlit, draw order and named float
/// properties. One material may be shared by many renderers (they batch together); <see cref="Clone"/>
/// makes a copy for one object.
/// </summary>
public sealed class Material
{
    /// <summary>The property that greys the colour out: 0 = normal, 1 = fully grey.</summary>
    public const string EffectAmount = "_EffectAmount";

    readonly Dictionary<string, float> _floats = new();

    public string Name { get; set; }
    public Color4 Color { get; set; } = Color4.White;
    /// <summary>Multiplied with the colour; null for none. Swap it at any time.</summary>
    public Texture? MainTexture { get; set; }
    /// <summary>True: lit by the directional and ambient light with shadows; false: flat colour.</summary>
    public bool Lit { get; set; } = true;
    /// <summary>False keeps fog off this material (sky, UI-like objects).</summary>
    public bool Fogged { get; set; } = true;
    /// <summary>Receives shadows of the directional light (lit materials only).</summary>
    public bool ReceiveShadows { get; set; } = true;
    /// <summary>Draw order; see <see cref="Rendering.RenderQueue"/>.</summary>
    public int RenderQueue { get; set; } = Rendering.RenderQueue.Opaque;
    /// <summary>Draw both sides of each triangle (leaves, flat cut-outs).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Greying in 0..1, the same as <c>GetFloat("_EffectAmount")</c>.</summary>
    internal float Grey;

    public Material(string name = "Material") { Name = name; }

    public Material(string name, Color4 color, bool lit = true) { Name = name; Color = color; Lit = lit; }

    public bool IsTransparent => RenderQueue >= Rendering.RenderQueue.Transparent;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        if (name == EffectAmount) Grey = Math.Clamp(value, 0, 1);
    }

    /// <summary>The named property, or 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>A copy with the same values (the texture itself is shared).</summary>
    public Material Clone()
    {
        var m = new Material(Name)
        {
            Color = Color, MainTexture = MainTexture, Lit = Lit, Fogged = Fogged, ReceiveShadows = ReceiveShadows,
            RenderQueue = RenderQueue, DoubleSided = DoubleSided, Grey = Grey,
        };
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        return m;
    }

    /// <summary>The colour after greying, as it is drawn.</summary>
    public Color4 EffectiveColor
    {
        get
        {
            var c = Color;
            if (Grey <= 0) return c;
            float l = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
            return new Color4(c.R + (l - c.R) * Grey, c.G + (l - c.G) * Grey, c.B + (l - c.B) * Grey, c.A);
        }
    }

    public override string ToString() => $"Material '{Name}'";
}
