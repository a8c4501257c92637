using Raylib_cs;
using Sinkhole.Engine.Text;
using RectangleF = System.Drawing.RectangleF;

namespace Sinkhole.Engine;

/// <summary>One line of words on the privacy screen: its text, its box (window pixels), its look and alignment.</summary>
public readonly record struct PrivacyOverlayLine(string Text, RectangleF Box, float FontSize, bool Bold, Color4 Color,
    TextAlign Align = TextAlign.Center, bool Wrap = false);

/// <summary>
/// What the privacy screen shows, worked out apart from drawing so a headless test can read it: the lines of
/// words from <see cref="PrivacyService.Texts"/> and where they go.
/// </summary>
public static class PrivacyOverlayPlan
{
    public static readonly Color4 Card = Color4.Hex("#3B8BEB"), CardEdge = Color4.Hex("#FFFFFF"), White = Color4.Hex("#FFFFFF"),
        Soft = Color4.Hex("#D8E6FF"), Gold = Color4.Hex("#FFD23F"), Row = new(1f, 1f, 1f, 0.16f),
        SwitchOn = Color4.Hex("#3DCB5A"), SwitchOff = Color4.Hex("#8E96A3"), Done = Color4.Hex("#3DCB5A");

    /// <summary>True for a language read right to left.</summary>
    public static bool IsRightToLeft(string language)
        => language.StartsWith("he", StringComparison.OrdinalIgnoreCase) || language.StartsWith("iw", StringComparison.OrdinalIgnoreCase);

    /// <summary>Fills <paramref name="lines"/> with what the screen shows now (nothing while it is closed).</summary>
    public static void Build(PrivacyService privacy, int w, int h, List<PrivacyOverlayLine> lines)
    {
        lines.Clear();
        var texts = privacy.Texts;
        if (!privacy.IsSettingsOpen || texts == null) return;
        float u = OverlayLayout.PrivacyUnit(w, h);
        bool rtl = IsRightToLeft(texts.Language);
        var rules = privacy.Region switch
        {
            ConsentRegion.Gdpr => PrivacyText.RulesEurope,
            ConsentRegion.Ccpa => PrivacyText.RulesCalifornia,
            _ => PrivacyText.RulesNone,
        };
        bool on = privacy.PersonalisedAdsAllowed;
        lines.Add(new(texts.Get(PrivacyText.Settings), OverlayLayout.PrivacyTitle(w, h), 38 * u, true, White));
        lines.Add(new(texts.Get(rules), OverlayLayout.PrivacyRules(w, h), 22 * u, true, Gold));
        lines.Add(new(texts.Get(PrivacyText.SimulatedAds), OverlayLayout.PrivacyNote(w, h), 22 * u, false, Soft, Wrap: true));
        lines.Add(new(texts.Get(PrivacyText.PersonalisedAds), OverlayLayout.PrivacyToggleLabel(w, h, rtl), 24 * u, true, White,
            rtl ? TextAlign.Right : TextAlign.Left, Wrap: true));
        lines.Add(new(texts.Get(on ? PrivacyText.On : PrivacyText.Off), SwitchWordBox(w, h, rtl, on), 20 * u, true, White));
        lines.Add(new(texts.Get(PrivacyText.Done), OverlayLayout.PrivacyClose(w, h), 34 * u, true, White));
    }

    /// <summary>
    /// The switch's knob: at the "on" end when on (the right, or the left in a right-to-left language).
    /// </summary>
    public static RectangleF KnobBox(int w, int h, bool rtl, bool on)
    {
        var sw = OverlayLayout.PrivacySwitch(w, h, rtl);
        float pad = sw.Height * 0.1f, d = sw.Height - 2 * pad;
        bool atRight = on != rtl;
        return new RectangleF(atRight ? sw.Right - pad - d : sw.X + pad, sw.Y + pad, d, d);
    }

    /// <summary>The "ON"/"OFF" word inside the switch, on the side the knob leaves free.</summary>
    public static RectangleF SwitchWordBox(int w, int h, bool rtl, bool on)
    {
        var sw = OverlayLayout.PrivacySwitch(w, h, rtl);
        var knob = KnobBox(w, h, rtl, on);
        float pad = sw.Height * 0.15f;
        return knob.X > sw.X + sw.Width / 2
            ? new RectangleF(sw.X + pad, sw.Y, knob.X - sw.X - 2 * pad, sw.Height)
            : new RectangleF(knob.Right + pad, sw.Y, sw.Right - knob.Right - 2 * pad, sw.Height);
    }
}

/// <summary>Draws the privacy screen in the game's look and font, keeping each line's texture. Windowed host only.</summary>
internal sealed class PrivacyOverlayPainter
{
    static readonly Color Shade = new(14, 18, 34, 215);
    readonly List<PrivacyOverlayLine> _lines = new();
    readonly OverlayTextCache _words = new("privacy text");

    public void Paint(PrivacyService privacy, int w, int h)
    {
        PrivacyOverlayPlan.Build(privacy, w, h, _lines);
        float u = OverlayLayout.PrivacyUnit(w, h);
        string lang = privacy.Texts?.Language ?? "en";
        bool rtl = PrivacyOverlayPlan.IsRightToLeft(lang);
        bool on = privacy.PersonalisedAdsAllowed;

        Raylib.DrawRectangle(0, 0, w, h, Shade);
        var card = OverlayLayout.PrivacyPanel(w, h);
        Raylib.DrawRectangleRounded(R(Offset(card, 8 * u)), 0.1f, 12, new Color(0, 0, 0, 90));
        Raylib.DrawRectangleRounded(R(card), 0.1f, 12, C(PrivacyOverlayPlan.Card));
        Raylib.DrawRectangleRoundedLinesEx(R(card), 0.1f, 12, 4 * u, C(PrivacyOverlayPlan.CardEdge));

        var row = OverlayLayout.PrivacyToggle(w, h);
        Raylib.DrawRectangleRounded(R(row), 0.35f, 10, C(PrivacyOverlayPlan.Row));
        var sw = OverlayLayout.PrivacySwitch(w, h, rtl);
        Raylib.DrawRectangleRounded(R(sw), 1f, 12, C(on ? PrivacyOverlayPlan.SwitchOn : PrivacyOverlayPlan.SwitchOff));
        var knob = PrivacyOverlayPlan.KnobBox(w, h, rtl, on);
        var centre = new System.Numerics.Vector2(knob.X + knob.Width / 2, knob.Y + knob.Height / 2);
        Raylib.DrawCircleV(centre + new System.Numerics.Vector2(0, 2 * u), knob.Width / 2, new Color(0, 0, 0, 60));
        Raylib.DrawCircleV(centre, knob.Width / 2, Color.White);

        var done = OverlayLayout.PrivacyClose(w, h);
        Raylib.DrawRectangleRounded(R(Offset(done, 6 * u)), 0.45f, 12, new Color(0, 0, 0, 70));
        Raylib.DrawRectangleRounded(R(done), 0.45f, 12, C(PrivacyOverlayPlan.Done));

        foreach (var line in _lines)
            _words.Draw(line.Text, lang, line.Box, line.FontSize, line.Bold, line.Color, line.Align, line.Wrap);
    }

    public void ReleaseAll() => _words.ReleaseAll();

    static RectangleF Offset(RectangleF r, float dy) => new(r.X, r.Y + dy, r.Width, r.Height);
    static Color C(Color4 c) { var (r, g, b, a) = c.ToBytes(); return new Color(r, g, b, a); }
    static Rectangle R(RectangleF r) => new(r.X, r.Y, r.Width, r.Height);
}
