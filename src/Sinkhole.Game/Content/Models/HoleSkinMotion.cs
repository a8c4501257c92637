using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Game.Content.Models;

/// <summary>
/// Moves an animated hole skin on the loop's scaled clock: a spin about the opening, a travelling swell or
/// bob of its pieces, or colours running round the hue circle. The same time gives the same pose, so runs
/// stay reproducible.
/// </summary>
public sealed class HoleSkinMotion : Component
{
    /// <summary>How it moves.</summary>
    public SkinMotion motion;
    /// <summary>The pieces that swell or bob.</summary>
    public List<Transform> pieces = new();
    /// <summary>The skin's own materials (rim, accent, detail), recoloured by the hue motion.</summary>
    public Material[] materials = Array.Empty<Material>();

    /// <summary>Degrees per second of the spin.</summary>
    public const float SpinSpeed = 35f;

    Vector3[] _baseScale = Array.Empty<Vector3>();
    Vector3[] _basePos = Array.Empty<Vector3>();
    Color4[] _baseColour = Array.Empty<Color4>();

    protected override void OnStarted()
    {
        _baseScale = pieces.Select(p => p.LocalScale).ToArray();
        _basePos = pieces.Select(p => p.LocalPosition).ToArray();
        _baseColour = materials.Select(m => m.Color).ToArray();
    }

    protected override void OnUpdate()
    {
        float t = (float)Runtime.Clock.Time;
        switch (motion)
        {
            case SkinMotion.Spin:
                Transform.LocalEulerAngles = new Vector3(0f, t * SpinSpeed % 360f, 0f);
                break;
            case SkinMotion.Pulse:
                for (int i = 0; i < pieces.Count && i < _baseScale.Length; i++)
                {
                    float k = 1f + 0.28f * MathF.Sin(t * 7f + i * 1.3f);
                    var s = _baseScale[i];
                    pieces[i].LocalScale = new Vector3(s.X, s.Y * k, s.Z);
                }
                break;
            case SkinMotion.Bob:
                for (int i = 0; i < pieces.Count && i < _basePos.Length; i++)
                    pieces[i].LocalPosition = _basePos[i] + new Vector3(0f, 0.025f * MathF.Sin(t * 3.5f + i * 0.8f), 0f);
                break;
            case SkinMotion.Hue:
                for (int i = 0; i < materials.Length && i < _baseColour.Length; i++)
                    materials[i].Color = HueShift(_baseColour[i], t * 0.25f);
                break;
        }
    }

    /// <summary><paramref name="c"/> turned by <paramref name="turns"/> of the hue circle (lightness and saturation kept).</summary>
    public static Color4 HueShift(Color4 c, float turns)
    {
        // rotation about the grey axis of RGB space
        float a = turns * MathF.Tau;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        float k = (1f - cos) / 3f, s = MathF.Sqrt(1f / 3f) * sin;
        float r = c.R * (cos + k) + c.G * (k - s) + c.B * (k + s);
        float g = c.R * (k + s) + c.G * (cos + k) + c.B * (k - s);
        float b = c.R * (k - s) + c.G * (k + s) + c.B * (cos + k);
        return new Color4(Math.Clamp(r, 0f, 1f), Math.Clamp(g, 0f, 1f), Math.Clamp(b, 0f, 1f), c.A);
    }
}
