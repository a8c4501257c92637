namespace Sinkhole.Engine.UI;

/// <summary>Where a layout's children sit when they do not fill it.</summary>
public enum LayoutAlign { Start, Center, End }
