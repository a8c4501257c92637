using System.Collections;
using System.Globalization;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Content.Tables;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Flow;

/// <summary>
/// The looping demonstration on the first tutorial panel: a small hole slides under a row of weapons and
/// swallows them one by one while a counter fills with a floating "+1" each and a "+3" for the last, then the
/// scene resets and plays again. Drawn in the panel's own units (<see cref="UnitsPerMetre"/> per world unit).
/// </summary>
public sealed class Tutorial : Component, Scenes.IComposed
{
    /// <summary>Panel units per world unit of the demonstration's layout.</summary>
    public const float UnitsPerMetre = 1000f;
    /// <summary>Where the hole slides to, in world units.</summary>
    public const float SlideTo = -0.4f;
    /// <summary>Half the opening's width: a weapon this close over the hole falls in.</summary>
    public const float CatchRadius = 0.045f;

    public UiRect? hole;
    /// <summary>The demonstration weapons, left of the hole.</summary>
    public UiRect[] weapons = Array.Empty<UiRect>();
    /// <summary>Template of the floating text; its own text ("+1") is shown for ordinary pickups.</summary>
    public UiLabel? textVFX;
    public UiSlider? progressBar;
    public UiLabel? progressBarText;

    (Vector2 Position, Vector3 Euler)[] _weaponTransforms = Array.Empty<(Vector2, Vector3)>();
    bool[] _falling = Array.Empty<bool>();
    /// <summary>Pickups in the current round.</summary>
    public int index;
    public bool canSpawn = true;
    Routine? _loop;
    Tween? _bar;
    bool _iconsLoaded, _started;

    /// <summary>Rounds played since the demonstration was shown (tests and screenshots read it).</summary>
    public int Rounds { get; private set; }

    public void DeclareNeeds(Scenes.Needs n)
    {
        n.Have(hole, "the demonstration hole").Have(textVFX, "the floating text template")
         .Have(progressBar, "the counter bar").Have(progressBarText, "the counter text");
        if (weapons.Length == 0) n.Have(null, "the demonstration weapons");
    }

    protected override void OnStarted()
    {
        // the toy-look icons, when the level set-up has made them
        var set = Runtime.Resources.Load<SpriteSet>(WeaponSpriteSets.Default.Name);
        _iconsLoaded = set != null;
        if (set != null)
            for (int i = 0; i < weapons.Length; i++)
                if (weapons[i].SceneObject.GetComponent<UiImage>() is { } img && set[1 + Math.Min(i, 1)] is { } s) { img.Sprite = s; img.Color = Color4.White; }
        _started = true;
        ShowTutorial();
    }

    protected override void OnEnabled() { if (_started) ShowTutorial(); }

    protected override void OnDisabled()
    {
        _loop?.Stop();
        _loop = null;
    }

    protected override void OnDestroyed()
    {
        if (_iconsLoaded) Runtime.Resources.Release(WeaponSpriteSets.Default.Name);
    }

    /// <summary>Starts (or restarts) the demonstration loop.</summary>
    public void ShowTutorial()
    {
        _loop?.Stop();
        if (_weaponTransforms.Length != weapons.Length)
        {
            _weaponTransforms = weapons.Select(w => (w.AnchoredPosition, w.Transform.LocalEulerAngles)).ToArray();
            _falling = new bool[weapons.Length];
        }
        _loop = StartRoutine(Loop());
    }

