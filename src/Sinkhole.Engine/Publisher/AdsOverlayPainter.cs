using System.Globalization;
using Raylib_cs;
using RectangleF = System.Drawing.RectangleF;

namespace Sinkhole.Engine;

/// <summary>Draws the simulated ads with plain 2D calls and the built-in font. Windowed host only.</summary>
internal static class AdsOverlayPainter
{
    static readonly Color Shade = new(14, 16, 26, 245);
    static readonly Color Panel = new(38, 44, 70, 255);
    static readonly Color Accent = new(255, 196, 42, 255);
    static readonly Color Text = new(240, 242, 250, 255);
    static readonly Color Dim = new(150, 156, 180, 255);
    static readonly Color BannerBack = new(24, 28, 40, 255);

    public static void Paint(SimulatedAds ads, int w, int h)
    {
        float u = OverlayLayout.Unit(w, h);
        if (ads.BannerVisible && !ads.IsAdOpen) PaintBanner(ads.BannerRect, u);
        if (ads.OpenKind is not AdKind kind) return;

        Raylib.DrawRectangle(0, 0, w, h, Shade);
        bool rewarded = kind is AdKind.RewardedVideo or AdKind.HighValueRewardedVideo;
        bool high = kind is AdKind.HighValueRewardedVideo or AdKind.HighValueInterstitial;
        string title = rewarded ? (high ? "Rewarded video (premium)" : "Rewarded video") : (high ? "Advertisement (premium)" : "Advertisement");
        Centered(title, w / 2f, 110 * u, (int)(34 * u), Text);
        Centered("placement: " + ads.OpenPlacement, w / 2f, 156 * u, (int)(20 * u), Dim);

        var body = OverlayLayout.AdBody(w, h);
        Raylib.DrawRectangleRounded(R(body), 0.08f, 8, Panel);
        Raylib.DrawRectangleRoundedLinesEx(R(body), 0.08f, 8, 3 * u, Accent);
        if (ads.OpenAdFinished)
        {
            Centered(rewarded ? "Reward earned!" : "Thanks for watching", w / 2f, body.Y + body.Height * 0.38f, (int)(40 * u), Accent);
            Centered("tap X to return to the game", w / 2f, body.Y + body.Height * 0.62f, (int)(22 * u), Text);
        }
        else
        {
            string secs = Math.Ceiling(Math.Max(0, ads.SecondsLeft)).ToString(CultureInfo.InvariantCulture);
            Centered(secs, w / 2f, body.Y + body.Height * 0.4f, (int)(110 * u), Accent);
            Centered(rewarded ? "watch to the end for your reward" : "your game continues shortly",
                w / 2f, body.Y + body.Height * 0.78f, (int)(22 * u), Text);
        }

        // progress of the countdown
        float total = rewarded ? ads.VideoSeconds : ads.InterstitialSeconds;
        float done = total <= 0 ? 1 : Math.Clamp(1 - ads.SecondsLeft / total, 0, 1);
        var bar = new RectangleF(body.X, body.Bottom + 30 * u, body.Width, 14 * u);
        Raylib.DrawRectangleRec(R(bar), Panel);
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * done, bar.Height), Accent);
        if (rewarded && !ads.OpenAdFinished)
            Centered("closing now gives no reward", w / 2f, bar.Bottom + 34 * u, (int)(20 * u), Dim);

        var close = ads.CloseButtonRect;
        bool live = ads.CanClose;
        Raylib.DrawRectangleRounded(R(close), 0.3f, 6, live ? Text : Panel);
        float pad = close.Width * 0.3f, thick = Math.Max(3, 6 * u);
        var xColor = live ? Shade : Dim;
        Raylib.DrawLineEx(new(close.X + pad, close.Y + pad), new(close.Right - pad, close.Bottom - pad), thick, xColor);
        Raylib.DrawLineEx(new(close.Right - pad, close.Y + pad), new(close.X + pad, close.Bottom - pad), thick, xColor);
    }

    static void PaintBanner(RectangleF r, float u)
    {
        Raylib.DrawRectangleRec(R(r), BannerBack);
        Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, Math.Max(1, (int)(2 * u)), Accent);
        Raylib.DrawText("AD", (int)(r.X + 12 * u), (int)(r.Y + r.Height / 2 - 10 * u), (int)(20 * u), Accent);
        Centered("Sample banner - your ad here", r.X + r.Width / 2, r.Y + r.Height / 2, (int)(20 * u), Text);
    }

    static void Centered(string text, float cx, float cy, int size, Color color)
    {
        size = Math.Max(10, size);
        int width = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (int)(cx - width / 2f), (int)(cy - size / 2f), size, color);
    }

    static Rectangle R(RectangleF r) => new(r.X, r.Y, r.Width, r.Height);
}
