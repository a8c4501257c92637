/*
 * Boots the whole game to its home screen and works the settings panel there, mostly by taps at
 * screen positions, then checks the outcome on the panel, in the sound, haptics and language
 * services and in the stored values. Home starts a game, optionally running a hook before boot,
 * which is where a test puts values that must already be stored at launch. TapUi then taps and
 * runs enough frames for slides to finish. Much of the state is reached through statics such as
 * SettingsPanel.Current, so it belongs to whichever game booted or loaded its scene last.
 */
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Services;

/// <summary>The settings panel of the real home screen, used by taps as a player would.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// The hook runs before boot because the stored language is applied on the way to the home
    /// screen; saving it later would test a switch and not a launch. The caller disposes the host.
    /// </summary>
    static GameTestHost Home(Action? beforeBoot = null)
    {
        var t = new GameTestHost(beforeBoot);
        Assert.True(t.RunToHomeScreen());
        return t;
    }

    /// <summary>
    /// Taps the centre of the element as it lies on screen, so something covering it would take the
    /// tap. ScreenCenter may give null, which fails the test here. The default 30 frames let a
    /// slide or tween settle.
    /// </summary>
    static void TapUi(GameTestHost t, UiRect rect, int settleFrames = 30)
    {
        var p = AutoplayBot.ScreenCenter(rect)!.Value;
        t.Tap(p.X, p.Y);
        t.Host.RunFrames(settleFrames);
    }

    /// <summary>
    /// Looked up on each use, so after a scene load it gives the new panel's view and not the old
    /// one.
    /// </summary>
    static SettingsView View => SettingsPanel.Current!.View!;
    static string LabelText(string name) => View.panel!.SceneObject.Transform.FindDeep(name)!.SceneObject.GetComponent<UiLabel>()!.Text;

    /// <summary>
    /// Compares to three decimals, since a tweened colour may stop a rounding error away from its
    /// target.
    /// </summary>
    static void AssertColor(Color4 expected, Color4 actual)
    {
        Assert.Equal(expected.R, actual.R, 3); Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3); Assert.Equal(expected.A, actual.A, 3);
    }

    [Fact]
    public void FirstLaunch_AllOn_FirstLanguageStored_GearOpensAndClosesWithoutStartingPlay()
    {
        using var t = Home();
        var panel = SettingsPanel.Current!;
        Assert.True(panel.IsSoundActive && panel.IsMusicActive && panel.IsHapticActive);
        // The default of -1 tells a stored 0 from a missing key: first launch must write the
        // choice.
        Assert.Equal(0, SaveManager.LoadInt(SettingsStore.LanguageKey, -1));
        Assert.Equal(1, SaveManager.LoadInt(SettingsStore.SoundKey, -1));
        Assert.True(AudioManager.instance!.bgMusicSource!.IsPlaying);
        Assert.False(View.panel!.SceneObject.ActiveSelf);
        // Read beforehand, so the later check counts just this opening; the entry may not exist
        // yet, which gives 0.
        int flows = RunStats.Current.Flows.GetValueOrDefault("settings");

        TapUi(t, View.settingsButton!);
        Assert.True(panel.IsPanelOpen && panel.CanInteract);
        // A tap on the home screen can start play, so the gear has to keep its tap to itself.
        Assert.False(t.Gm!.started);
        Assert.Equal(180f, View.settingsButton!.Rotation, 1);
        Assert.Equal(View.panelEndPos, View.panel.AnchoredPosition.X, 1);
        Assert.Equal(flows + 1, RunStats.Current.Flows["settings"]);
        Assert.Equal("SETTINGS", LabelText("Title"));

        // a tap beside the open panel closes it and does not start play either
        t.Tap(t.Host.Loop.ScreenWidth * 0.2f, t.Host.Loop.ScreenHeight * 0.5f);
        t.Host.RunFrames(30);
        Assert.False(panel.IsPanelOpen);
        Assert.False(View.panel.SceneObject.ActiveSelf);
        Assert.False(t.Gm.started);
        Assert.Equal(0f, View.settingsButton.Rotation, 1);

        TapUi(t, View.settingsButton);
        // Escape must close the panel just as a tap outside does.
        t.Host.PressKey(Key.Escape);
        t.Host.RunFrames(30);
        Assert.False(panel.IsPanelOpen);
    }

    [Fact]
    public void Switches_TweenTheirHandles_ApplyAtOnce_AndAreRestoredOnTheNextScene()
    {
        using var t = Home();
        TapUi(t, View.settingsButton!);
        // Tapped on the background, so the whole switch reacts and not only its handle.
        TapUi(t, View.sound!.Background.Rect);
        TapUi(t, View.music!.Background.Rect);
        TapUi(t, View.haptic!.Background.Rect);

        Assert.False(AudioManager.instance!.IsSoundEnabled);
        Assert.False(AudioManager.instance.bgMusicSource!.IsPlaying);
        Assert.False(Runtime.Haptics.Enabled);
        Assert.Equal(0, SaveManager.LoadInt(SettingsStore.SoundKey, -1));
        Assert.Equal(0, SaveManager.LoadInt(SettingsStore.MusicKey, -1));
        Assert.Equal(0, SaveManager.LoadInt(SettingsStore.HapticKey, -1));
        foreach (var s in new[] { View.sound, View.music, View.haptic! })
        {
            // The handle's position and the colour are checked after the settle frames of the
            // taps, when the tweens have ended.
            Assert.Equal(View.offPosition, s.Handle.AnchoredPosition.X, 1);
            AssertColor(View.inactiveColor, s.Background.Color);
        }

        // the next attempt's panel starts from the stored values
        var before = SettingsPanel.Current;
        t.Host.Loop.Scenes.Load("Game");
        // Runs a frame of the reload before waiting for the home screen again.
        t.Host.Step();
        Assert.True(t.RunToHomeScreen());
        Assert.NotSame(before, SettingsPanel.Current);
        var panel = SettingsPanel.Current!;
        Assert.False(panel.IsSoundActive || panel.IsMusicActive || panel.IsHapticActive);
        // A restored switch must already stand at its off position, without having been tapped in
        // this scene.
        Assert.Equal(View.offPosition, View.music!.Handle.AnchoredPosition.X, 1);
        Assert.False(AudioManager.instance.bgMusicSource.IsPlaying);

        TapUi(t, View.settingsButton!);
        Assert.True(panel.IsPanelOpen);
        TapUi(t, View.music.Background.Rect);
        Assert.True(panel.IsMusicActive);
        // Switching music back on must also restart playback, not just set the flag.
        Assert.True(AudioManager.instance.IsMusicEnabled);
        Assert.True(AudioManager.instance.bgMusicSource.IsPlaying);
        Assert.Equal(View.onPosition, View.music.Handle.AnchoredPosition.X, 1);
        AssertColor(View.activeColor, View.music.Background.Color);
    }

    [Fact]
    public void PanelButton_IsIgnoredWhileSliding_SwitchesStillWork()
    {
        using var t = Home();
        var panel = SettingsPanel.Current!;
        // Calls the panel directly, because TapUi would run the slide to its end.
        panel.ToggleSettingsPanel();
        t.Host.Step();
        Assert.False(panel.CanInteract);
        // Ignored, as the slide is one frame old: the panel still counts as open.
        panel.ToggleSettingsPanel();
        Assert.True(panel.IsPanelOpen);
        // No frame is run afterwards; the switch must take effect at once, even during the slide.
        panel.ToggleMusic();
        Assert.False(AudioManager.instance!.IsMusicEnabled);

        t.Host.RunFrames(40);
        Assert.True(panel.CanInteract);
        panel.ToggleSettingsPanel();
        // The state flips on the call itself, before the closing slide has run.
        Assert.False(panel.IsPanelOpen);
    }

    [Fact]
    public void LanguageList_ShowsTheNamesScrolledToTheChoice_AndATapSwitchesEveryLabel()
    {
        using var t = Home(() => SaveManager.SaveInt(SettingsStore.LanguageKey, (int)LanguageCode.Turkish));
        // stored before boot: in force on the first screen
        Assert.Equal(LanguageCode.Turkish, LocalizationManager.Instance!.CurrentLanguageCode);
        TapUi(t, View.settingsButton!);
        var dd = View.languageDropdown!;
        Assert.Equal("Turkish", dd.Caption!.Text);
        TapUi(t, dd.SceneObject.GetComponent<UiRect>()!);
        Assert.True(dd.IsOpen);
        // The options are the enum names in order, so a row's index doubles as the language code
        // and as the stored position.
        Assert.Equal(Enum.GetNames<LanguageCode>(), dd.Options);
        Assert.Equal("Portugese", dd.Options[13]);

        // The row's grandparent is the visible window of the list, the area that rows are clipped
        // to.
        var view = dd.Rows[0].SceneObject.Transform.Parent!.Parent!.SceneObject.GetComponent<UiRect>()!.CanvasBounds;
        bool InView(int i)
        {
            var r = dd.Rows[i].SceneObject.GetComponent<UiRect>()!.CanvasBounds;
            // The whole row must lie in the window; half a unit of slack at both ends absorbs
            // rounding.
            return r.Y >= view.Y - 0.5f && r.Y + r.Height <= view.Y + view.Height + 0.5f;
        }
        Assert.True(InView((int)LanguageCode.Turkish));
        // With the first row out of view, the list has really scrolled and is not merely long
        // enough to show everything.
        Assert.False(InView(0));

        TapUi(t, dd.Rows[(int)LanguageCode.Russian].SceneObject.GetComponent<UiRect>()!);
        Assert.False(dd.IsOpen);
        Assert.Equal(LanguageCode.Russian, LocalizationManager.Instance.CurrentLanguageCode);
        Assert.Equal((int)LanguageCode.Russian, SaveManager.LoadInt(SettingsStore.LanguageKey, -1));
        Assert.Equal("НАСТРОЙКИ", LabelText("Title"));
        // The text renderer has its own language setting, which must follow the switch.
        Assert.Equal("ru", UiText.CurrentLanguage);
        // composed texts follow too, hidden panels included
        var root = SceneObject.Find("GameScene")!.Transform;
        Assert.Equal("ДЕНЬ 2", root.FindDeep("Day2")!.FindDeep("DayLabel")!.SceneObject.GetComponent<UiLabel>()!.Text);
        Assert.StartsWith("УРОВЕНЬ ", root.FindDeep("LevelLabel")!.SceneObject.GetComponent<UiLabel>()!.Text);
        Assert.StartsWith("ПОПЫТКА: ", root.FindDeep("AttemptLabel")!.SceneObject.GetComponent<UiLabel>()!.Text);
    }

    [Fact]
    public void Hebrew_MirrorsTheRows_AndEnglishPutsThemBack()
    {
        using var t = Home(() => SaveManager.SaveInt(SettingsStore.LanguageKey, (int)LanguageCode.Hebrew));
        var sound = View.sound!;
        // Mirrored, the handle of a switch that is on stands at the negated on position; the label
        // moves to the other side of the switch, aligned right.
        Assert.Equal(-View.onPosition, sound.Handle.AnchoredPosition.X, 1);
        Assert.Equal(Sinkhole.Engine.Text.TextAlign.Right, sound.Label.Align);
        Assert.True(sound.Label.Rect.CanvasBounds.X > sound.Background.Rect.CanvasBounds.X);

        // Applied by a direct call, and the layout is checked without running a frame, so the rows
        // must be put back at once.
        SettingsPanel.Current!.NewLanguageSelected((int)LanguageCode.English);
        Assert.Equal(View.onPosition, sound.Handle.AnchoredPosition.X, 1);
        Assert.True(sound.Label.Rect.CanvasBounds.X < sound.Background.Rect.CanvasBounds.X);
    }

    [Fact]
    public void UnknownStoredPosition_FallsBackToTheFirstLanguage_AndStoresZero()
    {
        // No language is offered at position 40, so launch must fall back and overwrite the stored
        // value, and the dropdown must show the corrected one.
        using var t = Home(() => SaveManager.SaveInt(SettingsStore.LanguageKey, 40));
        Assert.Equal(LanguageCode.English, LocalizationManager.Instance!.CurrentLanguageCode);
        Assert.Equal(0, SaveManager.LoadInt(SettingsStore.LanguageKey, -1));
        Assert.Equal(0, View.languageDropdown!.Value);
    }

    [Fact]
    public void PrivacyButton_OnlyInAConsentRegion_OpensThePrivacyScreen()
    {
        // The first game is disposed by its block before the second boots, so that View never
        // mixes the two.
        using (var t = Home())
            Assert.False(View.gdprButton!.ActiveSelf);

        // The region is set before boot, when the panel decides whether the button appears. The
        // service is found through the running loop, since the host has not been returned yet.
        using var g = Home(() => Runtime.Loop.Services.Find<PrivacyService>()!.Region = ConsentRegion.Gdpr);
        Assert.True(View.gdprButton!.ActiveSelf);
        TapUi(g, View.settingsButton!);
        // Five frames are enough, since opening the privacy screen is checked and not its
        // animation.
        TapUi(g, View.gdprButton.GetComponent<UiRect>()!, 5);
        Assert.True(g.Host.Loop.Services.Find<PrivacyService>()!.IsSettingsOpen);
    }

    [Fact]
    public void DocumentButton_IsShownInChinese_AndOpensTheConfiguredPage()
    {
        using var t = Home(() => SaveManager.SaveInt(SettingsStore.LanguageKey, (int)LanguageCode.Chinese));
        Assert.True(View.chineseButton!.ActiveSelf);
        TapUi(t, View.settingsButton!);
        TapUi(t, View.chineseButton.GetComponent<UiRect>()!, 5);
        var links = t.Host.Loop.Services.Find<ExternalLinks>()!;
        // Requested records the addresses the game asked to open, so the test can check the link
        // there.
        Assert.Contains(SettingsSetup.ChineseDocumentAddress, links.Requested);

        SettingsPanel.Current!.NewLanguageSelected((int)LanguageCode.German);
        // The button must follow a language change in the open panel, not just the language at
        // launch.
        Assert.False(View.chineseButton.ActiveSelf);
    }

    [Fact]
    public void TheBot_OpensTheSettings_FlipsASwitch_PicksALanguage_AndClosesThemAgain()
    {
        SettingsAutoplay? brain = null;
        // the bot's skills belong to the loop: install this one before the scene does, always visiting
        using var t = new GameTestHost(_ =>
        {
            SettingsAutoplay.Install();
            brain = AutoplayBot.HomeBrains.OfType<SettingsAutoplay>().Single();
            // Certain to visit, so the test does not depend on a chance roll; the seed argument
            // fixes the remaining choices.
            brain.visitChance = 1f;
        }, "--autoplay", "--seed", "1");
        {
            Assert.True(t.RunToHomeScreen(keepOffers: true));
            // Waits until the visit is counted, with 1200 as the limit; the count starts at zero
            // in this run.
            bool visited = t.Host.RunUntil(() => RunStats.Current.Flows.GetValueOrDefault("settings") > 0, 60 * 20);
            Assert.True(visited);
            var panel = SettingsPanel.Current!;
            // && binds tighter than ||: either the panel is closed and has finished sliding, or
            // play has begun, which also means the visit is over.
            Assert.True(t.Host.RunUntil(() => !panel.IsPanelOpen && panel.CanInteract || t.Gm!.started, 60 * 20));
            // one switch flipped (seeded), the stored language is the one in force
            Assert.Equal(2, new[] { panel.IsSoundActive, panel.IsMusicActive, panel.IsHapticActive }.Count(on => on));
            var lm = LocalizationManager.Instance!;
            Assert.Equal((int)lm.CurrentLanguageCode, SaveManager.LoadInt(SettingsStore.LanguageKey, -1));
            // First launch starts in English, so another language proves that the bot made a
            // choice.
            Assert.NotEqual(LanguageCode.English, lm.CurrentLanguageCode);
            // and play goes on afterwards
            Assert.True(t.Host.RunUntil(() => t.Gm is { started: true }, 60 * 20));
        }
    }
}
