namespace Sinkhole.Engine.UI;

/// <summary>Where a label's lines sit in its rectangle vertically.</summary>
public enum VerticalAlign { Top, Middle, Bottom }
