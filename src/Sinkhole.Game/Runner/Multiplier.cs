using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Game.Runner;

/// <summary>A numbered multiplier wall of the runner course; the last one the stickman passes sets the reward multiplier.</summary>
public sealed class Multiplier : Component
{
    /// <summary>The wall's value ("x" + one decimal on its labels).</summary>
    public float multiplierValue;
    /// <summary>The labels showing the value.</summary>
    public WallText[] multiplierTexts = Array.Empty<WallText>();
    /// <summary>The renderers that take the wall's colour when it is passed.</summary>
    public MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    /// <summary>The colour given at numbering.</summary>
    public Material? _activeMat;
    /// <summary>The stickman has passed this wall.</summary>
    public bool isUsed;

    /// <summary>The label text of a wall value: "x" and one decimal (1.5 shows as x1.5).</summary>
    public static string Label(float value) => "x" + value.ToString("F1", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Numbers the wall and stores the colour it takes when passed.</summary>
    public void InitMultiplier(float value, Material? mat)
    {
        multiplierValue = value;
        _activeMat = mat;
        foreach (var t in multiplierTexts)
            if (t != null) t.Text = Label(value);
    }

    /// <summary>The stickman passed: the wall is used and turns to its colour.</summary>
    public void Interact()
    {
        isUsed = true;
        if (_activeMat == null) return;
        foreach (var r in _renderers)
            if (r != null) r.SharedMaterial = _activeMat;
    }
}
