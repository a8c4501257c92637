namespace Sinkhole.Game.Boss;

/// <summary>The hand-held prop of a giant.</summary>
public enum GiantProp { Club, Hammer, Axe, Sign, Lollipop }
