namespace Sinkhole.Engine.UI;

/// <summary>Where a fill starts: an edge for horizontal and vertical fills, an edge's middle for radial fills.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }
