using Sinkhole.Engine.UI;
using Sinkhole.Game.Rewards;

namespace Sinkhole.Game.RemoteAds;

/// <summary>One sector of the fortune wheel: its picture, caption, prize and weight.</summary>
public sealed class WheelPiece
{
    /// <summary>Picture of the prize.</summary>
    public Sprite? Icon;
    /// <summary>Caption of the sector.</summary>
    public string Label = "";
    /// <summary>Kind of prize.</summary>
    public RewardType rewardType;
    /// <summary>Coins or gems given; for the skin kinds, the skin's index.</summary>
    public int Amount;
    /// <summary>Relative weight; 0 means never picked directly.</summary>
    public float Chance = 100f;
    /// <summary>Position on the wheel (set at start).</summary>
    public int Index;
    /// <summary>Running sum of the chances up to and including this piece (set at start).</summary>
    public double _weight;

    /// <inheritdoc />
    public override string ToString() => $"#{Index} {rewardType} {Amount}";
}
