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

    /// <summary>
    /// Scale of the privacy card: the overlay unit, shrunk where the play area is too narrow or too short for
    /// the card, so it always sits whole inside the play area.
    /// </summary>
    public static float PrivacyUnit(int width, int height)
    {
        var p = PlayArea(width, height);
        return Math.Min(Unit(width, height), Math.Min(p.Width / 520f, p.Height / 540f));
    }

    /// <summary>The card of the privacy settings screen, centred in the play area.</summary>
    public static RectangleF PrivacyPanel(int width, int height)
    {
        var p = PlayArea(width, height);
        float u = PrivacyUnit(width, height);
        float w = 460 * u, h = 480 * u;
        return new RectangleF(p.X + (p.Width - w) / 2, p.Y + (p.Height - h) / 2, w, h);
    }

    // a row of the card: inset from its sides, at a height from its top (in card units)
    static RectangleF CardRow(int width, int height, float inset, float y, float h)
    {
        var p = PrivacyPanel(width, height);
        float u = PrivacyUnit(width, height);
        return new RectangleF(p.X + inset * u, p.Y + y * u, p.Width - 2 * inset * u, h * u);
    }

    /// <summary>The card's title line.</summary>
    public static RectangleF PrivacyTitle(int width, int height)
        => CardRow(width, height, 24, 24, 56);

    /// <summary>The line naming the privacy rules in force.</summary>
    public static RectangleF PrivacyRules(int width, int height)
        => CardRow(width, height, 30, 88, 36);

    /// <summary>The note about the simulated ads (wraps onto up to three lines).</summary>
    public static RectangleF PrivacyNote(int width, int height)
        => CardRow(width, height, 30, 132, 100);

    /// <summary>The consent toggle of the privacy screen: the whole row, its label and its switch.</summary>
    public static RectangleF PrivacyToggle(int width, int height)
        => CardRow(width, height, 30, 250, 90);

    /// <summary>The switch at the toggle row's end (its left end in a right-to-left language).</summary>
    public static RectangleF PrivacySwitch(int width, int height, bool rightToLeft)
    {
        var row = PrivacyToggle(width, height);
        float u = PrivacyUnit(width, height);
        float w = 132 * u, h = 60 * u, inset = 14 * u;
        float x = rightToLeft ? row.X + inset : row.Right - inset - w;
        return new RectangleF(x, row.Y + (row.Height - h) / 2, w, h);
    }

    /// <summary>The toggle row's label, beside its switch.</summary>
    public static RectangleF PrivacyToggleLabel(int width, int height, bool rightToLeft)
    {
        var row = PrivacyToggle(width, height);
        var sw = PrivacySwitch(width, height, rightToLeft);
        float u = PrivacyUnit(width, height);
        float gap = 14 * u, inset = 20 * u;
        return rightToLeft
            ? new RectangleF(sw.Right + gap, row.Y, row.Right - inset - sw.Right - gap, row.Height)
            : new RectangleF(row.X + inset, row.Y, sw.X - gap - row.X - inset, row.Height);
    }

    /// <summary>The close ("Done") button of the privacy screen.</summary>
    public static RectangleF PrivacyClose(int width, int height)
    {
        var p = PrivacyPanel(width, height);
        float u = PrivacyUnit(width, height);
        return new RectangleF(p.X + 30 * u, p.Bottom - 110 * u, p.Width - 60 * u, 84 * u);
    }
}
