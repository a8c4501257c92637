/*
 * Checks the privacy screen's layout, wording and taps inside the running game. The first theory
 * opens it in four languages and, for each window size and switch position, compares the planned
 * lines with the layout boxes, the string tables and the rendered text. The second taps the places
 * where things are drawn and reads the consent back from the service and from storage. The last
 * lets the autoplay bot open the screen, leave it and go on to play.
 */
using System.Drawing;
using Sinkhole.Engine;
using Sinkhole.Engine.Text;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;
using Sinkhole.Tests.Shared;

namespace Sinkhole.Game.Tests.RemoteAds;

/// <summary>The privacy screen as a player sees and taps it, through the real game and its string tables.</summary>
public class PrivacyOverlayLookTests
{
    /// <summary>
    /// A portrait window, the same shape at twice the size, and a landscape one, so both scaling
    /// and a change of shape are covered.
    /// </summary>
    static readonly (int W, int H)[] Windows = [(540, 960), (1080, 1920), (1280, 720)];

    /// <summary>
    /// Allows half a pixel on each side, so rounding in the layout does not count as leaving the
    /// box.
    /// </summary>
    static bool Inside(RectangleF outer, RectangleF r)
        => r.Left >= outer.Left - 0.5f && r.Top >= outer.Top - 0.5f && r.Right <= outer.Right + 0.5f && r.Bottom <= outer.Bottom + 0.5f;

    static void TapUi(GameTestHost t, UiRect rect)
    {
        var p = AutoplayBot.ScreenCenter(rect)!.Value;
        t.Tap(p.X, p.Y);
        t.Host.RunFrames(30);
    }

    static float CentreX(RectangleF r) => r.X + r.Width / 2;

    /// <summary>
    /// Starts a game with the language already saved and confirms that it took effect by the home
    /// screen. The caller owns the returned host and has to dispose it.
    /// </summary>
    static GameTestHost HomeIn(LanguageCode language, params string[] args)
    {
        var t = new GameTestHost(() => SaveManager.SaveInt(SettingsStore.LanguageKey, (int)language), args);
        Assert.True(t.RunToHomeScreen());
        Assert.Equal(language, LocalizationManager.Instance!.CurrentLanguageCode);
        return t;
    }

