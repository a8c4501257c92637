using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Autoplay;

/// <summary>
/// The bot in the two skin shops and with the trial skin. On some home screens it opens a shop, taps a few
/// cards (equipping what it owns, buying what it can afford, watching a video now and then), turns a few
/// skins in the single-item view and closes the shop again; each visit has a frame limit, so it never
/// keeps the game waiting. When a trial skin lies on the level it sometimes steers the hole over it first.
/// </summary>
public sealed class ShopBrain : IAutoplayBrain
{
    /// <summary>Share of home screens on which the bot visits a shop.</summary>
    public float visitChance = 0.35f;
    /// <summary>Share of trial pickups the bot goes for.</summary>
    public float trialChance = 0.5f;
    /// <summary>Frames one visit may take before the shop is closed.</summary>
    public const int VisitFrames = 60 * 12;
    /// <summary>Seconds the bot chases a trial pickup before it leaves it.</summary>
    public const float TrialSeconds = 6f;

    readonly LastSeen<GameManager> _decidedFor = new();
    enum Visit { None, Hole, Weapons }
    Visit _visit;
    int _taps, _frames, _wait;
    bool _singleViewed;

    // trial chase
    readonly LastSeen<GameManager> _trialFor = new();
    bool _chase, _holding;
    double _chaseStart = -1;
    Vector2 _origin;

    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        var gm = GameManager.gm;
        if (gm == null || gm.IsDestroyed) return false;
        return gm.started ? ChaseTrial(bot, loop, gm) : Shop(bot, gm);
    }

    bool Shop(AutoplayBot bot, GameManager gm)
    {
        var hole = gm.shopManager;
        var weapons = gm.weaponShopManager;
        if (hole == null || weapons == null) return false;
        if (!_decidedFor.Is(gm))
        {
            _decidedFor.Set(gm);
            _visit = Visit.None;
            bool holeShown = gm.holeSkinShopButton is { ActiveInHierarchy: true };
            bool weaponShown = gm.weaponShopButton is { ActiveInHierarchy: true };
            if ((holeShown || weaponShown) && bot.Random.Value < visitChance)
                _visit = holeShown && (!weaponShown || bot.Random.Value < 0.5f) ? Visit.Hole : Visit.Weapons;
            _taps = 3 + bot.Random.Range(0, 4);
            _frames = 0;
            _wait = 20;
            _singleViewed = false;
        }
        if (_visit == Visit.None)
        {
            // a shop the bot did not open (a test, a player) is left alone
            return false;
        }
        if (gm.gemRVPopup is { _RVPanel: { ActiveInHierarchy: true } } popup)
        {
            // not enough gems: wait for the popup's way out
            if (popup._closeButton is { ActiveInHierarchy: true } c && Tap(bot, c)) _wait = 20;
            return true;
        }
        if (_wait > 0) { _wait--; return true; }
        _frames++;
        bool open = _visit == Visit.Hole ? hole.IsOpen : weapons.IsOpen;
        if (!open)
        {
            if (_taps <= 0 || _frames > VisitFrames) { _visit = Visit.None; return false; }
            var button = _visit == Visit.Hole ? gm.holeSkinShopButton : gm.weaponShopButton;
            var back = button?.Transform.FindDeep("Back")?.SceneObject;
            if (button is not { ActiveInHierarchy: true } || back == null) { _visit = Visit.None; return false; }
            // an offer or a panel over the button goes first; the visit waits for it
            if (!Reachable(back)) { _frames--; return false; }
            Tap(bot, back);
            _wait = 30;
            return true;
        }
        if (_taps <= 0 || _frames > VisitFrames)
        {
            var close = (_visit == Visit.Hole ? hole._shopPanel : weapons._shopPanel)?.Transform.FindDeep("CloseButton");
            if (close != null) Tap(bot, close.SceneObject);
            _taps = 0;
            _wait = 30;
            return true;
        }
        _taps--;
        _wait = 24;
        if (_visit == Visit.Hole) TapHoleShop(bot, hole);
        else TapWeaponShop(bot, weapons);
        return true;
    }

    void TapHoleShop(AutoplayBot bot, ShopManager shop)
    {
        if (shop.SingleViewShown)
        {
            // a turn or two, then equip what is shown if it is owned, and back to the cards
            if (shop._nextButton is { ActiveInHierarchy: true } next && bot.Random.Value < 0.6f) { Tap(bot, next); return; }
            if (shop._buttons.Count > 0 && shop._buttons[0].ActiveInHierarchy) { Tap(bot, shop._buttons[0]); return; }
            Tap(bot, shop._shopPanel!.Transform.FindDeep("ViewToggle")!.SceneObject);
            return;
        }
        if (!_singleViewed && bot.Random.Value < 0.25f)
        {
            _singleViewed = true;
            Tap(bot, shop._shopPanel!.Transform.FindDeep("ViewToggle")!.SceneObject);
            return;
        }
        long gems = shop.gems?.GetTotalCurrencyOwned() ?? 0;
        var visible = shop.shopItems.Where(i => i.cardTransform != null && i.cardTransform.SceneObject.ActiveInHierarchy).ToList();
        // buy what it can afford first, else equip something it owns, else any card (a video or a shake)
        var pick = visible.FirstOrDefault(i => !i.IsOwned && i.data.itemType == ShopItemType.CurrencyUnlockable && !i._isTemporarilyRVBased && i.data.unlockCost <= gems)
            ?? (bot.Random.Value < 0.6f ? visible.Where(i => i.IsOwned).OrderBy(_ => bot.Random.Value).FirstOrDefault() : null)
            ?? (visible.Count > 0 ? visible[bot.Random.Range(0, visible.Count)] : null);
        if (pick == null || bot.Random.Value < 0.2f)
        {
            int tab = bot.Random.Range(0, shop.tabs.Count);
            if (tab < shop.tabs.Count) Tap(bot, shop.tabs[tab].SceneObject);
            return;
        }
        Tap(bot, pick.cardTransform!.Transform.FindDeep("Back")!.SceneObject);
    }

    void TapWeaponShop(AutoplayBot bot, WeaponsShop shop)
    {
        long gems = shop.gems?.GetTotalCurrencyOwned() ?? 0;
        var cards = shop.skinSets.Where(s => s._isUnlocked).SelectMany(s => s.setItems).Where(c => c.cardTransform is { } r && OnScreen(r)).ToList();
        if (cards.Count == 0) return;
        var pick = cards.FirstOrDefault(c => !c.IsOwned && c.data.itemType == ShopItemType.CurrencyUnlockable && c.data.unlockCost <= gems)
            ?? cards[bot.Random.Range(0, cards.Count)];
        Tap(bot, pick.cardTransform!.Transform.FindDeep("Back")!.SceneObject);
    }

    static bool OnScreen(UiRect r)
    {
        var ui = UiSystem.Current;
        var p = AutoplayBot.ScreenCenter(r);
        if (ui == null || p == null) return false;
        var loop = Runtime.Loop;
        // inside the list's viewport, clear of the panel's top and bottom bars
        return p.Value.Y > loop.ScreenHeight * 0.2f && p.Value.Y < loop.ScreenHeight * 0.8f;
    }

    bool ChaseTrial(AutoplayBot bot, GameLoop loop, GameManager gm)
    {
        if (!_trialFor.Is(gm))
        {
            _trialFor.Set(gm);
            _chase = gm.trialSkin is { SceneObject.ActiveSelf: true } && bot.Random.Value < trialChance;
            _chaseStart = loop.Clock.Time;
            _holding = false;
        }
        var pickup = gm.trialSkin;
        bool stop = !_chase || pickup == null || pickup.IsDestroyed || !pickup.SceneObject.ActiveInHierarchy
            || gm.gameOver || gm.isGameplayDone || loop.Clock.Time - _chaseStart > TrialSeconds || gm.pc == null;
        if (stop)
        {
            if (_holding) { bot.ReleasePointer(); _holding = false; }
            _chase = false;
            return false;
        }
        if (!_holding)
        {
            _origin = new Vector2(loop.ScreenWidth * 0.5f, loop.ScreenHeight * 0.72f);
            bot.HoldPointer(_origin);
            _holding = true;
            return true;
        }
        var to = pickup!.Transform.Position - gm.pc!.Transform.Position;
        var d = new Vector2(to.X, to.Z);
        var dir = d.Length() > 0.002f ? Vector2.Normalize(d) : Vector2.Zero;
        float radius = (gm.pc.floatingJoystick?.Radius ?? 130f) * loop.ScreenWidth / 1080f * 1.05f;
        bot.HoldPointer(_origin + new Vector2(dir.X, -dir.Y) * radius);
        return true;
    }

    // the element is what a tap on its centre would hit (nothing lies over it)
    static bool Reachable(SceneObject target)
    {
        var ui = UiSystem.Current;
        var r = target.GetComponent<UiRect>();
        var p = r == null ? null : AutoplayBot.ScreenCenter(r);
        if (ui == null || p == null || ui.RaycastScreen(p.Value) is not { } hit) return false;
        for (var t = hit.SceneObject.Transform; t != null; t = t.Parent)
            if (t.SceneObject == target) return true;
        return false;
    }

    static bool Tap(AutoplayBot bot, SceneObject o) => o.GetComponent<UiRect>() is { } r && bot.TapUi(r);
}
