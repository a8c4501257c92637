using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Game.RemoteAds;

/// <summary>
/// Covers a rewarded-video button with a loading cover while no video is ready, and wiggles the button when
/// the covered button is pressed. Put it on the button's object; the cover is a child object.
/// </summary>
public sealed class RVLoadingOverlay : Component
{
    /// <summary>The cover shown while no video is ready.</summary>
    public SceneObject? _loadingOverlay;
    /// <summary>The transform that wiggles when the covered button is pressed.</summary>
    public Transform? _transformToShake;
    /// <summary>While false the cover stays hidden (the powerup onboarding turns it off).</summary>
    public bool canCheck = true;

    Tween? _shake;
    advert? _ads;

    /// <summary>Seconds of one swing of the wiggle.</summary>
    public const float ShakeSeconds = 0.05f;
    /// <summary>Degrees of the wiggle to each side.</summary>
    public const float ShakeDegrees = 5f;

    /// <inheritdoc />
    protected override void OnCreated() => Resubscribe();

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        Resubscribe();
        canCheck = true;
        if (_ads != null) CheckIfRVIsAvailable();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_ads != null) _ads.OnRVAvailabiltyChanged -= CheckIfRVIsAvailable;
        _ads = null;
    }

    // the controller outlives scenes: never leave a second subscription behind
    void Resubscribe()
    {
        if (_ads != null) _ads.OnRVAvailabiltyChanged -= CheckIfRVIsAvailable;
        _ads = advert.instance;
        if (_ads != null) _ads.OnRVAvailabiltyChanged += CheckIfRVIsAvailable;
    }

    /// <summary>Shows the cover exactly when checking is on and no rewarded video can be shown.</summary>
    public void CheckIfRVIsAvailable()
    {
        if (IsDestroyed || _loadingOverlay == null || _loadingOverlay.IsDestroyed) return;
        if (!canCheck) { _loadingOverlay.SetActive(false); return; }
        _loadingOverlay.SetActive(!(_ads?.IsRewardedVideoAvailable() ?? false));
    }

    /// <summary>The player pressed the covered button: wiggle it, then check again.</summary>
    public void ShowShakeFeedback()
    {
        var t = _transformToShake;
        if (t != null)
        {
            // a press during the wiggle starts it over; the button's other tweens are left alone
            _shake?.Kill();
            t.LocalEulerAngles = new Vector3(0, 0, -ShakeDegrees);
            _shake = t.LocalRotateTo(new Vector3(0, 0, ShakeDegrees), ShakeSeconds)
                .SetEase(Ease.Linear)
                .SetLoops(3, LoopKind.Yoyo)
                .OnComplete(() => t.LocalEulerAngles = Vector3.Zero);
        }
        CheckIfRVIsAvailable();
    }
}
