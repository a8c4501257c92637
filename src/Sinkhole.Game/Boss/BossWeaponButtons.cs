/*
 * Shows a fight button for each weapon type the attempt still has and passes presses and releases
 * to the BossBattle. Build creates the buttons hidden, in the order of WeaponKinds.All, and that
 * index also addresses the count labels, the attempt's WeaponCounts and FireWeapon. The attempt
 * must be assigned before EnableWeaponsButtons, which reads the counts, lays out the buttons in
 * use and pops them in; HideWeaponsButtons shrinks them away again.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Boss;

/// <summary>
/// The fight's row of weapon buttons: one per type with its count, hold to fire, and a spent overlay (the
/// button's fifth child). The counts are the attempt's weapon tallies.
/// </summary>
public sealed class BossWeaponButtons : Component, IBossWeaponPanel, IComposed
{
    /// <summary>Buttons by weapon type.</summary>
    public readonly List<UiButton> buttons = new();
    /// <summary>Count labels by weapon type.</summary>
    public readonly List<UiLabel> counts = new();
    /// <summary>The attempt whose weapon tallies the buttons show.</summary>
    public AttemptState? attempt;

    /// <inheritdoc />
    public void DeclareNeeds(Needs n) => n.Have(attempt, "the attempt state");

    /// <summary>Builds the row under <paramref name="parent"/>, wired to <paramref name="battle"/>.</summary>
    public static BossWeaponButtons Build(SceneObject parent, BossBattle battle)
    {
        var root = UiBuild.Rect(parent, "BossWeaponButtons", UiBuild.Bottom, new Vector2(0, 330), new Vector2(1040, 420));
        var panel = root.AddComponent<BossWeaponButtons>();
        for (int i = 0; i < WeaponKinds.All.Count; i++)
        {
            // Copies the index for the press handler. A lambda capturing i itself would see its
            // final value, so every button would fire with an index past the last weapon.
            int type = i;
            var info = WeaponKinds.All[i];
            var color = Content.Models.WeaponModels.PaletteOf(info.Type, Content.Models.ModelLook.Default).Main;
            var b = UiBuild.Button(root, "Weapon_" + info.Type, "", UiBuild.Center, Vector2.Zero, new Vector2(180, 180), UiBuild.Dark.WithAlpha(0.85f));
            var o = b.SceneObject;
            UiBuild.Image(o, "Icon", UiBuild.Center, new Vector2(0, 18), new Vector2(96), color, Content.Art.UiArt.Circle);
            Services.Loc.Bind(UiBuild.Label(o, "Name", "", UiBuild.Top, new Vector2(0, -14), new Vector2(176, 40), 24f), () => Services.Loc.Upper("Weapon_" + info.Type));
            var count = UiBuild.Label(o, "Count", "0", UiBuild.Bottom, new Vector2(0, 30), new Vector2(170, 50), 40f, UiBuild.Gold);
            count.UseCounterFont = true;
            UiBuild.LocLabel(o, "Hold", "Hold", UiBuild.Center, new Vector2(0, 18), new Vector2(170, 40), 26f);
            // Must stay the fifth child, because ShowSpent finds it by child index 4; a child
            // added before it would shift that index.
            var spent = UiBuild.Image(o, "Spent", UiBuild.Center, Vector2.Zero, new Vector2(180), new Color4(0.1f, 0.1f, 0.12f, 0.7f));
            spent.CornerRadius = 48f;
            UiDecoration.On(spent.SceneObject, "dims a spent button over its texts");
            spent.SceneObject.SetActive(false);
            b.Pressed += () => battle.FireWeapon(type);
            b.Released += battle.OnWeaponUp;
            o.SetActive(false);
            panel.buttons.Add(b);
            panel.counts.Add(count);
        }
        return panel;
    }

    /// <inheritdoc />
    public void EnableWeaponsButtons()
    {
        var c = attempt!.WeaponCounts;
        var shown = new List<UiButton>();
        for (int i = 0; i < buttons.Count; i++)
        {
            // A type beyond the end of the counts array is treated as having none left.
            bool has = i < c.Length && c[i] > 0;
            buttons[i].SceneObject.SetActive(has);
            buttons[i].Interactable = true;
            if (has) { shown.Add(buttons[i]); SetCount(i, c[i]); }
        }
        // up to five a row, centred, two rows
        for (int k = 0; k < shown.Count; k++)
        {
            // With 7 buttons, k = 6 gives row 1, inRow 2 and col 1, so x = (1 - 0.5) * 200 = 100
            // and y = 100 - 200 = -100.
            int row = k / 5, inRow = Math.Min(5, shown.Count - row * 5), col = k % 5;
            var r = shown[k].SceneObject.GetComponent<UiRect>()!;
            r.AnchoredPosition = new Vector2((col - (inRow - 1) / 2f) * 200f, 100f - row * 200f);
            r.Scale = Vector2.Zero;
            // Each button starts 0.05 seconds after the one before. The rect is set as the tween's
            // target so that hiding can cancel it.
            Runtime.Tweens.Vector2(() => r.Scale, v => r.Scale = v, Vector2.One, 0.25f).SetDelay(0.05f * k).SetEase(Ease.OutBack).SetTarget(r);
        }
    }

    /// <inheritdoc />
    public void HideWeaponsButtons()
    {
        foreach (var b in buttons)
        {
            var o = b.SceneObject;
            if (!o.ActiveSelf) continue;
            // Ends a hold in progress, so a button that is still pressed does not stay held while
            // it disappears.
            b.EndHold();
            b.Interactable = false;
            var r = o.GetComponent<UiRect>()!;
            // Stops a pop-in that is still running or waiting, which would otherwise write the
            // same scale as the shrink.
            Runtime.Tweens.KillTarget(r);
            Runtime.Tweens.Vector2(() => r.Scale, v => r.Scale = v, Vector2.Zero, 0.2f).SetEase(Ease.InBack).SetTarget(r)
                .OnComplete(() => o.SetActive(false));
        }
    }

    /// <inheritdoc />
    public UiButton? Button(int index) => index >= 0 && index < buttons.Count ? buttons[index] : null;

    /// <inheritdoc />
    public void SetCount(int index, int count)
    {
        // Negative counts show as 0, and an index without a label is ignored.
        if (index >= 0 && index < counts.Count) counts[index].Text = Math.Max(0, count).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <inheritdoc />
    public void ShowSpent(int index)
    {
        // Button returns null for an index out of range, which makes this call do nothing.
        var b = Button(index);
        if (b == null) return;
        b.Interactable = false;
        if (b.Transform.ChildCount > 4) b.Transform.GetChild(4).SceneObject.SetActive(true);
    }
}
