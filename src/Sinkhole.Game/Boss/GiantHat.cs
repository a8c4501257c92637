namespace Sinkhole.Game.Boss;

/// <summary>A giant's headwear.</summary>
public enum GiantHat { None, Helmet, Cap, Crown, Horns }
