using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Boss;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Flow;

// The boss fight's side of the session: the offer that unlocks a boss level for a video, and the banners.
public sealed partial class GameManager
{
    /// <summary>Placement of the video that claims a boss level.</summary>
    public const string BossLevelClaimPlacement = "BossLevelClaim";

    /// <summary>The boss fight of this scene.</summary>
    public BossBattle? bossBattleManager;

    /// <summary>The boss-level offer panel and its decline button.</summary>
    public SceneObject? bossLevelClaimPanel, bossLevelnoThanksButton;

    /// <summary>The boss banner: panel, top and bottom bars, top and bottom texts.</summary>
    public SceneObject? boss_mainPanel;
    public UiRect? boss_topPanel, boss_bottomPanel, boss_topText, boss_bottomText;

    /// <summary>The bonus banner, the same five parts.</summary>
    public SceneObject? bonus_mainPanel;
    public UiRect? bonus_topPanel, bonus_bottomPanel, bonus_topText, bonus_bottomText;

    /// <summary>Opens the boss-level offer; its decline button follows after the usual delay.</summary>
    public void ShowBossLevelClaimPanel()
    {
        if (bossLevelClaimPanel == null) return;
        bossLevelClaimPanel.SetActive(true);
        bossLevelnoThanksButton?.SetActive(false);
        Schedule(nameof(EnableNoThanksButton), noThanksDelay, EnableNoThanksButton);
    }

    /// <summary>Claim button of the boss-level offer: watch a video for the fight.</summary>
    public void BossLevelClaimClicked() => ShowRV(BossLevelRVCallback, BossLevelClaimPlacement);

    /// <summary>The boss-level video paid out: this level ends in the fight.</summary>
    public void BossLevelRVCallback()
    {
        isBossLevel = true;
        SaveManager.SaveInt(KEY_BOSSLEVELACTIVE, 1);
        CloseBossLevelClaimPanel();
    }

    /// <summary>Decline button of the boss-level offer: the level ends on the runner course.</summary>
    public void BossLevelNoThanksClicked()
    {
        isBossLevel = false;
        SaveManager.SaveInt(KEY_BOSSLEVELACTIVE, 0);
        CloseBossLevelClaimPanel();
    }

    void CloseBossLevelClaimPanel()
    {
        CancelScheduled(nameof(EnableNoThanksButton));
        bossLevelClaimPanel?.SetActive(false);
    }

    /// <summary>Shows the decline button of the boss-level offer.</summary>
    public void EnableNoThanksButton() => bossLevelnoThanksButton?.SetActive(true);

    /// <summary>Slides the boss banner in and out (when the remote switch allows it).</summary>
    public void AnimateBossLevelBanner()
    {
        if (!(ABTest.instance?.boss_battle_animate_banner ?? true)) return;
        AnimateBanner(boss_mainPanel, boss_topPanel, boss_bottomPanel, boss_topText, boss_bottomText);
    }

    /// <summary>Slides the bonus banner in and out.</summary>
    public void AnimateBonusLevelBanner()
        => AnimateBanner(bonus_mainPanel, bonus_topPanel, bonus_bottomPanel, bonus_topText, bonus_bottomText);

    static void AnimateBanner(SceneObject? main, UiRect? top, UiRect? bottom, UiRect? topText, UiRect? bottomText)
    {
        if (main == null || top == null || bottom == null || topText == null || bottomText == null) return;
        var tw = Runtime.Tweens;
        main.SetActive(true);
        topText.AnchoredPosition = new Vector2(-1000, topText.AnchoredPosition.Y);
        bottomText.AnchoredPosition = new Vector2(1000, bottomText.AnchoredPosition.Y);
        Vector2 topRest = top.AnchoredPosition, bottomRest = bottom.AnchoredPosition;
        top.AnchoredPosition = new Vector2(topRest.X, topRest.Y * 2);
        bottom.AnchoredPosition = new Vector2(bottomRest.X, bottomRest.Y * 2);

        Tween X(UiRect r, float x, float d) => tw.Float(() => r.AnchoredPosition.X, v => r.AnchoredPosition = new Vector2(v, r.AnchoredPosition.Y), x, d).SetTarget(r);
        Tween Y(UiRect r, float y, float d) => tw.Float(() => r.AnchoredPosition.Y, v => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, v), y, d).SetTarget(r);

        var seq = tw.Sequence().SetTarget(main);
        seq.Append(Y(top, topRest.Y, 0.2f).SetEase(Ease.Linear));
        seq.Join(Y(bottom, bottomRest.Y, 0.2f).SetEase(Ease.Linear));
        seq.Append(X(topText, 0, 0.6f).SetEase(Ease.OutBack));
        seq.Join(X(bottomText, 0, 0.6f).SetEase(Ease.OutBack));
        seq.Append(tw.Vector2(() => topText.Scale, v => topText.Scale = v, Vector2.One, 0.5f).SetTarget(topText));
        seq.Append(X(topText, 1000, 0.6f).SetEase(Ease.InBack));
        seq.Join(X(bottomText, -1000, 0.6f).SetEase(Ease.InBack));
        seq.Join(Y(top, topRest.Y * 2, 0.2f).SetDelay(0.3f).SetEase(Ease.Linear));
        seq.Join(Y(bottom, bottomRest.Y * 2, 0.2f).SetEase(Ease.Linear));
        seq.OnComplete(() =>
        {
            main.SetActive(false);
            top.AnchoredPosition = topRest;
            bottom.AnchoredPosition = bottomRest;
        });
    }
}
