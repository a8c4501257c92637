/*
 * Runs the hole skin shop, the weapon shop and the trial skin inside the game scene, which Home
 * starts from chosen saved values. Saves are written before the scene runs to its home screen,
 * because the shops take their state from them there. The tests then tap real screen positions or
 * call shop methods directly, and compare the wallet, the stored records and what the hole or the
 * weapons show. Skins are looked up by name through IndexOf.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Economy;

/// <summary>The two skin shops and the trial skin in the real game scene.</summary>
public class SkinShopTests
{
    // a returning player on a regular level who has seen the win screen often enough for both shops
    static GameTestHost Home(int level = 3, int plays = 3, long gems = 0, Action? saves = null)
    {
        var t = new GameTestHost();
        SaveManager.SaveInt("level", level);
        SaveManager.SaveInt("IsFirstLaunch", 0);
        SaveManager.SaveInt("GameSessions", 10);
        SaveManager.SaveInt(ShopManager.KEY_UNLOCKPLAYS, plays);
        SaveManager.SaveString(EconomySetup.GemsKey, gems.ToString());
        // Runs after the defaults, so a test can overwrite them, and before the scene is run, so
        // the shops load what it wrote.
        saves?.Invoke();
        Assert.True(t.RunToHomeScreen());
        return t;
    }

    /// <summary>
    /// A skin's position in HoleSkins.All is also its index in shopItems, in pc.skins and in the
    /// saved active item, so these must keep the same order. An unknown name gives -1, which makes
    /// the lookup in Skin throw.
    /// </summary>
    static int IndexOf(string name) => HoleSkins.All.ToList().FindIndex(s => s.Name == name);
    static ShopItem Skin(GameManager gm, string name) => gm.shopManager!.shopItems[IndexOf(name)];
    /// <summary>
    /// Throws when the object has no screen centre, so a test stops here instead of tapping a wrong
    /// place.
    /// </summary>
    static Vector2 ScreenOf(SceneObject o) => AutoplayBot.ScreenCenter(o.GetComponent<UiRect>()!)!.Value;
    static void TapUi(GameTestHost t, SceneObject o)
    {
        // The position is read at the moment of the tap, since cards and buttons move with tabs
        // and scrolling. The 20 frames afterwards let the tap take effect before the caller
        // asserts.
        var p = ScreenOf(o);
        t.Tap(p.X, p.Y);
        t.Host.RunFrames(20);
    }

    [Theory]
    // "UnlockPlays", saved level → shown buttons (hole skins from the third win screen, weapons from the second level)
    [InlineData(2, 2, false, true)]
    [InlineData(3, 2, true, true)]
    [InlineData(3, 1, true, false)]
    public void Shop_buttons_follow_the_home_screen_rule_and_a_tap_opens_the_shop_without_starting_play(int plays, int level, bool hole, bool weapons)
    {
        // Home takes the level first, the reverse of the row's order.
        using var t = Home(level, plays);
        var gm = t.Gm!;
        Assert.Equal(hole, gm.holeSkinShopButton!.ActiveSelf);
        Assert.Equal(weapons, gm.weaponShopButton!.ActiveSelf);
        Assert.Equal(hole, gm.canShopShop);
        // The first row has no hole skin button to tap, so it ends with the visibility checks.
        if (!hole) return;
        TapUi(t, gm.holeSkinShopButton.Transform.FindDeep("Back")!.SceneObject);
        Assert.True(gm.shopManager!.IsOpen);
        // The same tap must not also reach the home screen's tap-to-play; this is checked after
        // opening and again after closing.
        Assert.False(gm.started);
        Assert.Equal(1, RunStats.Current.Flows.GetValueOrDefault("holeShop"));
        TapUi(t, gm.shopManager._shopPanel!.Transform.FindDeep("CloseButton")!.SceneObject);
        Assert.False(gm.shopManager.IsOpen);
        Assert.False(gm.started);
    }

    [Fact]
    public void Each_unlock_type_at_its_boundary()
    {
        // plays: 5 needed → "5 PLAYS" at 0, "1 PLAY" at 4, owned at 5; level: owned once the level is above 10
        foreach (var (plays, text, owned) in new[] { (0, "5 PLAYS", false), (4, "1 PLAY", false), (5, "", true) })
        {
            // A fresh host for each row, disposed before the next one starts, so each row is
            // judged on its own play count.
            using var t = Home(plays: plays);
            var lava = Skin(t.Gm!, "Lava");
            Assert.Equal(owned, lava.IsOwned);
            // The banner shows exactly while the skin is unowned, so its text is compared just for
            // the unowned rows.
            Assert.Equal(!owned, lava._banner_levelUnlockable.bannerObject!.ActiveSelf);
            if (!owned) Assert.Equal(text, lava._banner_levelUnlockable.bannerText!.Text);
        }
        // The level has to be passed, not reached: 10 is still locked and 11 is owned.
        foreach (var (level, owned) in new[] { (10, false), (11, true) })
        {
            using var t = Home(level: level);
            Assert.Equal(owned, Skin(t.Gm!, "Forest").IsOwned);
        }

        // video: 0/3, 1/3, 2/3, then owned and worn on the third
        using (var t = Home())
        {
            var gm = t.Gm!;
            var zebra = Skin(gm, "Zebra");
            // The first entry is read before any video, so three callbacks give four entries.
            var shown = new List<string> { zebra._banner_rvUnlockable.bannerText!.Text };
            for (int i = 0; i < 3; i++)
            {
                // Each call stands for one finished video. The third hides the banner, which is
                // recorded as "owned".
                zebra.ShopRVCallback();
                shown.Add(zebra._banner_rvUnlockable.bannerObject!.ActiveSelf ? zebra._banner_rvUnlockable.bannerText.Text : "owned");
            }
            Assert.Equal(new[] { "<sprite=3> 0/3", "<sprite=3> 1/3", "<sprite=3> 2/3", "owned" }, shown);
            // The unlocking video also equips the skin, both in the shop and on the hole.
            Assert.Equal(IndexOf("Zebra"), gm.shopManager!.activeItemIndex);
            Assert.Equal(IndexOf("Zebra"), gm.pc!.WornSkinIndex);
        }
    }

    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void A_gem_skin_is_bought_only_with_enough_gems(long gems, bool bought)
    {
        // Neon costs 50 gems, so 49 is the last balance that must be refused and 50 leaves exactly
        // 0.
        using var t = Home(gems: gems);
        var gm = t.Gm!;
        var shop = gm.shopManager!;
        shop.OpenShop();
        // The tap below needs Neon's card laid out on screen, so its tab is selected first and
        // given 30 frames to settle.
        shop.SwitchShopTab(1);
        t.Host.RunFrames(30);
        // Taken after the shop is open, so anything written on opening is already included and a
        // later difference can come just from the tap.
        var before = SaveManager.LoadString(ShopManager.KEY_SHOPDATA, "");
        TapUi(t, Skin(gm, "Neon").cardTransform!.Transform.FindDeep("Back")!.SceneObject);
        Assert.Equal(bought, Skin(gm, "Neon").IsOwned);
        Assert.Equal(bought ? 0 : 49, gm.diamondManager!.GetTotalCurrencyOwned());
        Assert.Equal(bought ? IndexOf("Neon") : 0, shop.activeItemIndex);
        Assert.Equal(!bought, gm.gemRVPopup!._RVPanel!.ActiveSelf);
        // A refusal opens the gem popup and must leave no trace. Saving by force would reveal a
        // change held in memory, and the default of -1 tells a stored 0 from a missing key.
        if (!bought)
        {
            shop.Save();
            Assert.Equal(before, SaveManager.LoadString(ShopManager.KEY_SHOPDATA, ""));
            Assert.Equal(0, SaveManager.LoadInt(ShopManager.KEY_ACTIVEITEM, -1));
        }
    }

    [Fact]
    public void Equipping_changes_the_holes_model_and_perks_and_replaces_the_previous_perks()
    {
        using var t = Home(plays: 100, gems: 1000);
        var gm = t.Gm!;
        var shop = gm.shopManager!;
        var pc = gm.pc!;
        // Read once, before any of the five skins is equipped. Every later check compares with
        // these values, so a perk left over from the previous skin would show up as a wrong sum
        // from the second skin on.
        float baseTime = gm.time, baseSpeed = pc.speed;
        var models = new HashSet<string>();
        foreach (var name in new[] { "Ocean", "Candy", "Toxic", "Rainbow", "Inferno" })
        {
            var item = Skin(gm, name);
            Assert.True(item.IsOwned); // plays skins, all owned at 100 plays
            shop.SetActiveItem(item);
            Assert.Equal(IndexOf(name), pc.WornSkinIndex);
            // The model is spawned when its skin is equipped and gone once another is worn, so
            // spawnedSkin is non-null for the worn index alone.
            var model = pc.skins[IndexOf(name)].spawnedSkin!;
            Assert.Equal("Skin_" + name, model.Name);
            Assert.True(model.ActiveInHierarchy);
            models.Add(model.Name);
            Assert.Equal(item.skinPerks.powerPerk, pc.powerPerk);
            Assert.Equal(baseTime + item.skinPerks.timerPerk, gm.time, 3);
            Assert.Equal(baseSpeed + item.skinPerks.speedPerk, pc.speed, 3);
            // only the worn skin's model is on the hole
            Assert.Single(pc.skins.Where(s => s.spawnedSkin != null));
        }
        Assert.Equal(5, models.Count);
        // a weapon scores with the skin's power perk on top
        shop.SetActiveItem(Skin(gm, "Inferno"));
        // A base power of 10 comes out as 11.5 with Inferno worn, so 1.5 comes from the skin.
        Assert.Equal(11.5f, pc.PowerFor(10f, null), 3);
    }

    [Fact]
    public void A_shop_record_from_before_loads_with_every_unlock_kept_and_the_equipped_skin_worn()
    {
        // the stored form as the game wrote it before the skins had models: version 1, Neon bought, two Zebra videos seen
        string Record(string uid, int type, bool unlocked, int level = 0, int from = 0, long cost = 0, int rvs = 0, int rvNeed = 0, int plays = 0, int playFrom = 0)
            => $"{{\"itemType\":{type},\"isUnlocked\":{(unlocked ? "true" : "false")},\"UID\":\"{uid}\",\"unlocksAtLevel\":{level},\"unlockStartsFromLevel\":{from},\"unlockCost\":{cost},\"RVsWatched\":{rvs},\"RVsNeededToUnlock\":{rvNeed},\"playsToUnlock\":{plays},\"unlockStartsFromPlay\":{playFrom},\"version\":1}}";
        // In these records type 0 goes with a level, 1 with a gem cost, 2 with videos and 3 with
        // plays. Each plays skin starts counting one after the previous one's goal: Lava needs 5,
        // so Ocean starts from 6 and needs 12, and Candy starts from 13.
        var old = "{\"shopItems\":[" + string.Join(",",
            Record("skin_classic", 0, true), Record("skin_lava", 3, true, plays: 5, playFrom: 1), Record("skin_ocean", 3, false, plays: 12, playFrom: 6),
            Record("skin_forest", 0, false, 10, 1), Record("skin_candy", 3, false, plays: 22, playFrom: 13), Record("skin_desert", 0, false, 20, 11),
            Record("skin_galaxy", 3, false, plays: 35, playFrom: 23), Record("skin_neon", 1, true, cost: 50), Record("skin_zebra", 2, false, rvs: 2, rvNeed: 3),
            Record("skin_toxic", 3, false, plays: 50, playFrom: 36), Record("skin_ice", 2, true, rvs: 5, rvNeed: 5), Record("skin_gold", 1, false, cost: 150),
            Record("skin_rainbow", 3, false, plays: 75, playFrom: 51), Record("skin_hacker", 1, false, cost: 300), Record("skin_inferno", 3, false, plays: 100, playFrom: 76)) + "]}";
        // Capturing starts before the scene is built, so messages logged while the shops load are
        // caught.
        using var log = new LogCapture();
        using var t = Home(plays: 6, saves: () =>
        {
            // The record and the equipped index are stored under separate keys, so both are needed
            // to restore a worn Neon.
            SaveManager.SaveString(ShopManager.KEY_SHOPDATA, old);
            SaveManager.SaveInt(ShopManager.KEY_ACTIVEITEM, IndexOf("Neon"));
        });
        var gm = t.Gm!;
        Assert.True(Skin(gm, "Neon").IsOwned);
        Assert.True(Skin(gm, "Ice").IsOwned);
        Assert.True(Skin(gm, "Lava").IsOwned);
        // Partial progress has to survive as well: two of the three videos are still counted,
        // although Zebra stays locked.
        Assert.Equal(2, Skin(gm, "Zebra").data.RVsWatched);
        Assert.False(Skin(gm, "Gold").IsOwned);
        Assert.Equal(IndexOf("Neon"), gm.pc!.WornSkinIndex);
        // An old but well-formed record must load without a single ShopData message; a repair
        // would leave one.
        Assert.Empty(log.Matching("ShopData"));
    }

    [Fact]
    public void Damaged_records_are_repaired_entry_by_entry_with_one_warning_keeping_every_unlock()
    {
        using var log = new LogCapture();
        // Seven entries: a null, a bare number, a sound Neon, Gold with type 9, a second Neon that
        // is locked, one with an empty UID, and one for a skin the shop doesn't list.
        var broken = "{\"shopItems\":[null, 7, {\"itemType\":1,\"isUnlocked\":true,\"UID\":\"skin_neon\",\"unlockCost\":50,\"version\":1},"
            + "{\"itemType\":9,\"isUnlocked\":true,\"UID\":\"skin_gold\",\"unlockCost\":150,\"version\":1},"
            + "{\"itemType\":2,\"isUnlocked\":false,\"UID\":\"skin_neon\",\"version\":1},{\"UID\":\"\"},"
            + "{\"itemType\":1,\"isUnlocked\":true,\"UID\":\"skin_retired\",\"version\":1}]}";
        using var t = Home(saves: () =>
        {
            SaveManager.SaveString(ShopManager.KEY_SHOPDATA, broken);
            // Cut off in mid-array, this text can't be parsed at all, so the weapon shop has to
            // rebuild its data instead of mending single entries.
            SaveManager.SaveString(WeaponsShop.KEY_SHOP_DATA, "{\"shopItems\": [");
        });
        var gm = t.Gm!;
        // Of the two Neon entries the unlocked one wins, even though the locked one comes later.
        Assert.True(Skin(gm, "Neon").IsOwned);
        Assert.True(Skin(gm, "Gold").IsOwned);
        // The unknown type 9 is replaced by the shop's own type for Gold, while the unlock from
        // the same entry is kept.
        Assert.Equal(ShopItemType.CurrencyUnlockable, Skin(gm, "Gold").data.itemType);
        // Several entries are faulty, yet the repair is reported once for the whole record.
        Assert.Single(log.Matching("ShopData: repaired saved shop data"));
        var saved = SaveManager.LoadString(ShopManager.KEY_SHOPDATA, "");
        Assert.Contains("skin_retired", saved); // a skin no longer in the shop keeps its record
        Assert.Single(log.Matching("'WeaponShopData' holds"));
        Assert.True(gm.weaponShopManager!.skinSets[0].setItems[2].IsOwned); // the granted look survives the rebuild
        // The rebuilt weapon data is also written back, so the unreadable text is no longer in the
        // store.
        Assert.Contains("weapon_bullet_realistic", SaveManager.LoadString(WeaponsShop.KEY_SHOP_DATA, ""));
    }

    [Fact]
    public void Single_item_view_turns_with_the_arrows_and_a_mouse_drag_and_equips_the_shown_skin()
    {
        // Five plays put three states side by side: skin 0 is equipped, Lava at 1 is owned but not
        // worn, and Ocean at 2 still needs plays.
        using var t = Home(plays: 5);
        var gm = t.Gm!;
        var shop = gm.shopManager!;
        shop.OpenShop();
        t.Host.RunFrames(20);
        TapUi(t, shop._shopPanel!.Transform.FindDeep("ViewToggle")!.SceneObject);
        Assert.True(shop.SingleViewShown);
        // The view opens on the equipped skin. As this is the first one, there is nothing before
        // it and the previous arrow is hidden.
        Assert.Equal(0, shop._currentItemIndex);
        Assert.False(shop._previousButton!.ActiveSelf);
        Assert.True(shop._buttons[1].ActiveSelf); // the equipped one

        // a drag to the left shows the next skin, one to the right the previous one
        var viewport = ScreenOf(shop._content!.Transform.Parent!.SceneObject);
        // Moves the pointer in eight equal steps with one frame each, so -200 becomes 25 to the
        // left per frame and the view sees a real movement. After release, 30 frames let it settle
        // on an item.
        void Drag(float dx)
        {
            t.Host.PointerDown(viewport);
            for (int i = 1; i <= 8; i++) { t.Host.PointerMove(viewport + new Vector2(dx * i / 8f, 0)); t.Host.Step(); }
            t.Host.PointerUp();
            t.Host.RunFrames(30);
        }
        Drag(-200);
        Assert.Equal(1, shop._currentItemIndex);
        Assert.Equal(1, SaveManager.LoadInt(ShopManager.KEY_CURRENTITEM, -1));
        // The content is shifted left by one swipe distance per item, so item 1 sits at minus one
        // distance.
        Assert.Equal(-shop._swipeDistance, shop._content.AnchoredPosition.X, 1);
        // Goes from 1 to 2 and back to 1, which proves both directions from a middle item.
        Drag(-200);
        Drag(200);
        Assert.Equal(1, shop._currentItemIndex);
        TapUi(t, shop._nextButton!);
        Assert.Equal(2, shop._currentItemIndex);
        Assert.True(shop._buttons[2].ActiveSelf); // Ocean: plays left
        // Steps back from Ocean to Lava, which the checks below rely on.
        TapUi(t, shop._previousButton);

        // Lava is owned at 5 plays: select equips it
        Assert.True(shop._buttons[0].ActiveSelf);
        // Equipping swaps the select button (0) for the equipped one (1) without leaving the item.
        TapUi(t, shop._buttons[0]);
        Assert.Equal(IndexOf("Lava"), gm.pc!.WornSkinIndex);
        Assert.True(shop._buttons[1].ActiveSelf);
    }

    [Fact]
    public void A_weapon_look_chosen_mid_level_switches_that_kinds_weapons_at_once_and_the_icons_are_held_only_while_open()
    {
        using var t = Home(level: 2, gems: 100);
        var gm = t.Gm!;
        var shop = gm.weaponShopManager!;
        var bullets = gm.levelManager!.totalWeapons.Where(w => w.level == 1 && !w.isBonusItem).ToList();
        // Assert.All passes on an empty list, so without this check the later ones could succeed
        // without looking at a single weapon.
        Assert.NotEmpty(bullets);
        Assert.All(bullets, w => Assert.Equal(0, w._currentSkinIndex));

        TapUi(t, gm.weaponShopButton!.Transform.FindDeep("Back")!.SceneObject);
        Assert.True(shop.IsOpen);
        var set = shop.skinSets[0];
        // Opening the shop is what loads the icons; the end of the test checks that closing lets
        // them go.
        Assert.All(set.setItems, c => Assert.NotNull(c.itemImage!.Sprite));
        // sets up to the saved level are available, later ones are black and closed
        Assert.True(shop.skinSets[2]._isUnlocked);
        Assert.False(shop.skinSets[3]._isUnlocked);
        Assert.False(shop.skinSets[3].setItems[1].button!.Interactable);
        Assert.Equal(new Color4(0, 0, 0, 1), shop.skinSets[3].setItems[0].itemImage!.Color);

        // 100 gems minus 10 leaves 90. The choice is saved under a key for the weapon type, and no
        // frame is run before the weapons in the level are checked.
        set.setItems[1].ItemClicked(); // realistic: 10 gems
        Assert.Equal(90, gm.diamondManager!.GetTotalCurrencyOwned());
        Assert.Equal(1, SaveManager.LoadInt(WeaponSkinTable.ActiveKey(Sinkhole.Game.Hole.WeaponType.Bullet), -1));
        Assert.All(bullets, w =>
        {
            Assert.Equal(1, w._currentSkinIndex);
            Assert.True(w._skins[1].ActiveSelf);
            Assert.False(w._skins[0].ActiveSelf);
        });
        // Spaces are stripped so the check doesn't depend on how the JSON is laid out.
        Assert.Contains("\"UID\":\"weapon_bullet_realistic\"", SaveManager.LoadString(WeaponsShop.KEY_SHOP_DATA, "").Replace(" ", ""));

        // the granted crazy look is owned: chosen at once
        set.setItems[2].ItemClicked();
        Assert.All(bullets, w => Assert.Equal(2, w._currentSkinIndex));

        shop.CloseShop();
        // The shop needs some frames to finish closing. After that both the card sprites and the
        // loaded sets must be null, or the icons would stay in memory during play.
        t.Host.RunFrames(30);
        Assert.False(shop.IsOpen);
        Assert.All(shop.skinSets.SelectMany(s => s.setItems), c => Assert.Null(c.itemImage!.Sprite));
        Assert.All(shop.LoadedSets, s => Assert.Null(s));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void A_gem_sold_video_look_costs_three_gems(long gems, bool bought)
    {
        // Level 5 is high enough for the grenade set to accept a click. With a price of 3, a
        // balance of 3 drops to 0, while 2 is left untouched and the gem popup opens.
        using var t = Home(level: 5, gems: gems);
        var gm = t.Gm!;
        var shop = gm.weaponShopManager!;
        shop.OpenShop();
        var crazy = shop.skinSets[(int)Sinkhole.Game.Hole.WeaponType.Grenade].setItems[2];
        // Checked first because this flag is what makes a video look sell for gems; without it the
        // click would test another path.
        Assert.True(crazy._isTemporarilyGemBased);
        crazy.ItemClicked();
        Assert.Equal(bought, crazy.IsOwned);
        Assert.Equal(bought ? 0 : 2, gm.diamondManager!.GetTotalCurrencyOwned());
        Assert.Equal(!bought, gm.gemRVPopup!._RVPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trial_skin_is_worn_when_swallowed_and_kept_only_for_the_claim_video(bool claim)
    {
        using var t = Home();
        var gm = t.Gm!;
        var shop = gm.shopManager!;
        var pickup = gm.trialSkin!;
        Assert.True(pickup.SceneObject.ActiveSelf);
        int trial = shop.trialSkinIndex;
        // Rules out both the default skin at 0 and a negative "none", so wearing the trial can be
        // told from wearing nothing special.
        Assert.True(trial > 0);
        Assert.False(shop.shopItems[trial].IsOwned);
        Assert.Equal(trial, pickup.ShownSkin);

        // Play is started directly and the pickup handed to the hole by call, so the test needs no
        // steering to swallow it.
        gm.started = true;
        gm.Play();
        gm.pc!.SetTrialSkin(pickup.SceneObject);
        t.Host.Step();
        Assert.Equal(trial, gm.pc.WornSkinIndex);
        Assert.True(gm.isHoleSkinTrialActive);

        // the end screen asks first
        gm.winPanel!.ShowBanner(gm.LevelNumber, 100, 1f, true, 0);
        var popup = gm.trialSkinPopup!;
        Assert.True(popup.IsOpen);
        // The win panel is held back while the trial popup is open, and appears after the player
        // has answered.
        Assert.False(gm.winPanel.panel!.SceneObject.ActiveSelf);
        if (claim)
        {
            popup.TrialSkinClaimClicked();
            // The simulated ad has to open, run to its end and then be closed, in that order; each
            // wait has a limit so a stuck ad fails the test.
            var ads = GameServices.SimulatedAds!;
            Assert.True(t.Host.RunUntil(() => ads.IsAdOpen, 30));
            Assert.True(t.Host.RunUntil(() => ads.OpenAdFinished, 60 * 60));
            ads.CloseCurrentAd();
        }
        else
        {
            // The refusal button appears after a delay, so the test waits for it before clicking,
            // as a player would have to.
            Assert.True(t.Host.RunUntil(() => popup.trialHoleSkinNoThanksButton!.ActiveSelf, 60 * 5));
            popup.TrialSkinNoThanksClicked();
        }
        // Both answers lead here: the popup closes, the trial ends and the win panel follows.
        // Ownership is the one thing that differs.
        Assert.True(t.Host.RunUntil(() => gm.winPanel.panel!.SceneObject.ActiveSelf, 60 * 3));
        Assert.False(popup.IsOpen);
        Assert.False(gm.isHoleSkinTrialActive);
        Assert.Equal(claim, shop.shopItems[trial].IsOwned);

        // the next attempt
        gm.RestartGame();
        // A restart replaces the controller and t.Gm may be null in between, so the wait asks for
        // a non-null one that differs from the old.
        Assert.True(t.Host.RunUntil(() => t.Gm != null && t.Gm != gm, 60 * 10));
        Assert.True(t.RunToHomeScreen());
        var next = t.Gm!;
        Assert.NotSame(gm, next);
        // Read from the new controller, since gm belongs to the finished attempt. A claimed skin
        // is still worn; a refused one falls back to skin 0.
        Assert.Equal(claim ? trial : 0, next.pc!.WornSkinIndex);
        Assert.Equal(claim, next.shopManager!.shopItems[trial].IsOwned);
    }
}
