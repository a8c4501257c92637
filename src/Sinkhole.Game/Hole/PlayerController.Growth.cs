using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Hole;

// The hole's size: its starting size, the power each size-up needs, what a size-up changes, the size
// upgrade bought on the home screen and the range queries that depend on the size.
public sealed partial class PlayerController
{
    /// <summary>Its local scale is the hole's visible size.</summary>
    public Transform? visuals;
    /// <summary>The size the hole is growing to.</summary>
    public float scale = 0.12f;
    /// <summary>Pull radius.</summary>
    public float overlapSphereRadius = 0.12f / 2.3f;
    /// <summary>Hole level, from 1.</summary>
    public int holeLevel = 1;
    /// <summary>Sphere trigger in the pit below the opening.</summary>
    public SphereCollider? detector;
    /// <summary>The box colliders around the opening.</summary>
    public readonly List<BoxCollider> colliders = new();
    /// <summary>The shaft's walls: thin boxes whose inner faces sit on the rim, from the ground down.</summary>
    public readonly List<BoxCollider> shaftWalls = new();
    /// <summary>Radial thickness of a shaft wall.</summary>
    public const float ShaftWallThickness = 0.05f;
    /// <summary>
    /// How far the rim's ground reaches past the opening for a hole of size <paramref name="size"/>. Items the
    /// hole has switched to physics rest on it; beyond half of it they stand on the level's ground again.
    /// The rim's boxes stay this small so a move of the hole touches only the items near it.
    /// </summary>
    public static float RimReach(float size) => 1f + size;
    float _rimSize = 0.12f;
    /// <summary>Size-up label (a canvas group with one child text).</summary>
    public SceneObject? sizeUpText;
    /// <summary>Effect played by the size upgrade.</summary>
    public SceneObject? sizeUpVFX;
    /// <summary>Effect played by the power upgrade.</summary>
    public SceneObject? powerUpVFX;
    /// <summary>Size-up ring fills (the default skin's and the others').</summary>
    public UiImage? playerFill, playerFill_skin;
    /// <summary>The last ring remainder.</summary>
    public float tempPlayerMul = 1f;
    /// <summary>The size upgrade's level (1 without the upgrade button).</summary>
    public static int SizeUpgradeLevel() => GameManager.gm?.sizeUpgrade?.GetLevel() ?? 1;

    Vector3 _sizeUpTextRestPos, _sizeUpTextRestScale = Vector3.One;
    bool _sizeUpTextRestKnown;

    /// <summary>Sets the pull radius, the detector and the rim boxes for a size.</summary>
    public void SetDerived(float s)
    {
        overlapSphereRadius = s / 2.3f;
        if (detector != null)
        {
            detector.Center = new Vector3(0f, -1f - 0.5f * s, 0f);
            detector.Radius = 0.5f * s;
        }
        _rimSize = s;
        if (colliders.Count > 0)
        {
            // each box's inner face is one side of the polygon around the opening; together they cover the
            // ring out to the reach (the sides widened by a fifth so the corners overlap)
            float r = 0.5f * s, reach = RimReach(s);
            float side = 2f * (r + reach) * MathF.Tan(MathF.PI / colliders.Count) * 1.2f;
            for (int i = 0; i < colliders.Count; i++)
            {
                var box = colliders[i];
                var c = box.Center;
                float len = c.Length();
                var dir = len < 0.00001f ? Vector3.UnitZ : c / len;
                box.Size = new Vector3(side, box.Size.Y, reach);
                box.Center = dir * (r + 0.5f * reach);
            }
        }
        if (shaftWalls.Count > 0)
        {
            float r = 0.5f * s, t = ShaftWallThickness;
            float side = 2f * (r + t) * MathF.Tan(MathF.PI / shaftWalls.Count) * 1.15f;
            for (int i = 0; i < shaftWalls.Count; i++)
            {
                var w = shaftWalls[i];
                w.Size = new Vector3(side, w.Size.Y > 1.5f ? w.Size.Y : 3f, t);
                w.Center = new Vector3(0f, 0f, r + t * 0.5f);
            }
        }
    }