    [Theory]
    [InlineData(LanguageCode.English)]
    [InlineData(LanguageCode.Hebrew)]
    [InlineData(LanguageCode.Russian)]
    [InlineData(LanguageCode.Hindi)]
    public void Every_line_is_from_the_tables_fits_its_box_and_stays_inside_the_card_in_the_play_area(LanguageCode language)
    {
        using var t = HomeIn(language);
        var loop = t.Host.Loop;
        var privacy = GameServices.Privacy!;
        // The region decides the wording of the rules: the European text is expected further down.
        privacy.Region = ConsentRegion.Gdpr;
        privacy.ShowPrivacySettings();
        var words = privacy.Texts!;
        bool rtl = language == LanguageCode.Hebrew;
        Assert.Equal(rtl, PrivacyOverlayPlan.IsRightToLeft(words.Language));
        // Holds the text of every privacy key in the current language. A key without a translation
        // would put null in the set, which the next check catches.
        var table = Enum.GetValues<PrivacyText>().Select(k => LocalizationManager.Instance!.GetTextInCurrentLanguage(PrivacyOverlayWords.KeyOf(k))).ToHashSet();
        Assert.DoesNotContain(null, table);
        var lines = new List<PrivacyOverlayLine>();

        foreach (var (w, h) in Windows)
            foreach (bool on in new[] { true, false })
            {
                // The window is resized while the screen stays open, so the rectangles have to be
                // read again on each pass.
                loop.ScreenWidth = w; loop.ScreenHeight = h;
                privacy.PersonalisedAdsAllowed = on;
                string what = $"{language} {w}x{h} ads {(on ? "on" : "off")}";
                var play = OverlayLayout.PlayArea(w, h);
                var card = OverlayLayout.PrivacyPanel(w, h);
                var row = privacy.ToggleRect;
                var sw = OverlayLayout.PrivacySwitch(w, h, rtl);
                var knob = PrivacyOverlayPlan.KnobBox(w, h, rtl, on);
                Assert.True(Inside(play, card), $"{what}: card {card} leaves the play area {play}");
                Assert.True(Inside(card, row) && Inside(card, privacy.CloseRect), $"{what}: a button leaves the card");
                Assert.False(row.IntersectsWith(privacy.CloseRect), what);
                Assert.True(Inside(row, sw) && Inside(sw, knob), what);
                // the switch is at the row's reading end and its knob on the "on" side when on
                Assert.Equal(rtl, CentreX(sw) < CentreX(row));
                // On is to the right in left-to-right languages and to the left in Hebrew. For
                // Hebrew with ads on, both sides are false, so the knob must not be right of
                // centre.
                Assert.Equal(on != rtl, CentreX(knob) > CentreX(sw));

                PrivacyOverlayPlan.Build(privacy, w, h, lines);
                Assert.Equal(6, lines.Count);
                Assert.Contains(lines, l => l.Text == words.Get(PrivacyText.RulesEurope));
                Assert.Contains(lines, l => l.Text == words.Get(on ? PrivacyText.On : PrivacyText.Off));
                var label = lines.Single(l => l.Text == words.Get(PrivacyText.PersonalisedAds));
                Assert.Equal(rtl ? TextAlign.Right : TextAlign.Left, label.Align);
                Assert.False(label.Box.IntersectsWith(sw), $"{what}: the label runs under the switch");
                // Each line is compared only with those after it, which covers every pair once.
                for (int i = 0; i < lines.Count; i++)
                {
                    var line = lines[i];
                    Assert.True(table.Contains(line.Text), $"{what}: '{line.Text}' is not from the string table");
                    Assert.True(Inside(card, line.Box), $"{what}: '{line.Text}' at {line.Box} leaves the card {card}");
                    for (int j = i + 1; j < lines.Count; j++)
                        Assert.False(line.Box.IntersectsWith(lines[j].Box), $"{what}: '{line.Text}' overlaps '{lines[j].Text}'");
                    // rendered as the painter asks for it, the words fit their box whole
                    var r = TextRenderer.Render(OverlayText.Request(line.Text, words.Language, line.Box, line.FontSize, line.Bold, line.Align, line.Wrap));
                    // The fallback font would mean that the chosen one lacks glyphs for this
                    // language.
                    Assert.False(r.UsedFallbackFont, $"{what}: no font for '{line.Text}'");
                    Assert.False(r.SplitWord, $"{what}: '{line.Text}' had a word split");
                    // Measures the ink actually drawn, with one pixel allowed for smoothing at the
                    // edges.
                    var (_, _, inkW, inkH) = r.InkBounds;
                    Assert.True(inkW <= line.Box.Width + 1 && inkH <= line.Box.Height + 1, $"{what}: '{line.Text}' ({inkW}x{inkH}) overflows {line.Box}");
                }
                Assert.Contains(lines, l => l.Box == privacy.CloseRect && l.Text == words.Get(PrivacyText.Done));
            }

        privacy.ClosePrivacySettings();
        // The list still holds the lines of the last pass, so an empty result also shows that
        // Build clears what it is given.
        PrivacyOverlayPlan.Build(privacy, 540, 960, lines);
        Assert.Empty(lines);
    }

