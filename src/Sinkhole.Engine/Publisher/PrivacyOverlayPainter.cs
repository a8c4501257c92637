using Raylib_cs;
using RectangleF = System.Drawing.RectangleF;

namespace Sinkhole.Engine;

/// <summary>Draws the privacy settings screen with plain 2D calls. Windowed host only.</summary>
internal static class PrivacyOverlayPainter
{
    static readonly Color Shade = new(10, 12, 20, 200);
    static readonly Color Panel = new(38, 44, 70, 255);
    static readonly Color Text = new(240, 242, 250, 255);
    static readonly Color On = new(90, 200, 120, 255);
    static readonly Color Off = new(200, 90, 90, 255);
    static readonly Color Button = new(255, 196, 42, 255);

    public static void Paint(PrivacyService privacy, int w, int h)
    {
        float u = OverlayLayout.Unit(w, h);
        Raylib.DrawRectangle(0, 0, w, h, Shade);
        var panel = OverlayLayout.PrivacyPanel(w, h);
        Raylib.DrawRectangleRounded(R(panel), 0.06f, 8, Panel);
        int title = (int)(32 * u), body = Math.Max(10, (int)(20 * u));
        Raylib.DrawText("Privacy settings", (int)(panel.X + 30 * u), (int)(panel.Y + 30 * u), title, Text);
        string rules = privacy.Region switch
        {
            ConsentRegion.Gdpr => "Rules: European data protection",
            ConsentRegion.Ccpa => "Rules: Californian consumer privacy",
            _ => "Rules: none apply in your region",
        };
        Raylib.DrawText(rules, (int)(panel.X + 30 * u), (int)(panel.Y + 90 * u), body, Text);
        Raylib.DrawText("Ads in this build are simulated and", (int)(panel.X + 30 * u), (int)(panel.Y + 125 * u), body, Text);
        Raylib.DrawText("no data leaves this computer.", (int)(panel.X + 30 * u), (int)(panel.Y + 150 * u), body, Text);

        var toggle = privacy.ToggleRect;
        bool allowed = privacy.PersonalisedAdsAllowed;
        Raylib.DrawRectangleRounded(R(toggle), 0.3f, 6, allowed ? On : Off);
        string label = allowed ? "Personalised ads: ON" : "Personalised ads: OFF";
        Raylib.DrawText(label, (int)(toggle.X + 20 * u), (int)(toggle.Y + toggle.Height / 2 - body / 2f), body, Text);

        var close = privacy.CloseRect;
        Raylib.DrawRectangleRounded(R(close), 0.3f, 6, Button);
        int cw = Raylib.MeasureText("Done", body);
        Raylib.DrawText("Done", (int)(close.X + close.Width / 2 - cw / 2f), (int)(close.Y + close.Height / 2 - body / 2f), body, Panel);
    }

    static Rectangle R(RectangleF r) => new(r.X, r.Y, r.Width, r.Height);
}
