using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Autoplay;

/// <summary>
/// The bot's chores on the home screen before it taps to play, each a seeded choice per home screen: the
/// powerup combo offer (take with a video when one is loaded, or close), the daily rewards, the fortune
/// wheel and the treasure chest (open, take what is offered, close), the cheapest affordable upgrade, and a
/// powerup for the coming attempt.
/// </summary>
public sealed class HomeScreenBrain : IAutoplayBrain
{
    /// <summary>Share of home screens on which the bot buys upgrades (cheapest affordable first, up to three).</summary>
    public float upgradeChance = 0.6f;
    /// <summary>Share of home screens on which the bot uses a powerup.</summary>
    public float powerupChance = 0.35f;
    /// <summary>Share of combo offers the bot takes (when a video is loaded).</summary>
    public float comboChance = 0.5f;

    readonly LastSeen<GameManager> _for = new();
    bool _upgrade, _powerup, _comboDecided, _comboTake, _comboTapped;
    bool _dailyDone, _wheelDone, _chestDone;
    int _buys, _settle;
    SceneObject? _panel;
    int _panelTaps;

    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        var gm = GameManager.gm;
        if (gm == null || gm.IsDestroyed || gm.started || !gm.canStartGameplay) return false;
        if (!_for.Is(gm)) NewHomeScreen(bot, gm);
        if (_settle > 0) { _settle--; return true; }

        if (gm.powerupComboPanel is { ActiveInHierarchy: true } combo) return Combo(bot, gm, combo);
        _comboDecided = false;

        foreach (var panel in gm.metaPanels)
            if (panel.ActiveInHierarchy) return MetaPanel(bot, gm, panel);
        _panel = null;

        if (!_dailyDone)
        {
            _dailyDone = true;
            if (gm.dailyRewardButton is { ActiveInHierarchy: true } daily && HasBadge(daily) && Tap(bot, daily)) return Settle(20);
        }
        if (!_wheelDone)
        {
            _wheelDone = true;
            if (gm.fortuneWheelButton is { ActiveInHierarchy: true } wheel && HasBadge(wheel) && Tap(bot, wheel)) return Settle(20);
        }
        if (!_chestDone)
        {
            _chestDone = true;
            if (gm.chestRewardHandler is { canOpenPanel: true } handler && handler.AreAllKeysCollected() && gm.chestRewardButton is { ActiveInHierarchy: true } chest && Tap(bot, chest)) return Settle(20);
        }
        if (_upgrade && _buys < 3 && Cheapest(gm) is { } up && up.SceneObject.GetComponent<UiRect>() is { } ur && bot.TapUi(ur))
        {
            _buys++;
            return Settle(15);
        }
        _upgrade = false;
        if (_powerup)
        {
            _powerup = false;
            var choices = new[] { gm.timerPowerup, gm.magnetPowerup, gm.speedPowerup };
            var p = choices[bot.Random.Range(0, choices.Length)];
            bool canPay = p != null && (p.powerupsOwned > 0 || VideoReady(gm));
            if (p is { isUpgradeUsed: false } && canPay && p.SceneObject.ActiveInHierarchy && p.SceneObject.GetComponent<UiRect>() is { } pr && bot.TapUi(pr))
                return Settle(20);
        }
        return false;
    }

    void NewHomeScreen(AutoplayBot bot, GameManager gm)
    {
        _for.Set(gm);
        _upgrade = bot.Random.Value < upgradeChance;
        _powerup = bot.Random.Value < powerupChance;
        _comboDecided = _dailyDone = _wheelDone = _chestDone = false;
        _buys = 0;
        _settle = 10;
        _panel = null;
    }

    bool Combo(AutoplayBot bot, GameManager gm, SceneObject combo)
    {
        if (!_comboDecided)
        {
            _comboDecided = true;
            _comboTake = bot.Random.Value < comboChance;
            _comboTapped = false;
            return Settle(20);
        }
        if (_comboTake && !_comboTapped && VideoReady(gm) && combo.Transform.FindDeep("ClaimButton") is { } claim
            && claim.SceneObject.ActiveInHierarchy && Tap(bot, claim.SceneObject))
        {
            _comboTapped = true;
            return Settle(30);
        }
        // closed: chosen, no video, or the video did not pay
        if (gm.powerupComboCloseButton is { ActiveInHierarchy: true } close && Tap(bot, close)) return Settle(30);
        bot.Claim();
        return true; // the close button shows after a short delay
    }

    // the panel's offer first (claim a daily card, a free spin, the chests one by one), then its close button
    bool MetaPanel(AutoplayBot bot, GameManager gm, SceneObject panel)
    {
        if (_panel != panel) { _panel = panel; _panelTaps = 0; return Settle(25); }
        if (gm.fortuneWheel is { IsSpinning: true }) { bot.Claim(); return true; }
        if (_panelTaps < 4)
        {
            foreach (var b in panel.GetComponentsInChildren<UiButton>())
            {
                string n = b.SceneObject.Name;
                bool offer = n is "ClaimButton" or "SpinButton" || n.StartsWith("Chest", StringComparison.Ordinal)
                             || (n == "RVSpinButton" && VideoReady(gm) && bot.Random.Value < 0.5f);
                if (offer && b.IsInteractable && b.SceneObject.ActiveInHierarchy && AutoplayBot.IsOnTop(b.SceneObject) && Tap(bot, b.SceneObject))
                {
                    _panelTaps++;
                    return Settle(40);
                }
            }
        }
        var close = panel.Transform.FindDeep("CloseButton");
        if (close != null && close.SceneObject.ActiveInHierarchy && close.SceneObject.GetComponent<UiButton>() is { IsInteractable: true } && Tap(bot, close.SceneObject))
            return Settle(30);
        return true;
    }

    static IncrementalUpgrade? Cheapest(GameManager gm)
    {
        long coins = gm.coinManager?.GetTotalCurrencyOwned() ?? 0;
        IncrementalUpgrade? best = null;
        foreach (var u in new[] { gm.timerUpgrade, gm.sizeUpgrade, gm.powerUpgrade })
        {
            if (u == null || u.IsDestroyed || !u.SceneObject.ActiveInHierarchy || u.IsMaxLevel()) continue;
            float cost = u.GetCost();
            if (cost > coins) continue;
            if (best == null || cost < best.GetCost()) best = u;
        }
        return best;
    }

    static bool VideoReady(GameManager gm) => gm.ads?.IsRewardedVideoAvailable() == true;

    static bool HasBadge(SceneObject button) => button.Transform.FindDeep("Badge") is { } b && b.SceneObject.ActiveInHierarchy;

    bool Settle(int frames) { _settle = frames; return true; }

    static bool Tap(AutoplayBot bot, SceneObject o) => o.GetComponent<UiRect>() is { } r && bot.TapUi(r);
}