    [Theory]
    [InlineData(1280, 720, LanguageCode.English)]
    [InlineData(540, 960, LanguageCode.Hebrew)]
    public void Taps_land_where_the_switch_and_Done_are_drawn_and_nowhere_else(int w, int h, LanguageCode language)
    {
        using var t = HomeIn(language);
        var loop = t.Host.Loop;
        loop.ScreenWidth = w; loop.ScreenHeight = h;
        var privacy = GameServices.Privacy!;
        privacy.Region = ConsentRegion.Gdpr;
        // opened as a player does: the gear, then the privacy entry of the settings panel
        var panel = SettingsPanel.Current!;
        // Makes the privacy entry visible so that the tap below has something to hit.
        panel.View!.ShowPrivacyButton(true);
        TapUi(t, panel.View.settingsButton!);
        TapUi(t, panel.View.gdprButton!.GetComponent<UiRect>()!);
        Assert.True(privacy.IsSettingsOpen);
        bool rtl = language == LanguageCode.Hebrew;
        // Taps the centre of a layout rectangle directly, without looking up a UI element, so it
        // tests that drawing and hit areas agree.
        void TapAt(RectangleF r) { t.Tap(r.X + r.Width / 2, r.Y + r.Height / 2); t.Host.RunFrames(3); }

        // the title, the note and the dimmed field around the card take no action
        TapAt(OverlayLayout.PrivacyTitle(w, h));
        TapAt(OverlayLayout.PrivacyNote(w, h));
        // A tap at (2, 2), in the corner of the window and outside the card.
        TapAt(new RectangleF(0, 0, 4, 4));
        Assert.True(privacy.IsSettingsOpen && privacy.PersonalisedAdsAllowed);
        Assert.False(t.Gm!.started);

        TapAt(OverlayLayout.PrivacySwitch(w, h, rtl));
        Assert.False(privacy.PersonalisedAdsAllowed);
        // The label is part of the toggle row, so it switches just as the switch does. The three
        // taps go off, on, off and leave consent refused.
        TapAt(OverlayLayout.PrivacyToggleLabel(w, h, rtl));
        Assert.True(privacy.PersonalisedAdsAllowed);
        TapAt(OverlayLayout.PrivacySwitch(w, h, rtl));
        Assert.True(privacy.IsSettingsOpen);

        TapAt(privacy.CloseRect);
        Assert.False(privacy.IsSettingsOpen);
        // The fallback is 1, so a 0 can only come from a stored refusal and not from a missing
        // key.
        Assert.Equal(0, GameServices.Preferences!.GetInt(PrivacyService.ConsentKey, 1));
        // Gives a tap that leaked through to the game or the panel time to show its effect.
        t.Host.RunFrames(10);
        // the tap on Done neither starts play nor closes the settings panel under it
        Assert.False(t.Gm.started);
        Assert.True(panel.IsPanelOpen);
    }

    [Fact]
    public void The_bot_opens_the_privacy_screen_from_the_settings_and_leaves_it_by_its_Done_button()
    {
        using var log = new LogCapture();
        using var t = new GameTestHost(loop =>
        {
            loop.Services.Find<PrivacyService>()!.Region = ConsentRegion.Gdpr;
            SettingsAutoplay.Install();
            // Raised to 1 so that the visit does not hang on a random draw. Single also requires
            // exactly one such brain to be installed.
            AutoplayBot.HomeBrains.OfType<SettingsAutoplay>().Single().visitChance = 1f;
        }, "--autoplay", "--seed", "1");
        Assert.True(t.RunToHomeScreen(keepOffers: true));
        // The flow counter shows that the bot went through the privacy screen; the wait after it
        // covers a screen that is still open.
        Assert.True(t.Host.RunUntil(() => RunStats.Current.Flows.GetValueOrDefault("privacy") > 0, 60 * 20));
        var privacy = GameServices.Privacy!;
        Assert.True(t.Host.RunUntil(() => !privacy.IsSettingsOpen, 60 * 10));
        // The bot logs this text when its tap on Done fails to close the screen.
        Assert.Empty(log.Matching("do not close the privacy screen"));
        // After the detour the bot must still find its way to starting a level.
        Assert.True(t.Host.RunUntil(() => t.Gm is { started: true }, 60 * 30));
    }
}
