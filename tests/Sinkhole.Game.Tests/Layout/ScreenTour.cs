/*
 * Drives a running game from screen to screen with lazy iterators, which do their work between one
 * pull of the consumer and the next. Each session in the table pairs such a script with the save
 * it needs, and PrepareSave writes that save before the scene loads. The scripts are put together
 * from small waiting iterators (Frames, Until, Panel), and each nested one is re-yielded with a
 * foreach, without which its frames would not pass. They share one live game reached through
 * statics such as GameManager.gm and Runtime.Loop, so a script must run against the game that is
 * current, and its steps depend on the state earlier ones left.
 */
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Levels;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Layout;

/// <summary>
/// Walks the real game scene through its screens. A script yields null to let one frame pass and a screen's
/// name when that screen is up and settled; the layout test checks it there and the screenshot tool
/// photographs it. Each session starts a fresh game on its own save.
/// </summary>
public static class ScreenTour
{
    /// <param name="PrepareFolder">Run on the data folder before the game opens it.</param>
    /// <param name="Scene">Installs the first scene in a loop of its own (the game when null).</param>
    public sealed record Session(string Name, int SavedLevel, bool Tutorial, Func<IEnumerable<string?>> Script, Action<string>? PrepareFolder = null,
        Func<GameLoop, LaunchOptions, LanguageCode, string>? Scene = null);

    /// <summary>
    /// The script is kept as a delegate, so each call gives a new run from the top, and nothing in
    /// it executes until the first item is asked for. The saved levels are tied to the scripts:
    /// BonusLevel throws if saved level 3 does not open as a bonus level.
    /// </summary>
    public static readonly Session[] Sessions =
    {
        new("home", 4, false, HomeScreens),
        new("win", 4, false, () => PlayToEnd(win: true, boss: false)),
        new("fail", 4, false, () => PlayToEnd(win: false, boss: false)),
        new("boss", 4, false, () => PlayToEnd(win: true, boss: true)),
        new("bonus", 3, false, BonusLevel),
        new("tutorial", 0, true, TutorialLevel),
        new("save not kept", 4, false, SaveNotKept, BlockSaveFile),
        new("folder in use", 0, true, FolderInUse, Scene: Sinkhole.Game.Scenes.FolderInUseScene.Install),
    };

    /// <summary>The save a session starts from (written before the boot scene loads).</summary>
    public static void PrepareSave(Session s)
    {
        // Tutorial sessions write none of these keys, and their SavedLevel is not read here.
        if (s.Tutorial) return;
        SaveManager.SaveInt("level", s.SavedLevel);
        SaveManager.SaveInt(OnboardingManager.KEY_ONBOARDING, 3);
        SaveManager.SaveInt(OnboardingManager.KEY_POWERUP_ONBOARDING, 1);
        SaveManager.SaveInt("IsFirstLaunch", 0);
        // enough earlier starts for the powerup row
        SaveManager.SaveInt("GameSessions", 10);
    }

    /// <summary>
    /// Looked up on each use, because the static can still point at a destroyed manager. The
    /// pattern rejects null and destroyed alike and throws, so callers get a live one or a clear
    /// error.
    /// </summary>
    static GameManager Gm => GameManager.gm is { IsDestroyed: false } g ? g : throw new InvalidOperationException("no game scene");

    /// <summary>
    /// Lets n frames pass; zero yields nothing and the caller carries on in the same frame.
    /// </summary>
    static IEnumerable<string?> Frames(int n) { for (int i = 0; i < n; i++) yield return null; }

