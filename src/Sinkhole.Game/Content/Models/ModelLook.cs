namespace Sinkhole.Game.Content.Models;

/// <summary>The three looks every weapon kind comes in; the value is the skin index of the weapon shop.</summary>
public enum ModelLook
{
    /// <summary>Toy-like flat colours.</summary>
    Default = 0,

    /// <summary>Metal greys, wood browns, dark accents.</summary>
    Realistic = 1,

    /// <summary>Neon colours, stripes and odd proportions.</summary>
    Crazy = 2,
}
