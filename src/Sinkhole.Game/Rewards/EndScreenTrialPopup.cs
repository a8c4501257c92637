using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Rewards;

/// <summary>
/// Opens before the end screen of an attempt in which the player wore a trial skin: keep the skin for a
/// rewarded video, or say no thanks (after a delay) and lose it. Either way the end screen then opens with
/// the values it was first given.
/// </summary>
public sealed class TrialSkinClaimPopup : Component, IComposed
{
    /// <summary>Rewarded-video placement of the claim button.</summary>
    public const string Placement = "MysteryBox";

    public GameManager? gm;
    public ShopManager? shop;
    /// <summary>The end screen opened once the skin is settled.</summary>
    public EndScreen? endScreen;
    public SceneObject? trialHoleSkinClaimPanel, trialHoleSkinNoThanksButton, claimButton;
    public UiRect? trialHoleSkinClaimPopup;
    public UiImage? trialHoleSkinImage;

    int _level, _gems;
    long _coins;
    float _multiplier = 1f;
    bool _isWin, _closing;

    /// <summary>The popup is up.</summary>
    public bool IsOpen => trialHoleSkinClaimPanel is { ActiveSelf: true };

    /// <summary>How the last showing ended: true kept, false declined, null not settled yet.</summary>
    public bool? LastClaimed { get; private set; }

    /// <inheritdoc />
    public void DeclareNeeds(Needs n)
        => n.Have(gm, "the session controller").Have(shop, "the hole-skin shop").Have(endScreen, "the end screen")
            .Have(trialHoleSkinClaimPanel, "its panel").Have(trialHoleSkinClaimPopup, "its card");

    /// <summary>Keeps the end screen's values and opens the offer.</summary>
    public void Show(int levelNumber, long coinsEarned, float multiplier, bool isWin, int gemsEarned)
    {
        (_level, _coins, _multiplier, _isWin, _gems) = (levelNumber, coinsEarned, multiplier, isWin, gemsEarned);
        _closing = false;
        LastClaimed = null;
        if (trialHoleSkinImage != null) trialHoleSkinImage.Sprite = shop!.rvSkinItem?.icon;
        trialHoleSkinNoThanksButton?.SetActive(false);
        claimButton?.SetActive(true);
        trialHoleSkinClaimPanel!.SetActive(true);
        var t = trialHoleSkinClaimPopup!.Transform;
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack).SetTarget(t);
        GameServices.Analytics?.SuggestedRewardedVideo(Placement);
        Schedule(nameof(EnableTrialSkinNoThanksButton), gm!.noThanksDelay, EnableTrialSkinNoThanksButton);
        RunStats.CountFlow("trialSkinOffer");
    }

    public void EnableTrialSkinNoThanksButton() => trialHoleSkinNoThanksButton?.SetActive(true);

    /// <summary>Claim: a video keeps the skin.</summary>
    public void TrialSkinClaimClicked()
    {
        if (_closing) return;
        gm!.ShowRV(TrialSkinRVCallback, Placement);
    }

    /// <summary>The claim video paid out: the skin is the player's and worn from now on.</summary>
    public void TrialSkinRVCallback()
    {
        if (_closing) return;
        shop!.TrialSkinClaimed();
        RunStats.CountFlow("trialSkinClaimed");
        Close(true);
    }

    /// <summary>No thanks: the trial skin goes with this attempt.</summary>
    public void TrialSkinNoThanksClicked()
    {
        if (_closing) return;
        Close(false);
    }

    void Close(bool claimed)
    {
        _closing = true;
        LastClaimed = claimed;
        CancelScheduled(nameof(EnableTrialSkinNoThanksButton));
        var t = trialHoleSkinClaimPopup!.Transform;
        Runtime.Tweens.KillTarget(t);
        t.ScaleTo(0f, 0.2f).SetEase(Ease.InBack).SetTarget(t).OnComplete(() =>
        {
            trialHoleSkinClaimPanel!.SetActive(false);
            gm!.isHoleSkinTrialActive = false;
            endScreen!.ShowBanner(_level, _coins, _multiplier, _isWin, _gems);
        });
    }
}
