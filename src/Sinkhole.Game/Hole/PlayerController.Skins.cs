using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Hole;

// The hole skins worn by the level hole (also in the boss fight, which hangs under its visuals) and by the
// hole of the end-of-level phase when there is one.
public sealed partial class PlayerController : IComposed
{
    /// <summary>Resource folder of the skin models.</summary>
    public const string SkinFolder = "HoleSkins/";

    /// <summary>The hole-skin shop: which skin is equipped, its perks and the trial skin.</summary>
    public ShopManager? shop;

    /// <summary>One slot per skin for the hole on the level.</summary>
    public SkinData[] skins = Array.Empty<SkinData>();
    /// <summary>The same skins for the hole of the end-of-level phase.</summary>
    public SkinData[] skins_EOL = Array.Empty<SkinData>();
    /// <summary>Fill renderers of both holes and the mask.</summary>
    public MeshRenderer? holeFillRenderer, holeFillRenderer_EOL, holeMaskRenderer;
    /// <summary>Rim decorations: the default skin's (both holes) and any other skin's.</summary>
    public SceneObject? fillRing_default, fillRing_default_EOL, fillRing_skin;
    /// <summary>Puff shown when a trial skin is put on.</summary>
    public SceneObject? smokePoof;

    /// <summary>Index of the skin worn now (the equipped one, or the trial skin after a pickup).</summary>
    public int WornSkinIndex { get; private set; } = -1;

    /// <inheritdoc />
    public void DeclareNeeds(Needs n) => n.Have(shop, "the hole-skin shop").Have(powerTexts, "the power texts");

    /// <summary>Puts on the equipped hole skin.</summary>
    public void InitPlayerSkin() => WearSkin(shop!.activeItemIndex);

    /// <summary>
    /// Reads the equipped skin's perks: the power perk is kept here, the timer and speed perks go through
    /// the session controller, which replaces a previous skin's bonus instead of stacking it.
    /// </summary>
    public void InitSkinPerks()
    {
        var perks = shop!.FetchActiveSkinPerks();
        powerPerk = perks.powerPerk;
        if (Gm is { } gm)
        {
            gm.UpdateTimerPerk(perks.timerPerk);
            gm.UpdateSpeedPerk(perks.speedPerk);
        }
        else
        {
            timerPerk = perks.timerPerk;
            speedPerk = perks.speedPerk;
        }
    }

    /// <summary>
    /// The hole swallowed the trial skin's pickup: the pickup goes, the hole wears the shop's trial skin for
    /// this attempt and the end screen will offer to keep it.
    /// </summary>
    public void SetTrialSkin(SceneObject skinObject)
    {
        SceneObject.Destroy(skinObject);
        int index = shop!.FetchTrialSkinIndex();
        if (index < 0) return;
        WearSkin(index);
        if (smokePoof != null)
        {
            smokePoof.SetActive(false);
            smokePoof.SetActive(true);
        }
        if (Gm is { } gm) gm.isHoleSkinTrialActive = true;
        RunStats.CountFlow("trialSkin");
    }

    /// <summary>Spawns skin <paramref name="index"/>'s model under its spawn point's parent (not placed); null when it has none.</summary>
    public SceneObject? FetchSkinModel(int index)
    {
        if (index < 0 || index >= skins.Length || skins[index].spawnPoint is not { } sp) return null;
        return LoadSkinModel(sp, place: false);
    }

    void WearSkin(int index)
    {
        foreach (var s in skins) DestroySpawned(s);
        foreach (var s in skins_EOL) DestroySpawned(s);
        if (index < 0 || index >= skins.Length)
        {
            if (skins.Length > 0) Log.Warning($"Hole skin {index} does not exist; wearing the default");
            index = 0;
        }
        WornSkinIndex = index;
        if (index < skins.Length) Spawn(skins[index]);
        if (index < skins_EOL.Length) Spawn(skins_EOL[index]);
        var mat = index < skins.Length ? skins[index].holeMat : null;
        if (mat != null)
        {
            if (holeFillRenderer != null) holeFillRenderer.SharedMaterial = mat;
            if (holeFillRenderer_EOL != null) holeFillRenderer_EOL.SharedMaterial = mat;
        }
        fillRing_default?.SetActive(index == 0);
        fillRing_default_EOL?.SetActive(index == 0);
        fillRing_skin?.SetActive(index != 0);
        if (index < skins.Length && skins[index].rimMat is { } rim && fillRing_skin?.GetComponent<MeshRenderer>() is { } ring)
            ring.SharedMaterial = rim;
    }

    static void DestroySpawned(SkinData s)
    {
        if (s.spawnedSkin != null) SceneObject.Destroy(s.spawnedSkin);
        s.spawnedSkin = null;
    }

    static void Spawn(SkinData s)
    {
        if (s.spawnPoint == null) return;
        s.spawnedSkin = LoadSkinModel(s.spawnPoint, place: true);
        s.spawnedSkin?.SetActive(true);
    }

    static SceneObject? LoadSkinModel(Transform spawnPoint, bool place)
    {
        string path = SkinFolder + spawnPoint.SceneObject.Name;
        var resources = Runtime.Services.Find<Engine.ResourceStore>();
        if (resources == null || !resources.HasTemplate(path))
        {
            Log.Warning($"Hole skin model '{path}' not found");
            return null;
        }
        var model = resources.Instantiate(path, spawnPoint.Parent);
        if (model != null && place)
        {
            model.Transform.LocalPosition = spawnPoint.LocalPosition;
            model.Transform.LocalEulerAngles = spawnPoint.LocalEulerAngles;
        }
        return model;
    }
}
