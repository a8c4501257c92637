using System.Collections;
using System.Globalization;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Rewards;

/// <summary>
/// The last element of the end screen: a hand swings over a bar of multiplier segments and the offered
/// coins follow the segment it heads to. Claiming pays the multiplied coins after a rewarded video; no
/// thanks, shown after a delay, pays the plain coins. Every few showings the bar is a super bar with its
/// own values and an extra gem for the claim. Starts when the end screen activates its object.
/// </summary>
public sealed class RewardMultiplier : Component
{
    /// <summary>Number of the next showing in the super-bar rhythm (64-bit).</summary>
    public const string KEY_SUPERMULTIPLIERCOUNT = "SuperMultiplierCount";
    /// <summary>Ad placement of the claim.</summary>
    public const string Placement = "RewardMultiplier";
    /// <summary>Degrees per second of the hand.</summary>
    public const float HandSpeed = 150f;

    // ---- scene references ----
    /// <summary>The plain-reward button, shown after the delay.</summary>
    public SceneObject? noThanksButton;
    /// <summary>Covers the screen once a payout has started.</summary>
    public SceneObject? touchBlocker;
    /// <summary>The claim button (drawn on top on the super bar).</summary>
    public Transform? claimButton;
    /// <summary>The swinging hand.</summary>
    public Transform? hand;
    /// <summary>Label of the offered coins.</summary>
    public UiLabel? rewardValue;
    /// <summary>Badge of the super bar's extra gem.</summary>
    public SceneObject? gemReward;
    /// <summary>One object per segment in order; each one's local Euler angles point the hand at it.</summary>
    public Transform[] wayPoints = Array.Empty<Transform>();
    /// <summary>Multiplier of each segment while the hand moves up the bar.</summary>
    public float[] multiplierValues_clockwise = Array.Empty<float>();
    /// <summary>Multiplier of each segment while the hand moves back down.</summary>
    public float[] multiplierValues_counterClockwise = Array.Empty<float>();
    /// <summary>The super bar's up values.</summary>
    public float[] superMultiplierValues_clockwise = Array.Empty<float>();
    /// <summary>The super bar's down values.</summary>
    public float[] superMultiplierValues_counterClockwise = Array.Empty<float>();
    /// <summary>The super bar's decoration.</summary>
    public SceneObject? superMultiplierUI;
    /// <summary>Shown on the super bar only.</summary>
    public SceneObject[] superMultiplierUIElements = Array.Empty<SceneObject>();
    /// <summary>Shown on the normal bar only.</summary>
    public SceneObject[] normalMultiplierUIElements = Array.Empty<SceneObject>();

    // ---- runtime ----
    /// <summary>Segment the hand is heading to or resting on.</summary>
    public int wayPoint;
    /// <summary>Sweep memory: follows <see cref="wayPoint"/> up, stays at the top on the way down, 0 at segment 0.</summary>
    public int count;
    /// <summary>1 while moving up, −1 while moving down.</summary>
    public int dir;
    /// <summary>The multiplier taken at claim time.</summary>
    public float multiplierValue = 1f;
    /// <summary>The level's coins before multiplying (set by the end screen).</summary>
    public long baseCoinsEarned;
    /// <summary>The super bar is in use.</summary>
    public bool isSuperMultiplierActive;

    /// <summary>Coins the last payout paid (−1 before one).</summary>
    public long PaidCoins { get; private set; } = -1;
    /// <summary>A payout has started; there is no way back to sweeping.</summary>
    public bool IsPaid { get; private set; }
    /// <summary>The hand is sweeping.</summary>
    public bool IsSweeping => _sweep is { IsRunning: true };
    /// <summary>The claim button was tapped and its video asked for.</summary>
    public bool ClaimRequested { get; private set; }

