namespace Sinkhole.Game.Content.Models;

/// <summary>The shape of a hole skin's rim: what stands on the ring around the opening.</summary>
public enum RimShape
{
    /// <summary>The plain ring.</summary>
    Band,
    /// <summary>Flame tongues leaning outwards.</summary>
    Flames,
    /// <summary>Rounded wave crests.</summary>
    Waves,
    /// <summary>Flat leaves laid around the ring.</summary>
    Leaves,
    /// <summary>The ring cut into segments of alternating colours.</summary>
    Stripes,
    /// <summary>Pebbles set on the ring.</summary>
    Studs,
    /// <summary>A thin ring with little stars orbiting above it.</summary>
    Stars,
    /// <summary>Two thin glowing rings.</summary>
    DoubleRing,
    /// <summary>Bubbles of different sizes.</summary>
    Bubbles,
    /// <summary>Ice crystals standing up.</summary>
    Crystals,
    /// <summary>A crown of points with jewels.</summary>
    Crown,
    /// <summary>Square gear teeth.</summary>
    Gear,
    /// <summary>Sharp spikes pointing outwards.</summary>
    Spikes,
}

/// <summary>How a hole skin's model moves.</summary>
public enum SkinMotion
{
    /// <summary>Still.</summary>
    None,
    /// <summary>Turns around the opening.</summary>
    Spin,
    /// <summary>Its pieces swell and shrink in a wave.</summary>
    Pulse,
    /// <summary>Its pieces bob up and down in a wave.</summary>
    Bob,
    /// <summary>Its colours run around the hue circle.</summary>
    Hue,
}
