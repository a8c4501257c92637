using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Game.Boss;

/// <summary>One giant's design: colours, build, hand-held prop and fight values.</summary>
public sealed record GiantLook
{
    /// <summary>Readable name.</summary>
    public required string Name { get; init; }
    public required Color4 Skin { get; init; }
    public required Color4 Shirt { get; init; }
    public required Color4 Pants { get; init; }
    public required Color4 Accent { get; init; }
    /// <summary>Width factor of the torso and shoulders.</summary>
    public float Bulk { get; init; } = 1f;
    /// <summary>What it holds in its right hand.</summary>
    public GiantProp Prop { get; init; }
    /// <summary>Headwear.</summary>
    public GiantHat Hat { get; init; }
    /// <summary>Animation variant (0 stomper, 1 striker); also picks the walk goal.</summary>
    public int AnimIndex { get; init; }
    public float LandingDelay { get; init; } = 1.6f;
    public float KillDelay { get; init; } = 0.45f;
    public float DelayToIdle { get; init; } = -1f;
    public bool MaskedIdle { get; init; }
    public float MaskedIdleDelay { get; init; }
    public bool CanShakeScreen { get; init; } = true;
    public bool ShakeWithKillVFX { get; init; }
    public bool DamageGlowWithKillVFX { get; init; }
    public Vector3 RotationDuringAttack { get; init; }
    public Color4 KillFxColor { get; init; } = Color4.Hex("#E8D3A8");
}