    /// <summary>
    /// Tests the condition before the first yield, so a condition that already holds costs no
    /// frame. The limit is checked after the condition: with maxFrames 120 it waits 120 frames,
    /// tests once more and then throws. The default of 1800 is 30 seconds at 60 frames a second.
    /// </summary>
    static IEnumerable<string?> Until(Func<bool> condition, string what, int maxFrames = 60 * 30)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i >= maxFrames) throw new TimeoutException($"screen tour: {what} did not come within {maxFrames} frames");
            yield return null;
        }
    }

    /// <summary>
    /// Inactive objects are searched too, since a closed panel may be switched off until it is
    /// opened. The first match wins; a missing scene and a missing component end in the same
    /// exception.
    /// </summary>
    static T Find<T>() where T : Component
        => SceneObject.Find("GameScene")?.GetComponentsInChildren<T>(includeInactive: true).FirstOrDefault()
           ?? throw new InvalidOperationException($"no {typeof(T).Name} in the game scene");

    static void Escape() => Runtime.Loop.Input.TapKey(Key.Escape);

    // settle: the scale-in tweens of a panel are done after half a second
    const int Settle = 40;

    /// <summary>
    /// Reads GameManager.gm directly rather than through Gm, which would throw during the frames
    /// before the scene has set it. Other steps may use Gm once this has finished.
    /// </summary>
    static IEnumerable<string?> Home()
    {
        foreach (var f in Until(() => GameManager.gm is { canStartGameplay: true }, "the home screen")) yield return f;
        foreach (var f in Frames(Settle)) yield return f;
    }

    /// <summary>
    /// Yields nothing when no offer is up, so scripts can run it after Home without checking first.
    /// </summary>
    static IEnumerable<string?> DeclineBossOffer()
    {
        var gm = Gm;
        if (gm.bossLevelClaimPanel is not { ActiveInHierarchy: true }) yield break;
        gm.BossLevelNoThanksClicked();
        foreach (var f in Frames(Settle)) yield return f;
    }

    /// <summary>
    /// Opens a panel, reports it under its name and closes it again with Escape. The code after the
    /// named yield runs when the consumer asks for the next item, so the panel stays up while it is
    /// being checked. The same isOpen test serves both ways, so it must turn false once Escape has
    /// closed the panel, or the second wait times out after 120 frames.
    /// </summary>
    static IEnumerable<string?> Panel(string name, Action open, Func<bool> isOpen)
    {
        open();
        foreach (var f in Until(isOpen, name, 120)) yield return f;
        foreach (var f in Frames(Settle)) yield return f;
        yield return name;
        Escape();
        foreach (var f in Until(() => !isOpen(), name + " closing", 120)) yield return f;
        foreach (var f in Frames(20)) yield return f;
    }

    /// <summary>
    /// One game serves the whole script, so the order counts: the panels reached from home come
    /// first, then the rating and combo prompts that are forced up, then the powerup, and play with
    /// its pause panel last. Each step has to close what it opened before the next one starts.
    /// </summary>
    static IEnumerable<string?> HomeScreens()
    {
        foreach (var f in Home()) yield return f;
        var gm = Gm;
        // the boss offer with its "No thanks" shown
        if (gm.bossLevelClaimPanel is { ActiveInHierarchy: true })
        {
            // The button can come up later than the panel around it, so the wait is for the button
            // itself.
            foreach (var f in Until(() => gm.bossLevelnoThanksButton is { ActiveInHierarchy: true }, "the boss offer's No thanks")) yield return f;
            foreach (var f in Frames(10)) yield return f;
            yield return "boss offer";
        }
        foreach (var f in DeclineBossOffer()) yield return f;
        yield return "home";

        var settings = Find<SettingsPanel>();
        foreach (var f in Panel("settings", settings.ToggleSettingsPanel, () => settings.IsPanelOpen)) yield return f;
        // the controls page over the settings panel, opened by its button
        var controls = Find<ControlsPage>();
        // Opened by hand rather than through Panel, which would send Escape and close the settings
        // before the controls page could be opened on top of them.
        settings.ToggleSettingsPanel();
        foreach (var f in Until(() => settings.IsPanelOpen, "settings", 120)) yield return f;
        foreach (var f in Frames(Settle)) yield return f;
        // Searches below the settings panel first and then the whole game scene, so the button is
        // found wherever it hangs in the tree.
        var controlsButton = settings.SceneObject.Transform.FindDeep("ControlsButton")?.SceneObject.GetComponent<UiButton>()
            ?? SceneObject.Find("GameScene")!.Transform.FindDeep("ControlsButton")!.SceneObject.GetComponent<UiButton>()!;
        foreach (var f in Panel("controls (from settings)", controlsButton.Click, () => controls.IsOpen)) yield return f;
        // Panel has already sent one Escape for the controls page; this second one is for the
        // settings left open beneath it.
        Escape();
        foreach (var f in Until(() => !settings.IsPanelOpen, "settings closing", 120)) yield return f;
        foreach (var f in Frames(20)) yield return f;
        var daily = gm.dailyRewardHandler!;
        foreach (var f in Panel("daily rewards", daily.OnOpenRewardPanelButtonClicked, () => daily.IsPanelOpen)) yield return f;
        var chest = gm.chestRewardHandler!;
        chest.SaveCollectedKeys(int.MaxValue); // all keys in: the chest opens
        foreach (var f in Panel("chest", chest.ShowChestRewardPanel, () => chest.IsPanelOpen)) yield return f;
        // The wheel's open state is read from whether its object is active, so the object is
        // looked up by name once and captured by the test below.
        var wheelPanel = SceneObject.Find("GameScene")!.Transform.FindDeep("FortuneWheelPanel")!.SceneObject;
        foreach (var f in Panel("wheel", () => gm.fortuneWheelButton!.GetComponent<UiButton>()!.Click(), () => wheelPanel.ActiveInHierarchy)) yield return f;
        var skins = gm.shopManager!;
        foreach (var f in Panel("hole skin shop", skins.OpenShop, () => skins.IsOpen)) yield return f;
        var weapons = gm.weaponShopManager!;
        foreach (var f in Panel("weapon skin shop", weapons.OpenShop, () => weapons.IsOpen)) yield return f;
        var levels = Find<LevelMenuManager>();
        foreach (var f in Panel("level menu", levels.Open, () => levels.IsOpen)) yield return f;

        // the rating prompt, as after enough wins
        var rating = RatingManager.instance!;
        rating.currentLevelDelay = 100;
        rating.CheckForRating();
        foreach (var f in Until(() => rating.IsShowing, "the rating prompt", 60)) yield return f;
        foreach (var f in Frames(Settle)) yield return f;
        yield return "rating";
        rating.NoThanksClicked();
        foreach (var f in Frames(Settle)) yield return f;

        // the powerup combo offer, as after the attempts it needs fell short
        int n = LevelManager.LevelNumberExcludingBonus(gm.LevelNumber);
        // Stores the exact number of attempts that ComboAttemptsRequired gives for this level and
        // test group, so the offer is due without a fixed number here that would have to follow
        // the game's rule.
        SaveManager.SaveInt(GameManager.KEY_POWERUPCOMBOATTEMPTS, GameManager.ComboAttemptsRequired(n, ABTest.instance));
        gm.CheckForPowerupCombo();
        // Waits for the close button and not just the offer, so that the reported screen is
        // complete with its button.
        foreach (var f in Until(() => gm.powerupComboCloseButton is { ActiveInHierarchy: true }, "the powerup combo's close button")) yield return f;
        foreach (var f in Frames(10)) yield return f;
        yield return "powerup combo";
        gm.PowerupComboClosed();
        foreach (var f in Frames(Settle)) yield return f;

        // a powerup taken on the home screen shows its "active" overlay
        gm.magnetPowerup!.PowerupClicked();
        // the powerup is paid with a rewarded video: watched to its end and closed
        var ads = Runtime.Loop.Services.Find<SimulatedAds>()!;
        // Passes when the video has run out and also when no ad is open, so an ad that is already
        // gone does not stall the tour. The limit is 2400 frames, 40 seconds at 60 frames a
        // second.
        foreach (var f in Until(() => !ads.IsAdOpen || ads.OpenAdFinished, "the powerup's video to end", 60 * 40)) yield return f;
        // Checked again because the wait can also end with no ad open, and then there is nothing
        // to close.
        if (ads.IsAdOpen) ads.CloseCurrentAd();
        foreach (var f in Until(() => !ads.IsAdOpen, "the powerup's video to close", 120)) yield return f;
        foreach (var f in Frames(Settle)) yield return f;
        yield return "home with a powerup on";

        // play: the HUD, then the pause panel
        gm.started = true;
        // The started flag is set before Play, the same order as in the other scripts that enter
        // play.
        gm.Play();
        foreach (var f in Frames(60)) yield return f;
        yield return "play";
        // the developer overlay over play
        var dev = Find<DevEventOverlay>();
        dev.Toggle();
        foreach (var f in Frames(10)) yield return f;
        yield return "developer overlay";
        // Toggled back so the overlay does not lie over the pause screens that follow.
        dev.Toggle();
        foreach (var f in Frames(10)) yield return f;

        // Escape in play pauses; from the pause panel, the controls page and the settings panel
        var pause = Find<PausePanel>();
        Escape();
        foreach (var f in Until(() => pause.IsOpen, "the pause panel", 60)) yield return f;
        foreach (var f in Frames(Settle)) yield return f;
        yield return "pause";
        var controls2 = Find<ControlsPage>();
        foreach (var f in Panel("controls (from pause)", pause.ControlsClicked, () => controls2.IsOpen)) yield return f;
        var settings2 = Find<SettingsPanel>();
        foreach (var f in Panel("settings (from pause)", pause.SettingsClicked, () => settings2.IsPanelOpen)) yield return f;
        // A page opened from the pause panel may still be covering it. Waiting until it is open
        // and uncovered makes sure the next Escape is meant for the pause panel itself.
        foreach (var f in Until(() => pause.IsOpen && !pause.IsCovered, "the pause panel again", 120)) yield return f;
        Escape();
        foreach (var f in Until(() => !pause.IsOpen, "the pause panel closing", 60)) yield return f;
        foreach (var f in Frames(Settle)) yield return f;
    }

    // a second copy's window while another copy holds the data folder
    static IEnumerable<string?> FolderInUse()
    {
        // Polls the loop's services for the screen instead of calling Home, because this session
        // installs its own scene and Home waits for a GameManager that can start play.
        foreach (var f in Until(() => Runtime.Loop.Services.Find<Sinkhole.Game.Scenes.FolderInUseScreen>() != null, "the folder-in-use screen", 60)) yield return f;
        foreach (var f in Frames(10)) yield return f;
        yield return "folder in use";
    }

    // a save that cannot be opened: the strip says progress goes with the window
    static IEnumerable<string?> SaveNotKept()
    {
        foreach (var f in Home()) yield return f;
        foreach (var f in DeclineBossOffer()) yield return f;
        // Find throws at once if the scene has no SaveNotice, while one that is present but not
        // showing gets 60 frames to appear.
        foreach (var f in Until(() => Find<SaveNotice>().Showing, "the save notice", 60)) yield return f;
        yield return "home (save not kept)";
        var settings = Find<SettingsPanel>();
        foreach (var f in Panel("settings (save not kept)", settings.ToggleSettingsPanel, () => settings.IsPanelOpen)) yield return f;
        Gm.started = true;
        Gm.Play();
        foreach (var f in Frames(60)) yield return f;
        yield return "play (save not kept)";
    }

    /// <summary>Makes a data folder whose save file cannot be opened (a folder stands where it would be).</summary>
    public static void BlockSaveFile(string dataDir) => Directory.CreateDirectory(Path.Combine(dataDir, SaveFileStore.FileName));

    // the top-level objects of the panel and popup canvases that are up now (for a stuck tour's message)
    static IEnumerable<string> ShownPanels()
    {
        // A child's own active flag is enough here, since its canvas has just been checked as
        // active and enabled. Results read like "canvas/panel".
        foreach (var c in UiSystem.Of(Runtime.Loop)!.Canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            foreach (var t in c.Transform.Children)
                if (t.SceneObject.ActiveSelf) yield return c.Name + "/" + t.SceneObject.Name;
        }
    }


    /// <summary>
    /// Plays a level to its end screen with a forced result: it starts play, writes the attempt's
    /// numbers, runs the clock out, then answers whatever comes up until the win panel's sequence
    /// is done. The screens between are optional, so they are polled for in one loop rather than
    /// awaited in a fixed order.
    /// </summary>
    static IEnumerable<string?> PlayToEnd(bool win, bool boss)
    {
        foreach (var f in Home()) yield return f;
        var gm = Gm;
        if (boss)
        {
            // The boss level is switched on by hand before Play, whether or not this save has an
            // offer up, and the offer's panel is hidden without being answered.
            gm.isBossLevel = true;
            gm.bossLevelClaimPanel?.SetActive(false);
        }
        else foreach (var f in DeclineBossOffer()) yield return f;
        gm.started = true;
        gm.Play();
        foreach (var f in Frames(30)) yield return f;
        // A win gets exactly the power the level asks for and a fail gets none. This is written
        // before the clock is emptied, so the round ends with these numbers in place.
        gm.attempt.Power = win ? gm.powerRequiredForThisLevel : 0;
        if (boss)
        {
            // The boss run replaces the power above with 150 against a requirement of 100. Two
            // weapon entries are stocked, so the loop below also has to change from one button to
            // another.
            gm.attempt.PowerRequired = 100;
            gm.attempt.Power = 150;
            gm.attempt.WeaponCounts[0] = 30; gm.attempt.WeaponDamage[0] = 60;
            gm.attempt.WeaponCounts[3] = 4; gm.attempt.WeaponDamage[3] = 80;
        }
        gm.time = 0f;
        if (!win)
        {
            // The end screen is behind the revive offer on a failed level, so the offer is
            // reported and declined before the loop starts.
            foreach (var f in Until(() => gm.reviveButton is { ActiveInHierarchy: true }, "the revive offer", 60 * 5)) yield return f;
            foreach (var f in Frames(Settle)) yield return f;
            yield return "revive";
            gm.ReviveNoThanksClicked();
        }
        var eol = gm.eolManager!;
        var battle = gm.bossBattleManager!;
        // Each flag lets a screen be reported once although its condition holds for many frames.
        // The two weapon unlock branches share unlockSeen, so at most one of them reports in a
        // run.
        bool runnerSeen = false, introSeen = false, fightSeen = false, unlockSeen = false, trialSeen = false;
        UiButton? held = null;
        // The counter goes up once per pass, not per frame: frames spent in the nested waits are
        // not counted. The limit is 7200 passes, two minutes at 60 a second.
        for (int i = 0; !(gm.winPanel!.IsSequenceDone); i++)
        {
            if (i > 60 * 120) throw new TimeoutException("screen tour: the end screen did not come; shown: " + string.Join(", ", ShownPanels()));
            // Starts the run as soon as the end-of-level manager accepts movement; the hasStarted
            // test keeps it from being started again.
            if (!boss && eol._canPlayerMove && !eol.hasStarted) eol.StartMovement();
            // Reported on the first pass divisible by 60 after the run has started, which puts the
            // runner some way along: started on pass 130, it is reported on pass 180.
            if (!boss && eol.hasStarted && !runnerSeen && i % 60 == 0) { runnerSeen = true; yield return "runner"; }
            if (boss && !introSeen && gm.boss_mainPanel is { ActiveInHierarchy: true })
            {
                introSeen = true;
                foreach (var f in Frames(30)) yield return f;
                yield return "boss intro";
            }
            // the fight waits for the giant to land and then for the first weapon press
            if (boss && !fightSeen && battle._canInteract && !battle.IsOver)
            {
                fightSeen = true;
                foreach (var f in Frames(Settle)) yield return f;
                yield return "boss fight ready";
                // HoldWeapon returns with its button still pressed. The code below picks a button
                // by the same lookup, and if it gets the one already held, it does not press
                // again.
                foreach (var f in HoldWeapon(battle)) yield return f;
                foreach (var f in Frames(20)) yield return f;
                yield return "boss fight";
            }
            // A negative index means there is no weapon to pick, so next is bound for a usable
            // index and held stays null otherwise.
            if (boss && fightSeen && held == null && battle._canInteract && !battle.IsOver && battle.FetchFirstWeaponIndex() is >= 0 and var next)
                held = battle.weaponPanel!.Button(next);
            // A button that is usable and not yet held gets pressed. One that can no longer be
            // used, or whose battle is over, is released and dropped, and a later pass may then
            // pick the next type. In between, nothing is done and the hold goes on.
            if (held != null)
            {
                // hold each type until it is spent, as a player would
                if (!held.IsHeld && held.IsInteractable) held.BeginHold();
                else if (!held.IsInteractable || battle.IsOver) { held.EndHold(); held = null; }
            }
            // Either button being up counts as the offer, and it is answered by claiming the
            // weapon once the screen has been reported.
            if (!gm.isRoundDone && !unlockSeen && (eol.claimButton is { ActiveInHierarchy: true } || eol.weaponNoThanksButton is { ActiveInHierarchy: true }))
            {
                unlockSeen = true;
                foreach (var f in Frames(Settle)) yield return f;
                yield return "new weapon";
                eol.ClaimButtonClicked();
            }
            // Declined after its report, so the popup does not stay in the way of the end
            // sequence.
            if (gm.trialSkinPopup is { IsOpen: true } trial && !trialSeen)
            {
                trialSeen = true;
                foreach (var f in Frames(Settle)) yield return f;
                yield return "trial skin";
                trial.TrialSkinNoThanksClicked();
            }
            if (boss && battle._weaponUnlockedPanel is { ActiveInHierarchy: true } && !unlockSeen)
            {
                unlockSeen = true;
                foreach (var f in Frames(Settle)) yield return f;
                yield return "new weapon (boss)";
                battle.NewWeaponClaimClicked();
            }
            // Gives the game its frame on each pass. Without it the loop would test the same
            // unchanged state until the limit threw.
            yield return null;
        }
        foreach (var f in Frames(Settle)) yield return f;
        yield return win ? (boss ? "end screen (boss)" : "end screen (win)") : "end screen (fail)";
    }

    // the first weapon button pressed and held until the volleys are flying
    static IEnumerable<string?> HoldWeapon(Sinkhole.Game.Boss.BossBattle battle)
    {
        // Needs at least one stocked weapon, which PlayToEnd has provided; the exception names the
        // cause if no button comes back.
        var button = battle.weaponPanel!.Button(battle.FetchFirstWeaponIndex()) ?? throw new InvalidOperationException("screen tour: no weapon button");
        foreach (var f in Until(() => button.IsInteractable && button.SceneObject.ActiveInHierarchy, "a weapon button", 120)) yield return f;
        // Left pressed on return: the caller's loop takes over the release.
        button.BeginHold();
        foreach (var f in Until(() => battle._hasFightStarted, "the fight's start", 30)) yield return f;
    }

    static IEnumerable<string?> BonusLevel()
    {
        foreach (var f in Home()) yield return f;
        // Checked after Home, when the level is loaded, so that a change in the level order fails
        // here with its reason instead of reporting an ordinary level under a bonus name.
        if (!Gm.isBonusLevel) throw new InvalidOperationException("screen tour: saved level 3 is not a bonus level");
        yield return "bonus level home";
        Gm.started = true;
        Gm.Play();
        foreach (var f in Frames(60)) yield return f;
        yield return "bonus level play";
    }

    static IEnumerable<string?> TutorialLevel()
    {
        // Whichever comes first ends the wait: the how-to-play canvas or a level ready to play.
        // The manager may still be null in these frames, hence the null-tolerant reads.
        foreach (var f in Until(() => GameManager.gm?._firstTutorialCanvas is { ActiveInHierarchy: true } || GameManager.gm is { canStartGameplay: true }, "the tutorial level")) yield return f;
        foreach (var f in Frames(Settle)) yield return f;
        // Tested again because the wait may have ended on a playable level without the canvas;
        // then this screen is left out.
        if (GameManager.gm?._firstTutorialCanvas is { ActiveInHierarchy: true })
        {
            yield return "how to play";
            Gm.FirstTutorialOkayClicked();
            foreach (var f in Frames(Settle)) yield return f;
        }
        // Play may have to wait until the canvas is dismissed; if the level is already playable
        // this passes without a frame.
        foreach (var f in Until(() => GameManager.gm is { canStartGameplay: true }, "the tutorial's start")) yield return f;
        yield return "tutorial home";
        Gm.started = true;
        Gm.Play();
        foreach (var f in Frames(90)) yield return f;
        yield return "tutorial play";
    }
}
