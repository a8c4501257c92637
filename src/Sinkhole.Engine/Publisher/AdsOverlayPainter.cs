/*
 * Turns the state of the simulated ads into a screen overlay in two stages. `AdOverlayPlan.Build`
 * makes no drawing calls: it reads `SimulatedAds` and fills a list with text lines and their
 * boxes. `AdsOverlayPainter.Paint` runs that plan, draws the banner or ad card with Raylib, then
 * draws the planned words last so they land on top of the shapes. Both stages take their geometry
 * from `OverlayLayout` with the same window size and unit `u`, which keeps words and shapes
 * aligned.
 */
using System.Globalization;
using Raylib_cs;
using Sinkhole.Engine.Text;
using Sinkhole.Engine.UI;
using RectangleF = System.Drawing.RectangleF;

namespace Sinkhole.Engine;

/// <summary>One line of words on the ad overlay: its text, the box it is centred in (window pixels) and its look.</summary>
public readonly record struct AdOverlayLine(string Text, RectangleF Box, float FontSize, bool Bold, Color4 Color);

/// <summary>
/// What the simulated ads show, worked out apart from drawing so a headless test can read it: the lines of
/// words and where they go. The words come from <see cref="SimulatedAds.Texts"/>; the placement never shows.
/// </summary>
public static class AdOverlayPlan
{
    public static readonly Color4 Card = Color4.Hex("#3B8BEB"), CardEdge = Color4.Hex("#FFFFFF"),
        Gold = Color4.Hex("#FFD23F"), Green = Color4.Hex("#3DCB5A"), White = Color4.Hex("#FFFFFF"),
        Soft = Color4.Hex("#D8E6FF"), BannerBack = Color4.Hex("#FFFFFF"), BannerText = Color4.Hex("#2B2D42"),
        BannerTag = Color4.Hex("#FF9F1C");

    /// <summary>
    /// Ready-made strings for 0 to 600, so the countdown looks its text up instead of formatting a
    /// number on each call. The array's length also sets the highest number shown.
    /// </summary>
    static readonly string[] Seconds = Enumerable.Range(0, 601).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Fills <paramref name="lines"/> with what the overlay shows now (banner first, then the open ad).</summary>
    public static void Build(SimulatedAds ads, int w, int h, List<AdOverlayLine> lines)
    {
        // The caller passes the same list again and again, so lines left from the last call must
        // go first.
        lines.Clear();
        var texts = ads.Texts;
        float u = OverlayLayout.Unit(w, h);
        if (ads.BannerVisible && !ads.IsAdOpen && texts != null)
        {
            var b = OverlayLayout.Banner(w, h);
            var tag = BannerTagBox(b, u);
            lines.Add(new(texts.Get(AdText.BannerTag), tag, 18 * u, true, White));
            // The message starts 12 units right of the tag and stops 12 short of the banner's
            // right edge, hence the 24 taken off the width.
            var msg = new RectangleF(tag.Right + 12 * u, b.Y, b.Right - tag.Right - 24 * u, b.Height);
            lines.Add(new(texts.Get(AdText.BannerMessage), msg, 22 * u, true, BannerText));
        }
        if (ads.OpenKind is not AdKind kind) return;

        bool rewarded = kind is AdKind.RewardedVideo or AdKind.HighValueRewardedVideo;
        var body = OverlayLayout.AdBody(w, h);
        // The two boxes meet at 60% of the body's height, with a 20 unit margin at the outer
        // edges. For a body 500 high and `u` = 1, `top` spans 20 to 300 and `under` 300 to 480.
        var top = new RectangleF(body.X + 20 * u, body.Y + 20 * u, body.Width - 40 * u, body.Height * 0.6f - 20 * u);
        var under = new RectangleF(body.X + 20 * u, body.Y + body.Height * 0.6f, body.Width - 40 * u, body.Height * 0.4f - 20 * u);
        if (ads.OpenAdFinished)
        {
            if (texts != null)
            {
                lines.Add(new(texts.Get(rewarded ? AdText.RewardEarned : AdText.ThanksForWatching), top, 44 * u, true, rewarded ? Gold : White));
                lines.Add(new(texts.Get(AdText.CloseToReturn), under, 24 * u, false, White));
            }
        }
        else
        {
            // Rounding up shows 5 for 4.2 seconds left, and 0 only once no time remains. The clamp
            // keeps the index inside `Seconds`, so 700 seconds shows as 600.
            int secs = (int)Math.Clamp(Math.Ceiling(Math.Max(0, ads.SecondsLeft)), 0, Seconds.Length - 1);
            // Added before the check on `texts`, so the countdown appears even when no words are
            // available.
            lines.Add(new(Seconds[secs], top, 120 * u, true, Gold));
            if (texts != null)
                lines.Add(new(texts.Get(rewarded ? AdText.WatchToTheEnd : AdText.GameContinuesShortly), under, 24 * u, false, White));
        }
        if (texts == null) return;
        lines.Add(new(texts.Get(rewarded ? AdText.RewardedVideo : AdText.Advertisement), OverlayLayout.AdTitle(w, h), 36 * u, true, White));
        if (rewarded && !ads.OpenAdFinished)
            lines.Add(new(texts.Get(AdText.ClosingGivesNoReward), OverlayLayout.AdHint(w, h), 20 * u, false, Soft));
    }

