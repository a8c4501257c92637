using System.Collections;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Services;
using Velmora;

namespace Sinkhole.Game.Rewards;

/// <summary>
/// The treasure chest: keys picked up on levels fill a row of slots; with all of them the chest panel
/// opens and every pick spends a key on the next reward of a freshly shuffled list.
/// </summary>
public sealed class ChestRewardHandler : Component
{
    /// <summary>Save key of the keys held.</summary>
    public string REWARD_CHEST_COLLECTED_KEY_SAVEKEY = "RewardChestCollectedKey";
    /// <summary>Keys needed to open the panel, and chests that can be picked.</summary>
    public int _totalKeyCount = 3;
    /// <summary>Makes a flying key (with a <see cref="Move2DObjectToUI"/>) under the given parent.</summary>
    public Func<Transform?, SceneObject>? _keyTemplate;
    /// <summary>Parent of the flying key; shares its space with the key slots.</summary>
    public Transform? _spawnParent;
    /// <summary>The key row shown while a key flies in; its first child is shaken on refusal.</summary>
    public UiRect? _visualKeyHolder;
    /// <summary>Slots of the key row, left to right.</summary>
    public ChestKey[] _chestKeysWhileCollectingKeys = Array.Empty<ChestKey>();
    /// <summary>Key icons of the chest panel, left to right.</summary>
    public ChestKey[] _chestKeysWhileCollectingRewards = Array.Empty<ChestKey>();
    /// <summary>The chest panel.</summary>
    public Transform? _chestRewardPanel;
    /// <summary>The card inside the panel that scales in (none: the panel alone).</summary>
    public Transform? _chestRewardCard;
    /// <summary>The chests of the panel.</summary>
    public ChestRewardItem[] _chestRewardItems = Array.Empty<ChestRewardItem>();
    /// <summary>The rewards, shuffled at each opening and given in order.</summary>
    public RewardData[] _rewardList = Array.Empty<RewardData>();
    /// <summary>Icon per reward kind (by its number).</summary>
    public Sprite?[] _rewardIconSprites = Array.Empty<Sprite?>();
    /// <summary>Swallows taps while a reward pays out.</summary>
    public SceneObject? _touchBlocker;
    /// <summary>Closes the panel; gone after the first pick.</summary>
    public SceneObject? _closeButton;
    /// <summary>The home-screen chest button (its idle tweens stop when the panel opens).</summary>
    public Component? _collectKeyButton;
    /// <summary>Chests picked since this handler was created.</summary>
    public int _collectedRewardsCount;
    /// <summary>The panel may be opened (cleared when play starts or a key is picked up).</summary>
    public bool canOpenPanel;
    /// <summary>A key was collected in this attempt.</summary>
    public bool _keyCollected;
    /// <summary>Wallets paid into (the session controller's when none).</summary>
    public CurrencyManager? coinWallet, gemWallet;

    /// <summary>Raised for every pick.</summary>
    public event Action<RewardData>? OnCollectReward;

    Vector2 _holderStart;