    IEnumerator Loop()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            for (int i = 0; i < weapons.Length; i++) _weaponTransforms[i] = (weapons[i].AnchoredPosition, weapons[i].Transform.LocalEulerAngles);
            var h = hole!;
            h.MoveAnchoredTo(new Vector2(SlideTo * UnitsPerMetre, h.AnchoredPosition.Y), 1.5f).SetEase(Ease.InOutSine).SetTarget(h);
            yield return Wait.Seconds(2.5f);
            ResetScene();
            Rounds++;
            yield return null;
        }
    }

    void ResetScene()
    {
        var h = hole!;
        Runtime.Tweens.KillTarget(h);
        h.AnchoredPosition = new Vector2(0f, h.AnchoredPosition.Y);
        for (int i = 0; i < weapons.Length; i++)
        {
            var w = weapons[i];
            Runtime.Tweens.KillTarget(w);
            Runtime.Tweens.KillTarget(w.Transform);
            _falling[i] = false;
            w.AnchoredPosition = _weaponTransforms[i].Position;
            w.Transform.LocalEulerAngles = _weaponTransforms[i].Euler;
            w.Transform.LocalScale = Vector3.One;
        }
        _bar?.Kill();
        progressBarText!.Text = "0";
        progressBar!.Value = 0f;
    }

    protected override void OnUpdate()
    {
        if (hole == null) return;
        float hx = hole.AnchoredPosition.X;
        for (int i = 0; i < weapons.Length; i++)
        {
            if (_falling[i]) continue;
            if (MathF.Abs(weapons[i].AnchoredPosition.X - hx) > CatchRadius * UnitsPerMetre) continue;
            Collected(i);
        }
    }

    // the weapon over the opening drops in; one floating text per pickup, never two in the same instant
    void Collected(int i)
    {
        _falling[i] = true;
        var w = weapons[i];
        var pos = w.AnchoredPosition;
        w.MoveAnchoredTo(new Vector2(hole!.AnchoredPosition.X, pos.Y - 70f), 0.35f).SetEase(Ease.InQuad).SetTarget(w);
        w.Transform.ScaleTo(0.2f, 0.35f).SetEase(Ease.InQuad).SetTarget(w.Transform);
        if (!canSpawn) return;
        canSpawn = false;
        Schedule("SpawnText", 0.15f, SpawnText);
        Schedule("CanSpawn", 0.1f, () => canSpawn = true);
    }

    /// <summary>One floating text and the counter's step (the last weapon of a round counts 3).</summary>
    public void SpawnText()
    {
        index++;
        var template = textVFX!;
        var parent = template.Transform.Parent!;
        var copy = new SceneObject("TextVFX", parent) { Layer = template.SceneObject.Layer };
        var rect = copy.AddComponent<UiRect>();
        var tr = template.SceneObject.GetComponent<UiRect>()!;
        rect.Place(tr.AnchorMin, tr.AnchoredPosition, tr.SizeDelta);
        var label = copy.AddComponent<UiLabel>();
        label.FontSize = template.FontSize;
        label.Bold = true;
        label.Color = template.Color;
        label.UseCounterFont = true;
        float step;
        if (index == weapons.Length)
        {
            label.Text = "+3";
            index = 0;
            step = 3f;
        }
        else
        {
            label.Text = template.Text;
            step = 1f;
        }
        var bar = progressBar!;
        float target = bar.Value + step;
        _bar?.Kill();
        var tween = Runtime.Tweens.Float(() => bar.Value, v => bar.Value = v, target, 0.1f).SetTarget(bar);
        progressBarText!.Text = ((int)MathF.Ceiling(target - 1e-4f)).ToString(CultureInfo.InvariantCulture);
        if (step == 3f) tween.SetEase(Ease.Linear);
        _bar = tween;
        rect.MoveAnchoredTo(tr.AnchoredPosition + new Vector2(0, 110), 0.9f).SetEase(Ease.OutQuad);
        label.FadeTo(0f, 0.6f).SetDelay(1.2f);
        Schedule("RemoveText" + copy.GetHashCode().ToString(CultureInfo.InvariantCulture), 2f, () => { if (!copy.IsDestroyed) SceneObject.Destroy(copy); });
    }

    // ---- building ----

    /// <summary>Builds the demonstration (ground strip, hole, three weapons, counter bar) under <paramref name="parent"/>.</summary>
    public static Tutorial Build(SceneObject parent, Vector2 position)
    {
        var root = Rect(parent, "TutorialDemo", Center, position, new Vector2(760, 330));
        Card(root, "Ground", Center, new Vector2(0, -40), new Vector2(760, 230), Scenes.WorldSetup.TutorialGround, 36f);
        var demo = root.AddComponent<Tutorial>();

        // the hole on the right; the row of weapons to its left, swept as it slides (the stage is shifted so the
        // slide stays on the strip)
        var stage = Rect(root, "Stage", Center, new Vector2(-SlideTo * UnitsPerMetre * 0.5f, 0), new Vector2(10, 10));
        var holeRect = Rect(stage, "Hole", Center, new Vector2(0, -40), new Vector2(100, 60));
        Image(holeRect, "Rim", Center, Vector2.Zero, new Vector2(100, 60), Color4.Hex("#56CCF2"), UiArt.Circle);
        Image(holeRect, "Pit", Center, Vector2.Zero, new Vector2(86, 48), Color4.Hex("#14121C"), UiArt.Circle);
        demo.hole = holeRect.GetComponent<UiRect>();

        var list = new List<UiRect>();
        float[] xs = { -0.12f, -0.22f, -0.32f };
        foreach (float x in xs)
        {
            var w = Image(stage, "Weapon" + list.Count, Center, new Vector2(x * UnitsPerMetre, -20), new Vector2(96), Gold, UiArt.Pill);
            w.Transform.LocalEulerAngles = new Vector3(0, 0, 90f);
            list.Add(w.Rect);
        }
        demo.weapons = list.ToArray();
        // the hole is drawn over the weapons that dropped into it
        demo.hole.Transform.SetAsLastSibling();

        var bar = Bar(root, "Counter", Top, new Vector2(0, -14), new Vector2(520, 40), new Color4(0.1f, 0.12f, 0.2f, 0.7f), Red);
        bar.MinValue = 0;
        bar.MaxValue = list.Count - 1 + 3; // one per pickup, three for the last
        bar.Value = 0;
        demo.progressBar = bar;
        demo.progressBarText = Label(bar.SceneObject, "Value", "0", Center, Vector2.Zero, new Vector2(300, 40), 34f);
        demo.progressBarText.UseCounterFont = true;

        var fx = Label(root, "TextVFX", "+1", Center, new Vector2(0, 40), new Vector2(200, 80), 58f, Gold);
        fx.SceneObject.SetActive(false);
        demo.textVFX = fx;
        return demo;
    }
}