    /// <summary>The orange "AD" pill at the banner's left end.</summary>
    public static RectangleF BannerTagBox(RectangleF banner, float u)
        => new(banner.X + 12 * u, banner.Y + banner.Height * 0.5f - 15 * u, 52 * u, 30 * u);
}

/// <summary>Draws the simulated ads in the game's look and font, keeping each line's texture. Windowed host only.</summary>
internal sealed class AdsOverlayPainter
{
    static readonly Color Shade = new(14, 18, 34, 235);
    static readonly Color Track = new(255, 255, 255, 60);
    readonly List<AdOverlayLine> Lines = new();
    readonly OverlayTextCache _words = new("ad text");

    public void Paint(SimulatedAds ads, int w, int h)
    {
        if (!ads.IsAdOpen && !ads.BannerVisible) return;
        AdOverlayPlan.Build(ads, w, h, Lines);
        float u = OverlayLayout.Unit(w, h);
        // Must stay the same condition as in `Build`, apart from its check on `texts`, or banner
        // words and banner shapes would appear without each other.
        if (ads.BannerVisible && !ads.IsAdOpen) PaintBanner(OverlayLayout.Banner(w, h), u);
        if (ads.OpenKind is AdKind kind)
        {
            Raylib.DrawRectangle(0, 0, w, h, Shade);
            bool rewarded = kind is AdKind.RewardedVideo or AdKind.HighValueRewardedVideo;
            var body = OverlayLayout.AdBody(w, h);
            var shadow = new RectangleF(body.X, body.Y + 8 * u, body.Width, body.Height);
            Raylib.DrawRectangleRounded(R(shadow), 0.12f, 12, new Color(0, 0, 0, 90));
            Raylib.DrawRectangleRounded(R(body), 0.12f, 12, C(AdOverlayPlan.Card));
            Raylib.DrawRectangleRoundedLinesEx(R(body), 0.12f, 12, 4 * u, C(AdOverlayPlan.CardEdge));

            float total = rewarded ? ads.VideoSeconds : ads.InterstitialSeconds;
            // Share of the ad already played: 12 of 30 seconds left gives 0.6. A total of zero
            // counts as complete, which avoids dividing by zero.
            float done = total <= 0 ? 1 : Math.Clamp(1 - ads.SecondsLeft / total, 0, 1);
            var bar = OverlayLayout.AdProgress(w, h);
            Raylib.DrawRectangleRounded(R(bar), 1f, 8, Track);
            // The fill is never narrower than the bar is high, so its rounded ends keep their
            // shape: on a 400 by 20 bar, 2% would be 8 wide and is drawn 20 wide. At 1% or less
            // nothing is drawn.
            if (done > 0.01f)
                Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, Math.Max(bar.Height, bar.Width * done), bar.Height), 1f, 8,
                    C(ads.OpenAdFinished ? AdOverlayPlan.Green : AdOverlayPlan.Gold));
            // The rectangle comes from `ads`, not from `OverlayLayout`. The button is drawn even
            // while closing is not allowed, only fainter.
            PaintClose(ads.CloseButtonRect, ads.CanClose, u);
        }
        string lang = ads.Texts?.Language ?? "en";
        foreach (var line in Lines) DrawLine(line, lang);
    }

    static void PaintBanner(RectangleF r, float u)
    {
        Raylib.DrawRectangleRec(R(r), C(AdOverlayPlan.BannerBack));
        // The cast drops fractions, so a small `u` could shrink the stripe to nothing; it stays at
        // least 2 pixels high.
        Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, Math.Max(2, (int)(4 * u)), C(AdOverlayPlan.BannerTag));
        Raylib.DrawRectangleRounded(R(AdOverlayPlan.BannerTagBox(r, u)), 0.5f, 8, C(AdOverlayPlan.BannerTag));
    }

    static void PaintClose(RectangleF close, bool live, float u)
    {
        var centre = new System.Numerics.Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        float radius = close.Width / 2;
        Raylib.DrawCircleV(centre + new System.Numerics.Vector2(0, 4 * u), radius, new Color(0, 0, 0, 90));
        Raylib.DrawCircleV(centre, radius, live ? Color.White : new Color(255, 255, 255, 70));
        // `arm` is the reach along each axis, so the cross's tips lie about 0.59 of the radius
        // from the centre, inside the circle.
        float arm = radius * 0.42f, thick = Math.Max(3, 7 * u);
        var xColor = live ? C(AdOverlayPlan.BannerText) : new Color(255, 255, 255, 150);
        Raylib.DrawLineEx(centre + new System.Numerics.Vector2(-arm, -arm), centre + new System.Numerics.Vector2(arm, arm), thick, xColor);
        Raylib.DrawLineEx(centre + new System.Numerics.Vector2(arm, -arm), centre + new System.Numerics.Vector2(-arm, arm), thick, xColor);
    }

    void DrawLine(in AdOverlayLine line, string lang)
        => _words.Draw(line.Text, lang, line.Box, line.FontSize, line.Bold, line.Color);

    public void ReleaseAll() => _words.ReleaseAll();

    static Color C(Color4 c) { var (r, g, b, a) = c.ToBytes(); return new Color(r, g, b, a); }
    static Rectangle R(RectangleF r) => new(r.X, r.Y, r.Width, r.Height);
}