    /// <summary>Whether the chest panel is showing.</summary>
    public bool IsPanelOpen => _chestRewardPanel?.SceneObject.ActiveSelf ?? false;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        canOpenPanel = true;
        if (_visualKeyHolder != null) _holderStart = _visualKeyHolder.AnchoredPosition;
        RefreshKeyRow();
        OnCollectReward += GrantReward;
    }

    /// <summary>The "held / needed" text on the chest button (none: not shown).</summary>
    public UiLabel? _keyCountText;

    /// <summary>Shows slot i of the key row exactly when i is below the keys held.</summary>
    public void RefreshKeyRow()
    {
        int held = GetCollectedKeys();
        for (int i = 0; i < _chestKeysWhileCollectingKeys.Length; i++) _chestKeysWhileCollectingKeys[i].EnableActiveKey(i < held);
        if (_keyCountText != null) _keyCountText.Text = held + "/" + _totalKeyCount;
    }

    /// <summary>The hole touched a key on the level; the flying key starts where the key was on screen.</summary>
    public void CollectKey(Vector3 position)
    {
        if (_keyCollected) return;
        canOpenPanel = false;
        _keyCollected = true;
        int held = GetCollectedKeys();
        if (held >= _totalKeyCount)
        {
            Log.Info("Collected Max Keys");
            return;
        }
        var holder = _visualKeyHolder;
        if (holder != null) ShowRow(holder);
        int k = Math.Min(_totalKeyCount, held + 1);
        SaveCollectedKeys(k);
        RunStats.CountFlow("keyCollected");
        if (_keyCountText != null) _keyCountText.Text = k + "/" + _totalKeyCount;
        if (k - 1 >= _chestKeysWhileCollectingKeys.Length) return;
        var slot = _chestKeysWhileCollectingKeys[k - 1];
        var target = slot.SceneObject.GetComponent<UiRect>()?.AnchoredPosition ?? new Vector2(slot.Transform.LocalPosition.X, slot.Transform.LocalPosition.Y);

        var key = _keyTemplate?.Invoke(_spawnParent);
        var mover = key?.GetComponent<Move2DObjectToUI>();
        if (key == null || mover == null)
        {
            Log.Warning("ChestRewardHandler: no flying key template; the key lands at once");
            if (key != null) SceneObject.Destroy(key);
            KeyArrived(slot, null);
            return;
        }
        if (StartInSpawnSpace(position) is { } start && key.GetComponent<UiRect>() is { } keyRect) keyRect.AnchoredPosition = start;
        mover.SetSpeed(0.8f);
        mover.SetTarget(new Vector3(target, 0), canBurst: false, () => KeyArrived(slot, key), canRotate: false);
    }

    // the world point's place on screen as an anchored position of a centred child of the spawn parent
    Vector2? StartInSpawnSpace(Vector3 world)
    {
        var cam = Sinkhole.Engine.Rendering.Camera.Main;
        var parent = _spawnParent?.SceneObject.GetComponent<UiRect>();
        var canvas = parent?.Canvas;
        if (cam == null || parent == null || canvas == null || world == Vector3.Zero) return null;
        var s = cam.WorldToScreen(world);
        if (s.Z <= 0) return null;
        var cp = canvas.Mapping.ScreenToCanvas(new Vector2(s.X, s.Y));
        if (!parent.CanvasToLocal(cp, out var local)) return null;
        return local - parent.LocalRect.Center;
    }

    void KeyArrived(ChestKey slot, SceneObject? flyingKey)
    {
        slot.EnableActiveKey(true);
        if (slot._activeKeyIcon is { } icon)
            icon.ScaleTo(1.1f, 0.14f).SetEase(Ease.OutSine).SetLoops(2, LoopKind.Yoyo).SetTarget(icon);
        slot.PlayCollectedParticle();
        if (flyingKey != null) SceneObject.Destroy(flyingKey);
        if (_visualKeyHolder is { } holder) SlideRowAway(holder);
    }

    void ShowRow(UiRect holder)
    {
        Runtime.Tweens.KillTarget(holder);
        holder.AnchoredPosition = _holderStart;
        holder.SceneObject.SetActive(true);
    }

    void SlideRowAway(UiRect holder)
    {
        // the row sits on the left edge, so it leaves over that edge
        holder.MoveAnchoredTo(new Vector2(-350f, holder.AnchoredPosition.Y), 0.5f).SetDelay(2f).SetEase(Ease.InBack).SetTarget(holder)
            .OnComplete(() =>
            {
                holder.SceneObject.SetActive(false);
                holder.AnchoredPosition = _holderStart;
            });
    }

    /// <summary>The home-screen chest button: opens the panel with all keys, else shakes the key row.</summary>
    public void ShowChestRewardPanel()
    {
        if (!canOpenPanel) return;
        var holder = _visualKeyHolder;
        if (_rewardList.Length == 0)
        {
            // nothing to give: the keys stay stored rather than being spent on empty chests
            Log.Error("ChestRewardHandler: the reward list is empty; the chest stays shut");
            return;
        }
        if (GetCollectedKeys() < _totalKeyCount)
        {
            if (holder != null && holder.Transform.ChildCount > 0)
            {
                // the row is hidden on the home screen: bring it in to show which keys are missing
                ShowRow(holder);
                SlideRowAway(holder);
                var first = holder.Transform.GetChild(0);
                Runtime.Tweens.KillTarget(first);
                first.LocalEulerAngles = new Vector3(0, 0, -5f);
                first.LocalRotateTo(new Vector3(0, 0, 5f), 0.05f).SetEase(Ease.Linear).SetLoops(3, LoopKind.Yoyo).SetTarget(first)
                    .OnComplete(() => first.LocalEulerAngles = Vector3.Zero);
            }
            Log.Info("Not enough keys");
            return;
        }
        if (_collectKeyButton != null)
        {
            Runtime.Tweens.KillTarget(_collectKeyButton.Transform);
            _collectKeyButton.Transform.LocalScale = Vector3.One;
            _collectKeyButton.Transform.LocalEulerAngles = Vector3.Zero;
        }
        if (holder == null) { OpenPanel(); return; }
        var t = holder.Transform;
        Runtime.Tweens.Sequence().SetTarget(t)
            .Append(t.ScaleTo(0.9f, 0.05f).SetEase(Ease.Linear))
            .Append(t.ScaleTo(1f, 0.05f).SetEase(Ease.Linear))
            .OnComplete(OpenPanel);
    }

    void OpenPanel()
    {
        if (_chestRewardPanel != null)
        {
            _chestRewardPanel.LocalScale = Vector3.One;
            _chestRewardPanel.SceneObject.SetActive(true);
        }
        if (_chestRewardCard is { } card)
        {
            card.LocalScale = Vector3.Zero;
            card.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).SetTarget(card);
        }
        _closeButton?.SetActive(true);
        int held = GetCollectedKeys();
        for (int i = 0; i < _chestKeysWhileCollectingRewards.Length; i++) _chestKeysWhileCollectingRewards[i].EnableActiveKey(i < held);
        for (int i = 0; i < _chestRewardItems.Length; i++)
        {
            var item = _chestRewardItems[i];
            if (_collectedRewardsCount == 0) item.ResetItem();
            int index = i;
            item.WireClick(() => GiveRewardOnClick(index));
        }
        _rewardList.Shuffle();
        RunStats.CountFlow("chestOpened");
    }

    /// <summary>Closes the panel without picking; the keys left stay stored.</summary>
    public void CloseChestRewardPanel() => _chestRewardPanel?.SceneObject.SetActive(false);

    /// <summary>Chest <paramref name="index"/> was picked: spends a key on the next reward.</summary>
    public void GiveRewardOnClick(int index)
    {
        if (_collectedRewardsCount >= _totalKeyCount)
        {
            Log.Info("Not enough keys");
            return;
        }
        if (_rewardList.Length == 0)
        {
            Log.Error("ChestRewardHandler: the reward list is empty; nothing to give");
            return;
        }
        if (index < 0 || index >= _chestRewardItems.Length)
        {
            Log.Warning($"ChestRewardHandler: there is no chest {index}");
            return;
        }
        _closeButton?.SetActive(false);
        _touchBlocker?.SetActive(true);
        GameManager.gm?.chestRewardButtonNewTag?.SetActive(false);

        // a list shorter than the keys starts over, so every key spent opens a chest with a reward
        var reward = _rewardList[_collectedRewardsCount % _rewardList.Length];
        int type = (int)reward.rewardType;
        _chestRewardItems[index].ShowRewardData(reward, type >= 0 && type < _rewardIconSprites.Length ? _rewardIconSprites[type] : null);

        HideFromRight(_chestKeysWhileCollectingRewards, _collectedRewardsCount);
        HideFromRight(_chestKeysWhileCollectingKeys, _collectedRewardsCount);

        _collectedRewardsCount++;
        SaveCollectedKeys(_totalKeyCount - _collectedRewardsCount);
        if (_keyCountText != null) _keyCountText.Text = GetCollectedKeys() + "/" + _totalKeyCount;
        OnCollectReward?.Invoke(reward);
        Log.Info(string.Format("{0} Chest opened with reward type {1} of amount {2}", index, reward.rewardType, reward.rewardAmount));
    }

    static void HideFromRight(ChestKey[] keys, int n)
    {
        int i = keys.Length - 1 - n;
        if (i >= 0 && i < keys.Length) keys[i].EnableActiveKey(false);
    }

    /// <summary>Pays a pick; closes the panel a moment after the last one.</summary>
    public void GrantReward(RewardData data)
    {
        RewardGrant.Pay(data, "TreasureChest", coinWallet, gemWallet);
        StartRoutine(AfterGrant());
    }

    IEnumerator AfterGrant()
    {
        yield return Wait.Seconds(1f);
        _touchBlocker?.SetActive(false);
        if (_collectedRewardsCount < _totalKeyCount || _chestRewardPanel == null) yield break;
        var panel = _chestRewardPanel;
        panel.ScaleTo(0f, 0.15f).SetEase(Ease.InBack).SetTarget(panel).OnComplete(() =>
        {
            panel.SceneObject.SetActive(false);
            panel.LocalScale = Vector3.One;
        });
    }

    /// <summary>All keys are held.</summary>
    public bool AreAllKeysCollected() => GetCollectedKeys() >= _totalKeyCount;

    /// <summary>Keys held, between 0 and the total.</summary>
    public int GetCollectedKeys() => Math.Clamp(SaveManager.LoadInt(REWARD_CHEST_COLLECTED_KEY_SAVEKEY, 0), 0, _totalKeyCount);

    /// <summary>Stores the keys held.</summary>
    public void SaveCollectedKeys(int value) => SaveManager.SaveInt(REWARD_CHEST_COLLECTED_KEY_SAVEKEY, Math.Clamp(value, 0, _totalKeyCount));

    /// <summary>Sets every chest button's interactable flag.</summary>
    public void EnableRewardItemButtons(bool value)
    {
        foreach (var item in _chestRewardItems)
            if (item.button != null) item.button.Interactable = value;
    }
}
