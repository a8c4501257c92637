using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Boss;

/// <summary>
/// The bot's boss skills: takes the boss-level offer on some levels and declines it on others (a seeded
/// choice), holds the weapon buttons type by type during a fight and closes the unlock panel.
/// </summary>
public sealed class BossAutoplayBrain : IAutoplayBrain
{
    int _heldType = -1;
    int _holdFrames;
    readonly LastSeen<GameManager> _decidedFor = new();
    bool _take;

    /// <summary>Adds the brain to the bot once.</summary>
    public static void Install()
    {
        if (AutoplayBot.Brains.Exists(b => b is BossAutoplayBrain)) return;
        var brain = new BossAutoplayBrain();
        AutoplayBot.Brains.Insert(0, brain);
        AutoplayBot.HomeBrains.Add(brain);
    }

    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        var gm = GameManager.gm;
        if (gm == null) return false;
        if (gm.bossLevelClaimPanel is { ActiveInHierarchy: true } offer)
        {
            // a seeded coin: fight about two levels in three
            if (!_decidedFor.Is(gm)) { _decidedFor.Set(gm); _take = bot.Random.Range(0, 2) == 0; }
            // the offer is a video: with none loaded it is no thanks
            if (gm.ads?.IsRewardedVideoAvailable() != true) _take = false;
            var target = _take ? offer.Transform.FindDeep("ClaimButton") : gm.bossLevelnoThanksButton?.ActiveInHierarchy == true ? gm.bossLevelnoThanksButton.Transform : null;
            if (target == null) return true; // wait for the decline button
            var rect = target.SceneObject.GetComponent<UiRect>();
            if (rect != null) bot.TapUi(rect);
            return true;
        }
        var battle = gm.bossBattleManager;
        if (battle == null || !gm.started) return false;

        if (battle._weaponUnlockedPanel is { ActiveInHierarchy: true } panel)
        {
            foreach (var name in new[] { "ClaimButton", "RvClaimButton", "NoThanksButton" })
            {
                if (name == "RvClaimButton" && gm.ads?.IsRewardedVideoAvailable() != true) continue;
                var b = panel.Transform.FindDeep(name);
                if (b != null && b.SceneObject.ActiveInHierarchy && b.SceneObject.GetComponent<UiRect>() is { } r && r.Scale.X > 0.95f)
                {
                    bot.TapUi(r);
                    return true;
                }
            }
            return true;
        }

        if (!battle._canInteract || battle.IsOver)
        {
            if (_heldType >= 0) { bot.ReleasePointer(); _heldType = -1; }
            return false;
        }
        if (_heldType >= 0)
        {
            _holdFrames++;
            bool spent = _heldType >= battle.isWeaponUsed.Length || battle.isWeaponUsed[_heldType] || battle.FetchWeaponCount(_heldType) <= 0;
            if (spent || _holdFrames > 600) { bot.ReleasePointer(); _heldType = -1; }
            return true;
        }
        int next = battle.FetchFirstWeaponIndex();
        if (next < 0) return false;
        var button = battle.weaponPanel?.Button(next);
        var br = button?.SceneObject.GetComponent<UiRect>();
        if (br == null || AutoplayBot.ScreenCenter(br) is not { } p) return false;
        bot.HoldPointer(p);
        _heldType = next;
        _holdFrames = 0;
        return true;
    }
}
