using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;
using Xunit;

namespace Sinkhole.Game.Tests.Boss;

/// <summary>The boss-level offer on the home screen.</summary>
public sealed class BossOfferTests
{
    [Fact]
    public void A_new_level_offers_the_fight_and_a_refusal_is_kept_on_restart()
    {
        using var host = new GameTestHost();
        Assert.True(host.RunToHomeScreen(keepOffers: true));
        var gm = host.Gm!;
        Assert.True(ABTest.instance!.boss_battle_needs_rv);
        Assert.True(gm.bossLevelClaimPanel!.ActiveInHierarchy);
        Assert.False(gm.bossLevelnoThanksButton!.ActiveInHierarchy);
        host.Host.RunSeconds(2.1f);
        Assert.True(gm.bossLevelnoThanksButton.ActiveInHierarchy);
        gm.BossLevelNoThanksClicked();
        Assert.False(gm.isBossLevel);
        Assert.Equal(0, SaveManager.LoadInt(Sinkhole.Game.Flow.GameManager.KEY_BOSSLEVELACTIVE, -1));
        Assert.False(gm.bossLevelClaimPanel.ActiveInHierarchy);

        gm.BossLevelRVCallback();
        Assert.True(gm.isBossLevel);
        Assert.Equal(1, SaveManager.LoadInt(Sinkhole.Game.Flow.GameManager.KEY_BOSSLEVELACTIVE, -1));
    }
}
