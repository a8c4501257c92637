using Sinkhole.Engine;
using Sinkhole.Game.Economy;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Rewards;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Flow;

// The two skin shops on the home screen and the trial hole skin of special levels.
public sealed partial class GameManager
{
    /// <summary>The weapon skin shop.</summary>
    public WeaponsShop? weaponShopManager;
    /// <summary>The home-screen buttons of the two shops.</summary>
    public SceneObject? holeSkinShopButton, weaponShopButton;
    /// <summary>The shops were shown on this home screen.</summary>
    public bool canShopShop, canShowWeaponShop;
    /// <summary>The trial skin's pickup on the level (hidden unless offered).</summary>
    public TrialSkin? trialSkin;
    /// <summary>The end-screen popup that offers to keep a trial skin.</summary>
    public TrialSkinClaimPopup? trialSkinPopup;

    void SetShopsVisible(bool holeSkinShop, bool weaponShop)
    {
        holeSkinShopButton?.SetActive(holeSkinShop);
        weaponShopButton?.SetActive(weaponShop);
    }

    void HideShops()
    {
        holeSkinShopButton?.SetActive(false);
        weaponShopButton?.SetActive(false);
        if (shopManager?.IsOpen == true) shopManager.CloseShop();
        if (weaponShopManager?.IsOpen == true) weaponShopManager.CloseShop();
    }

    /// <summary>
    /// Places the trial skin's pickup when it is due: only while the hole-skin shop is shown, on every
    /// f-th level ("I_TRIAL_SKIN_FREQUENCY", 0 read as 1, −1 every level), and once per level when
    /// "B_TRIAL_SKIN_ONCE_PER_LEVEL" holds and a trial skin was already picked up here.
    /// </summary>
    public void SetTrialSkin()
    {
        var item = trialSkin;
        item?.SceneObject.SetActive(false);
        if (!canShopShop || item == null) return;
        var ab = ABTest.instance;
        int f = ab?.trial_skin_frequency ?? 1;
        if (f == 0) f = 1;
        if (f != -1 && LevelNumber % f != 0) return;
        if ((ab?.trial_skin_once_per_level ?? true) && SaveManager.LoadInt(KEY_TRIALSKINLEVEL, -1) != -1) return;
        item.EnableTrialSkin();
    }

    /// <summary>The shop's trial candidate changed: choose again and place the pickup again.</summary>
    public void CheckTrialSkin()
    {
        shopManager!.InitRVSkin();
        if (!started) SetTrialSkin();
    }

    /// <summary>The end screen of an attempt in which a trial skin was worn: first the offer to keep it.</summary>
    public void ShowTrialSkinClaimPopup(int levelNumber, long coinsEarned, float multiplier, bool isWin, int gemsEarned)
        => trialSkinPopup!.Show(levelNumber, coinsEarned, multiplier, isWin, gemsEarned);
}
