using System.Numerics;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// Lighting and fog of the world: one directional light with shadows, an ambient light and linear fog.
/// One per loop (<see cref="Current"/>); change it at any time.
/// </summary>
public sealed class RenderSettings
{
    Vector3 _lightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    /// <summary>The settings of the current loop (a detached instance when no loop runs).</summary>
    public static RenderSettings Current => GameLoop.Current?.FindSystem<RenderSystem>()?.Settings ?? Detached;
    static readonly RenderSettings Detached = new();

    /// <summary>Direction the light travels (unit; pointing down for a sun above).</summary>
    public Vector3 LightDirection
    {
        get => _lightDirection;
        set => _lightDirection = value.LengthSquared() < 1e-12f ? -Vector3.UnitY : Vector3.Normalize(value);
    }
    public Color4 LightColor { get; set; } = new(1f, 0.97f, 0.9f);
    public float LightIntensity { get; set; } = 0.85f;
    /// <summary>0 = no shadows, 1 = shadowed surfaces get only the ambient light.</summary>
    public float ShadowStrength { get; set; } = 0.6f;
    /// <summary>Shadows are drawn up to this distance from the main camera's view centre; 0 turns them off.</summary>
    public float ShadowDistance { get; set; } = 30f;
    /// <summary>Side of the square shadow map in pixels.</summary>
    public int ShadowMapSize { get; set; } = 2048;
    public Color4 AmbientColor { get; set; } = new(0.45f, 0.47f, 0.55f);

    public bool FogEnabled { get; set; } = true;
    public Color4 FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);
    /// <summary>Fog starts at this distance from the camera and is full at <see cref="FogEnd"/>.</summary>
    public float FogStart { get; set; } = 20f;
    public float FogEnd { get; set; } = 60f;

    /// <summary>Sets the light direction from Euler degrees (the way a sun object would be turned).</summary>
    public void SetLightRotation(Vector3 eulerDegrees)
        => LightDirection = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(eulerDegrees));
}
