using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Services;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Levels;

/// <summary>One editor level in the level menu: its name, and the reason when it cannot be played.</summary>
public sealed class CustomLevelRow : Component
{
    public CustomLevelEntry? entry;
    public UiLabel? nameText;
    public UiLabel? stateText;
    public UiButton? button;
    public UiImage? back;
    public LevelMenuManager? menu;

    public void Init(CustomLevelEntry e)
    {
        entry = e;
        if (nameText != null) nameText.Text = e.DisplayName;
        if (stateText != null)
        {
            if (e.IsPlayable) stateText.SceneObject.SetActive(false);
            else
            {
                stateText.SceneObject.SetActive(true);
                // the reason comes from the content check, in the designer's words; only the prefix is translated
                stateText.Text = UiTextOf("BrokenLevel", "BROKEN") + ": " + Short(e.Error!);
            }
        }
        if (back != null) back.Color = e.IsPlayable ? Playable : Broken;
    }

    /// <summary>The row's click: plays the level (a broken one shakes instead).</summary>
    public void Clicked()
    {
        if (entry == null || menu == null) return;
        if (menu.CustomFileClicked(entry)) return;
        // refused: a short squeeze, the reason is on the row
        Runtime.Tweens.KillTarget(Transform);
        Transform.LocalScale = Vector3.One;
        Runtime.Tweens.Vector3(() => Transform.LocalScale, v => Transform.LocalScale = v, new Vector3(0.95f), 0.08f)
            .SetLoops(2, LoopKind.Yoyo).SetTarget(Transform);
    }

    // the reason's first clause, short enough for two lines of the row
    static string Short(string reason)
    {
        int cut = reason.IndexOf(" (", StringComparison.Ordinal);
        if (cut > 0 && cut < 90) reason = reason[..cut];
        return reason.Length <= 90 ? reason : reason[..87] + "...";
    }

    static string UiTextOf(string key, string fallback) => LocalizationManager.Instance?.GetTextInCurrentLanguage(key) ?? fallback;

    static readonly Color4 Playable = Color4.Hex("#2B3A67"), Broken = Color4.Hex("#7A2E3A");

    public static CustomLevelRow Create(SceneObject parent, float width, float height)
    {
        var holder = Rect(parent, "CustomRow", TopLeft, Vector2.Zero, new Vector2(width, height), new Vector2(0.5f));
        holder.SetActive(false);
        var row = holder.AddComponent<CustomLevelRow>();
        row.back = Card(holder, "Back", Center, Vector2.Zero, new Vector2(width, height - 16), Playable, 32f);
        row.button = row.back.SceneObject.AddComponent<UiButton>();
        row.button.TargetGraphic = row.back;
        row.button.Clicked += row.Clicked;
        row.nameText = Label(row.back.SceneObject, "Name", "", Top, new Vector2(0, -16), new Vector2(width - 60, 56), 44f);
        row.stateText = Label(row.back.SceneObject, "State", "", Bottom, new Vector2(0, 12), new Vector2(width - 60, 64), 26f, new Color4(1f, 0.82f, 0.82f, 1f), bold: false);
        row.stateText.Wrap = true;
        return row;
    }
}
