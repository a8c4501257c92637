namespace Sinkhole.Engine.UI;

/// <summary>How an image shows only part of itself by <see cref="UiImage.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>The whole image.</summary>
    None,
    /// <summary>A strip growing from the left or right edge.</summary>
    Horizontal,
    /// <summary>A strip growing from the bottom or top edge.</summary>
    Vertical,
    /// <summary>A pie sweeping around the centre from one edge's middle (timers, rings).</summary>
    Radial360,
}
