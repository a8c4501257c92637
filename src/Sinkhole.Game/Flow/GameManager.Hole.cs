using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Flow;

// The hole's side of the session controller: its references, the start-routine steps that prepare it and
// the power it hands to the end-of-level phase.
public sealed partial class GameManager
{
    /// <summary>The hole; it registers itself here when created.</summary>
    public PlayerController? pc;
    /// <summary>The level camera's controller; it registers itself here when created.</summary>
    public CameraController? cam;
    /// <summary>A trial hole skin was picked up in this attempt.</summary>
    public bool isHoleSkinTrialActive;
    /// <summary>The power upgrade's current value in percent (0 without the upgrade button).</summary>
    public Func<float> PowerUpgradeCurrentValue => () => powerUpgrade?.GetValue() ?? 0f;
    /// <summary>A magnet powerup was taken on the home screen and switches on with play.</summary>
    public Func<bool> MagnetTakenBeforePlay = () => false;

    partial void StartHookJoystickDynamic()
    {
        if (pc?.floatingJoystick is { } joy) joy.Dynamic = true;
    }

    partial void StartHookHapticDelay()
    {
        if (pc != null) pc._hapticDelay = 0.1f;
    }

    partial void StartHookInitialScale(float scale) => pc?.SetInitialScale(scale);

    partial void StartHookSkinPerks() => pc?.InitSkinPerks();

    partial void PlayHookPowerUpgrade()
    {
        if (pc != null) pc.powerPercentModifier = PowerUpgradeCurrentValue();
    }

    partial void PlayHookMagnet()
    {
        if (pc == null || !MagnetTakenBeforePlay()) return;
        pc.isMagnetActive = true;
        pc.magnetVFX?.SetActive(true);
    }

    partial void TimeUpHookMagnet() => pc?.DisableMagnet();
}