    /// <summary>The starting size of the attempt (from the size upgrade).</summary>
    public void SetInitialScale(float scaleValue)
    {
        var gm = GameManager.gm;
        speed *= gm?.holeSpeed ?? 1.3f;
        if (visuals != null)
        {
            Runtime.Tweens.KillTarget(visuals);
            visuals.LocalScale = new Vector3(scaleValue);
        }
        scale = scaleValue;
        GameManager.gm?.weaponSizeChecker?.CheckWeaponStatus(scaleValue);
        SetDerived(scaleValue);
        var table = GameManager.upgradeScales;
        foreach (var t in table)
        {
            if (scaleValue >= t)
            {
                holeLevel++;
                speed += 0.1f;
                gm?.cam?.InstantZoomOut(false);
            }
        }
        if (table.Count > 0 && scaleValue > table[^1] && gm != null)
        {
            int counter = 0;
            int current = SizeUpgradeLevel();
            for (int lvl = 1; lvl <= current - 1; lvl++)
            {
                if (gm.SizeUpgradeValueAt(lvl) <= table[^1]) continue;
                if (counter == 4)
                {
                    holeLevel++;
                    speed += 0.1f;
                    gm.cam?.InstantZoomOut(true);
                    counter = 0;
                }
                else counter++;
            }
        }
    }

    /// <summary>After each scored weapon: fills the size-up ring and sizes up past the requirement.</summary>
    public void CheckSize()
    {
        var gm = GameManager.gm;
        if (gm == null) return;
        float req;
        var table = gm.upgradeRequirement;
        if (holeLevel <= table.Length)
        {
            req = table[Math.Max(0, holeLevel - 1)];
            FillRings(req);
            if (!(_playerPower > req)) return;
            gm.playerHoleSizeUpThreshold = req + 150f;
        }
        else
        {
            req = gm.playerHoleSizeUpThreshold;
            FillRings(req);
            if (!(_playerPower > req)) return;
            int index = gm.attempt.LevelIndex;
            gm.playerHoleSizeUpThreshold = index + 1 > 7 ? req + 10f : req + 100f;
        }
        if (playerFill != null) { Runtime.Tweens.KillTarget(playerFill); playerFill.FillAmount = 0f; }
        if (playerFill_skin != null) { Runtime.Tweens.KillTarget(playerFill_skin); playerFill_skin.FillAmount = 0f; }
        _playerPower = 1f;
        speed += 0.1f;
        RefreshScale(true);
    }

    void FillRings(float req)
    {
        tempPlayerMul = req == 0 ? 0f : _playerPower % req;
        float to = req == 0 ? 0f : Math.Clamp(tempPlayerMul / req, 0f, 1f);
        TweenFill(playerFill, to);
        TweenFill(playerFill_skin, to);
    }

    static void TweenFill(UiImage? img, float to)
    {
        if (img == null) return;
        Runtime.Tweens.KillTarget(img);
        Runtime.Tweens.Float(img, static i => i.FillAmount, static (i, v) => i.FillAmount = v, to, 0.1f).SetEase(Ease.Linear).SetTarget(img);
    }

    /// <summary>Applies <see cref="scale"/>; with <paramref name="sizeUpFlag"/> it first performs a size-up.</summary>
    public void RefreshScale(bool sizeUpFlag)
    {
        var gm = GameManager.gm;
        bool boosted = false;
        float current = visuals?.LocalScale.X ?? scale;
        if (sizeUpFlag)
        {
            var table = GameManager.upgradeScales;
            if (holeLevel > table.Count)
            {
                if (scale < current) scale = current;
                scale += GameManager.sizeUpScale;
                boosted = true;
            }
            else
            {
                while (true)
                {
                    scale = table[holeLevel - 1];
                    if (scale < current && holeLevel < table.Count) holeLevel++;
                    else break;
                }
                if (scale < current) scale = current;
                if (holeLevel > 2 && gm?.timerTransform is { } timer && timer.Transform.ChildCount > 0)
                {
                    var child = timer.Transform.GetChild(0);
                    child.ScaleTo(child.LocalScale / 1.25f, 0.1f).SetEase(Ease.Linear);
                }
            }
            overlapSphereRadius = scale / 2.3f;
            holeLevel++;
            if (sizeUpText != null) { sizeUpText.SetActive(true); AnimateSizeUpText(); }
            AudioManager.instance?.PlayAudio(AudioType.SizeUp);
        }
        ScaleVisualsTo(scale);
        gm?.weaponSizeChecker?.CheckWeaponStatus(scale);
        SetDerived(scale);
        if (sizeUpFlag && gm is { isGameplayDone: false }) gm.cam?.ZoomOut(false, boosted);
    }

    void ScaleVisualsTo(float s)
    {
        if (visuals == null) return;
        if (Math.Abs(visuals.LocalScale.X - s) < 1e-6f) return;
        visuals.ScaleTo(s, 0.1f).SetEase(Ease.Linear);
    }

    /// <summary>The size upgrade bought on the home screen.</summary>
    public void UpgradeScale()
    {
        var gm = GameManager.gm;
        float next = gm?.SizeUpgradeCurrentValue() ?? scale;
        float old = visuals?.LocalScale.X ?? scale;
        scale = next;
        ScaleVisualsTo(next);
        gm?.weaponSizeChecker?.CheckWeaponStatus(next);
        PlayEffectCopy(sizeUpVFX);
        SetDerived(next);
        foreach (var t in GameManager.upgradeScales)
        {
            if (old < t && t <= next)
            {
                holeLevel++;
                speed += 0.1f;
                gm?.cam?.ZoomOut(false, false);
            }
        }
        int level = SizeUpgradeLevel();
        if (next > GameManager.upgradeScales[^1] && level % 5 == 0)
        {
            holeLevel++;
            speed += 0.1f;
            gm?.cam?.ZoomOut(false, true);
        }
        AudioManager.instance?.PlayAudio(AudioType.Upgrade_Size);
        GameServices.Design("Upgrade:Level_" + (gm?.visualLevelNumber ?? 1) + ":Attempt_" + SaveManager.LoadInt(GameManager.KEY_LEVELATTEMPTS, 1)
            + ":Size:UpgradeLevel_" + level);
    }

    /// <summary>The power upgrade's visual and sound (the bonus itself is applied by the upgrade).</summary>
    public void PowerUpgrade()
    {
        PlayEffectCopy(powerUpVFX);
        AudioManager.instance?.PlayAudio(AudioType.Upgrade_Power);
    }

    void PlayEffectCopy(SceneObject? template)
    {
        if (template == null) return;
        var parent = template.Transform.Parent;
        template.SetActive(false);
        template.SetActive(true);
    }

    /// <summary>Plays the size-up label: rises, pops in and fades out.</summary>
    public void AnimateSizeUpText()
    {
        if (sizeUpText == null) return;
        var root = sizeUpText.Transform;
        var child = root.ChildCount > 0 ? root.GetChild(0) : null;
        var rect = root.SceneObject.GetComponent<UiRect>();
        var childRect = child?.SceneObject.GetComponent<UiRect>();
        var group = root.SceneObject.GetComponent<CanvasGroup>();
        if (!_sizeUpTextRestKnown)
        {
            _sizeUpTextRestKnown = true;
            _sizeUpTextRestPos = new Vector3(childRect?.AnchoredPosition ?? Vector2.Zero, 0f);
            _sizeUpTextRestScale = root.LocalScale;
        }
        Runtime.Tweens.KillTarget(root);
        var seq = Runtime.Tweens.Sequence().SetTarget(root);
        if (childRect != null)
        {
            var rest = new Vector2(_sizeUpTextRestPos.X, _sizeUpTextRestPos.Y);
            childRect.AnchoredPosition = rest + new Vector2(0f, -80f);
            seq.Join(Runtime.Tweens.Vector2(() => childRect.AnchoredPosition, v => childRect.AnchoredPosition = v, rest, 1.1f).SetEase(Ease.Linear));
        }
        root.LocalScale = Vector3.Zero;
        seq.Join(root.ScaleTo(_sizeUpTextRestScale, 0.2f).SetEase(Ease.OutBack));
        if (group != null)
        {
            group.Alpha = 0f;
            seq.Join(Runtime.Tweens.Float(() => group.Alpha, a => group.Alpha = a, 1f, 0.5f).SetEase(Ease.OutQuad));
            // fades out right after its 0.5 s fade-in, gone by 1 s
            seq.Insert(0.5f, Runtime.Tweens.Float(() => group.Alpha, a => group.Alpha = a, 0f, 0.5f).SetEase(Ease.InQuad));
        }
    }

