using System.Drawing;

namespace Sinkhole.Engine;

/// <summary>Where the full-screen overlays (ads, privacy) put their parts, in window pixels.</summary>
public static class OverlayLayout
{
    /// <summary>Scale of the overlays: 1 at the default 540-pixel-wide portrait window.</summary>
    public static float Unit(int width, int height) => Math.Max(0.5f, Math.Min(width / 540f, height / 960f));

    /// <summary>The close button of a full-screen ad: a square in the top-right corner.</summary>
    public static RectangleF CloseButton(int width, int height)
    {
        float u = Unit(width, height);
        float size = 64 * u, margin = 20 * u;
        return new RectangleF(width - size - margin, margin, size, size);
    }

    /// <summary>The body of an ad (a tap here is a click on the ad).</summary>
    public static RectangleF AdBody(int width, int height)
    {
        float u = Unit(width, height);
        float w = Math.Min(width - 60 * u, 460 * u), h = 300 * u;
        return new RectangleF((width - w) / 2, height * 0.5f - h / 2, w, h);
    }

    /// <summary>The banner strip along the bottom edge.</summary>
    public static RectangleF Banner(int width, int height)
    {
        float h = Math.Max(50f, 60 * Unit(width, height));
        return new RectangleF(0, height - h, width, h);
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
