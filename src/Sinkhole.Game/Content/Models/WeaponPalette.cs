using Sinkhole.Engine;

namespace Sinkhole.Game.Content.Models;

/// <summary>The colours of one weapon kind in one look.</summary>
/// <param name="Main">Dominant colour (the body): what a player recognises from above.</param>
/// <param name="Second">Secondary parts (grip, cap, head).</param>
/// <param name="Accent">Small details (tips, buttons, pins).</param>
/// <param name="Stripe">Stripe bands; only the crazy look draws them.</param>
public readonly record struct WeaponPalette(Color4 Main, Color4 Second, Color4 Accent, Color4 Stripe)
{
    /// <summary>Builds a palette from "#RRGGBB" texts.</summary>
    public static WeaponPalette Of(string main, string second, string accent, string stripe)
        => new(Color4.Hex(main), Color4.Hex(second), Color4.Hex(accent), Color4.Hex(stripe));
}