    Routine? _sweep;
    Tween? _handTween;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        var ab = ABTest.instance;
        if (ab?.super_coin_multiplier ?? true)
        {
            long n = SaveManager.LoadLong(KEY_SUPERMULTIPLIERCOUNT, 1);
            int frequency = ab?.super_coin_multiplier_frequency ?? 5;
            if (frequency != 0 && n % frequency == 0) ActivateSuperBar();
            SaveManager.SaveLong(KEY_SUPERMULTIPLIERCOUNT, Counting.Add(n, 1L));
        }
        GameServices.Analytics?.SuggestedRewardedVideo(Placement);
        wayPoint = 0;
        SetRewardLabel(ValueAt(multiplierValues_clockwise, 0));
        _sweep = StartRoutine(Sweep());
        noThanksButton?.SetActive(false);
        Schedule(nameof(EnableNoThanksButton), GameManager.gm?.noThanksDelay ?? 2f, EnableNoThanksButton);
    }

    void ActivateSuperBar()
    {
        isSuperMultiplierActive = true;
        superMultiplierUI?.SetActive(true);
        foreach (var o in normalMultiplierUIElements) o?.SetActive(false);
        foreach (var o in superMultiplierUIElements) o?.SetActive(true);
        multiplierValues_clockwise = superMultiplierValues_clockwise;
        multiplierValues_counterClockwise = superMultiplierValues_counterClockwise;
        claimButton?.SetAsLastSibling();
        gemReward?.SetActive(true);
    }

    IEnumerator Sweep()
    {
        if (hand == null || wayPoints.Length == 0) yield break;
        while (true)
        {
            var target = wayPoints[Math.Clamp(wayPoint, 0, wayPoints.Length - 1)];
            var tween = hand.LocalRotateTo(target.LocalEulerAngles, HandSpeed).SetSpeedBased().SetEase(Ease.Linear).SetTarget(hand);
            _handTween = tween;
            // at least one frame a step, even when the hand already points at the segment
            do yield return null; while (tween.IsActive);
            NextWayPoint();
            SetRewardLabel(GetRewardValue());
        }
    }

    /// <summary>Chooses the segment after the one reached: up to the last, back down to 0, and up again.</summary>
    public void NextWayPoint()
    {
        int last = wayPoints.Length - 1;
        if (wayPoint < last && count < last)
        {
            count += 1;
            dir = 1;
            wayPoint += 1;
        }
        else if (wayPoint > 0)
        {
            dir = -1;
            wayPoint -= 1;
            if (wayPoint == 0) count = 0;
        }
    }

    /// <summary>The multiplier of the segment the hand heads to: down-values while <see cref="dir"/> is −1, else up-values.</summary>
    public float GetRewardValue()
        => dir == -1 ? ValueAt(multiplierValues_counterClockwise, wayPoint) : ValueAt(multiplierValues_clockwise, wayPoint);

    static float ValueAt(float[] values, int index)
    {
        if (index >= 0 && index < values.Length) return values[index];
        Log.Warning($"RewardMultiplier: no multiplier value for segment {index} (the bar has {values.Length}); offering x1");
        return 1f;
    }

    /// <summary>The coins <paramref name="multiplier"/> turns the base into: single-precision product, truncated.</summary>
    public static long Multiplied(float multiplier, long baseCoins) => (long)(multiplier * (float)baseCoins);

    void SetRewardLabel(float multiplier)
    {
        if (rewardValue != null) rewardValue.Text = "<sprite=0> " + Multiplied(multiplier, baseCoinsEarned).ToString(CultureInfo.InvariantCulture);
    }

    void StopHand()
    {
        _sweep?.Stop();
        _sweep = null;
        _handTween?.Kill();
        if (hand != null) Runtime.Tweens.KillTarget(hand);
    }

    /// <summary>The claim button: stops the hand, takes the segment's value and asks for the video.</summary>
    public void ClaimClicked()
    {
        if (IsPaid) return;
        StopHand();
        multiplierValue = GetRewardValue();
        ClaimRequested = true;
        GameManager.gm?.ShowRV(RVCallback, Placement);
    }

    /// <summary>The claim's video paid out: pays the multiplied coins (and the super bar's gem).</summary>
    public void RVCallback()
    {
        if (IsPaid) return;
        IsPaid = true;
        touchBlocker?.SetActive(true);
        var gm = GameManager.gm;
        long coins = Multiplied(multiplierValue, baseCoinsEarned);
        PaidCoins = coins;
        RunStats.Current.MultiplierClaims++;
        gm?.GrantCoins(coins);
        if (isSuperMultiplierActive)
        {
            // the gem is saved with the coins; its flight half a second later only shows it
            var gems = gm?.diamondManager;
            long gem = gems?.Credit(1) ?? 0;
            gm?.TrackResourceEvent(ResourceFlow.Source, GameManager.KEY_DIAMONDS, 1, "Reward", "Multiplier");
            Schedule("GrantSuperGem", 0.5f, () => { if (gems is { IsDestroyed: false }) gems.FlyCredited2D(System.Numerics.Vector3.Zero, gem); });
        }
        gm?.TrackResourceEvent(ResourceFlow.Source, GameManager.KEY_COINS, coins, "Reward", "Multiplier");
    }

    /// <summary>The no-thanks button: pays the plain coins; the super bar's gem is not granted.</summary>
    public void NoThanksClicked()
    {
        if (IsPaid) return;
        IsPaid = true;
        touchBlocker?.SetActive(true);
        StopHand();
        PaidCoins = baseCoinsEarned;
        var gm = GameManager.gm;
        gm?.GrantCoins(baseCoinsEarned);
        gm?.TrackResourceEvent(ResourceFlow.Source, GameManager.KEY_COINS, baseCoinsEarned, "Reward", "Basic");
    }

    /// <summary>Shows the no-thanks button (called after the delay).</summary>
    public void EnableNoThanksButton() => noThanksButton?.SetActive(true);
}
