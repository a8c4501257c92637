using System.Drawing;

namespace Sinkhole.Engine;

/// <summary>Where the full-screen overlays (ads, privacy) put their parts, in window pixels.</summary>
public static class OverlayLayout
{
    /// <summary>Scale of the overlays: 1 at the default 540-pixel-wide portrait window.</summary>
    public static float Unit(int width, int height) => Math.Max(0.5f, Math.Min(width / 540f, height / 960f));

    /// <summary>
    /// The portrait play area the game's screens are laid out in (the UI's letterbox): the largest 9 × 16
    /// rectangle centred in the window. The ads keep to it so they line up with the game in any window.
    /// </summary>
    public static RectangleF PlayArea(int width, int height)
    {
        float w = Math.Max(1, width), h = Math.Max(1, height);
        float s = Math.Min(w / 9f, h / 16f);
        return new RectangleF((w - 9 * s) / 2, (h - 16 * s) / 2, 9 * s, 16 * s);
    }

    /// <summary>The close button of a full-screen ad: a square in the play area's top-right corner.</summary>
    public static RectangleF CloseButton(int width, int height)
    {
        var p = PlayArea(width, height);
        float u = Unit(width, height);
        float size = 64 * u, margin = 20 * u;
        return new RectangleF(p.Right - size - margin, p.Y + margin, size, size);
    }

    /// <summary>The body of an ad (a tap here is a click on the ad).</summary>
    public static RectangleF AdBody(int width, int height)
    {
        var p = PlayArea(width, height);
        float u = Unit(width, height);
        float w = Math.Min(p.Width - 60 * u, 460 * u), h = 300 * u;
        return new RectangleF(p.X + (p.Width - w) / 2, p.Y + p.Height * 0.5f - h / 2, w, h);
    }

    /// <summary>The title line above an ad's body.</summary>
    public static RectangleF AdTitle(int width, int height)
    {
        var p = PlayArea(width, height);
        var close = CloseButton(width, height);
        float u = Unit(width, height);
        // clear of the close button on both sides so the title stays centred
        float side = p.Right - close.X + 10 * u;
        return new RectangleF(p.X + side, close.Bottom + 20 * u, p.Width - 2 * side, 56 * u);
    }

    /// <summary>The countdown's progress bar under an ad's body.</summary>
    public static RectangleF AdProgress(int width, int height)
    {
        var body = AdBody(width, height);
        float u = Unit(width, height);
        return new RectangleF(body.X, body.Bottom + 30 * u, body.Width, 14 * u);
    }

    /// <summary>The hint line under the progress bar.</summary>
    public static RectangleF AdHint(int width, int height)
    {
        var bar = AdProgress(width, height);
        float u = Unit(width, height);
        return new RectangleF(bar.X, bar.Bottom + 16 * u, bar.Width, 36 * u);
    }

    /// <summary>The banner strip along the bottom edge of the play area.</summary>
    public static RectangleF Banner(int width, int height)
    {
        var p = PlayArea(width, height);
        float h = Math.Max(50f, 60 * Unit(width, height));
        return new RectangleF(p.X, p.Bottom - h, p.Width, h);
    }

    /// <summary>The panel of the privacy settings screen.</summary>
    public static RectangleF PrivacyPanel(int width, int height)
    {
        float u = Unit(width, height);
        float w = Math.Min(width - 40 * u, 480 * u), h = 420 * u;
        return new RectangleF((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>The consent toggle of the privacy screen.</summary>
    public static RectangleF PrivacyToggle(int width, int height)
    {
        var p = PrivacyPanel(width, height);
        float u = Unit(width, height);
        return new RectangleF(p.X + 30 * u, p.Y + 200 * u, p.Width - 60 * u, 70 * u);
    }

    /// <summary>The close button of the privacy screen.</summary>
    public static RectangleF PrivacyClose(int width, int height)
    {
        var p = PrivacyPanel(width, height);
        float u = Unit(width, height);
        return new RectangleF(p.X + 30 * u, p.Bottom - 100 * u, p.Width - 60 * u, 70 * u);
    }
}
