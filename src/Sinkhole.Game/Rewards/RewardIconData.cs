using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Rewards;

/// <summary>The icon shown for one kind of reward.</summary>
public sealed record RewardIconData(RewardType type, Sprite? sprite);