    // ---- range queries ----

    /// <summary>Registered items whose horizontal distance from the hole lies in the ring (both bounds included).</summary>
    public ItemRing GetAllItemsBetweenRange(float closer, float further, bool reduceClosePoint)
    {
        var p = Transform.Position;
        return new ItemRing(new Vector2(p.X, p.Z), closer, further, reduceClosePoint, isMagnetActive ? 0f : _distanceCheckBuffer);
    }

    /// <summary>Registered items within <paramref name="range"/> of the hole.</summary>
    public ItemRing GetAllItemsInRange(float range) => GetAllItemsBetweenRange(0, range, false);

    /// <summary>Rebuilds the pull list and switches its items' physics on (every 0.05 s).</summary>
    public void UpdateSuckableItemsState()
    {
        if (IsAttemptOver) return;
        victims.Clear();
        foreach (var item in GetAllItemsBetweenRange(0, overlapSphereRadius, false))
        {
            item.SetPhysicsEnabled();
            victims.Add(item);
        }
        SettleStrays();
        DiscardFallen();
    }

    // Items switched to physics that the hole left behind must not outrun the rim's ground: past half its
    // reach they go back to the level's ground, and come back to the rim's side before the hole reaches them.
    void SettleStrays()
    {
        var centre = Transform.Position;
        float r = 0.5f * _rimSize, reach = RimReach(_rimSize);
        float leave = r + 0.5f * reach, rejoin = r + 0.4f * reach;
        var all = SuckableItem.Instances;
        for (int i = 0; i < all.Count; i++)
        {
            var item = all[i];
            var rb = item.Rigidbody;
            if (!item.PhysicsEnabled || rb == null) continue;
            var p = rb.Position;
            if (p.Y < -0.01f) continue; // on its way down the pit
            float dx = p.X - centre.X, dz = p.Z - centre.Z, d2 = dx * dx + dz * dz;
            if (item.OnRim && d2 > leave * leave) item.SetOnRim(false);
            else if (!item.OnRim && d2 < rejoin * rejoin) item.SetOnRim(true);
        }
    }

    // Whatever fell past the pit would keep falling (and costing physics time) for ever: a plain object is
    // switched off; a weapon that slipped past the detector is scored and swallowed as if it had gone through.
    void DiscardFallen()
    {
        float depth = -DiscardDepth - scale;
        var all = SuckableItem.Instances;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (i >= all.Count) continue;
            var item = all[i];
            var rb = item.Rigidbody;
            if (!item.PhysicsEnabled || rb == null || rb.Position.Y > depth) continue;
            victims.Remove(item);
            if (item.SceneObject.Tag is "SkinTrial" or "Key" || item.Weapon != null)
            {
                if (item.Colliders.Length > 0)
                {
                    PitEnter(item.Colliders[0]);
                    PitExit(item.Colliders[0]);
                }
                if (item.IsActiveAndEnabled && item.Weapon != null) item.SceneObject.SetActive(false);
                continue;
            }
            item.SceneObject.SetActive(false);
        }
    }

    /// <summary>Rebuilds the magnet list while the magnet is on (every 0.05 s).</summary>
    public void UpdateSuckableItemMagnetList()
    {
        if (!isMagnetActive || IsAttemptOver) return;
        magnetizedItems.Clear();
        float h = magnetAttractionPoint?.Position.Y ?? Transform.Position.Y;
        magnetRangeFactor = GetMagnetRangeFactor();
        float size = visuals?.LocalScale.X ?? scale;
        foreach (var item in GetAllItemsBetweenRange(overlapSphereRadius, overlapSphereRadius + magnetRangeFactor, true))
        {
            if (item.Weapon != null && item.Weapon.minHoleSizeForMagnet > size) continue;
            item.SetPhysicsEnabled();
            if (item.Rigidbody!.Position.Y < h - 0.01f) continue;
            magnetizedItems.Add(item);
        }
    }

    /// <summary>The magnet ring's width for the hole's size.</summary>
    public float GetMagnetRangeFactor() => magnetBasePercent * (visuals?.LocalScale.X ?? scale);

    /// <summary>Sets the magnet's base percent (5/7).</summary>
    public void CalculateMagnetRangeFactor() => magnetBasePercent = 0.71428573f;
}
