using Sinkhole.Engine;
using Sinkhole.Game.Levels;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Flow;

// The treasure-chest key lying on some levels, and the chest button's badge once every key is in.
public sealed partial class GameManager
{
    /// <summary>The chest key of this scene (tag "Key"), hidden until a level carries it.</summary>
    public SceneObject? treasureKey;
    /// <summary>Puts the key on a free spot of the level.</summary>
    public TreasureKeyPlacement? treasureKeyPlacement;

    /// <summary>
    /// Places the chest key when the level is due one: the key frequency (0 off, −1 every level, else every
    /// k-th saved level), the chest button shown, no key picked up on this level yet and keys still missing.
    /// With every key held the button's badge shows instead. Never on the tutorial level.
    /// </summary>
    public void SetTreasureKey()
    {
        var key = treasureKey;
        if (key == null || key.IsDestroyed) return;
        key.SetActive(false);
        chestRewardButtonNewTag?.SetActive(false);

        int k = ABTest.instance?.treasure_chest_key_frequency ?? 0;
        if (k == 0) chestRewardButton?.SetActive(false);
        if (chestRewardButton is not { ActiveSelf: true } || isLevel0) return;

        // the badge tells of a full chest on every level that shows its button, not only on key levels
        bool all = chestRewardHandler!.AreAllKeysCollected();
        if (all)
        {
            chestRewardButtonNewTag?.SetActive(true);
            return;
        }
        if (k != -1 && LevelNumber % k != 0) return;
        bool got = SaveManager.LoadInt(KEY_CHESTKEYLEVEL, -1) != -1;
        if (got) return;
        treasureKeyPlacement!.PlaceOnLevel();
        Autoplay.RunStats.CountFlow("keyPlaced");
    }
}
