using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Services;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Levels;

/// <summary>One level button of the level menu: its number, label and bonus mark.</summary>
public sealed class LevelMenuItem : Component
{
    /// <summary>The saved level number it plays.</summary>
    public int levelNumber;
    public UiLabel? levelText;
    public SceneObject? bonusIcon;
    /// <summary>Ring shown on the level the home screen holds.</summary>
    public SceneObject? currentMark;
    public LevelMenuManager? menu;

    /// <summary>True on the button of the level the home screen holds.</summary>
    public bool IsCurrent => currentMark is { ActiveSelf: true };
    public bool IsBonus => bonusIcon is { ActiveSelf: true };

    /// <summary>Shows <paramref name="level"/> and the bonus mark.</summary>
    public void InitButton(int level, bool isBonus)
    {
        levelNumber = level;
        // the HUD counts from the tutorial as level 1: the button reads what the level will show
        if (levelText != null)
        {
            levelText.Text = (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        bonusIcon?.SetActive(isBonus);
    }

    public void SetCurrent(bool current) => currentMark?.SetActive(current);

    /// <summary>The button's click.</summary>
    public void LevelItemClicked() => menu?.LevelButtonClicked(levelNumber);

    static readonly Color4 Blue = Color4.Hex("#3B8BEB"), BonusGold = Color4.Hex("#F4B400");

    /// <summary>Builds one (inactive) button under <paramref name="parent"/>; the menu positions it.</summary>
    public static LevelMenuItem Create(SceneObject parent, LevelMenuManager menu, float size)
    {
        var holder = Rect(parent, "LevelItem", TopLeft, Vector2.Zero, new Vector2(size), new Vector2(0.5f));
        holder.SetActive(false);
        var item = holder.AddComponent<LevelMenuItem>();
        item.menu = menu;
        // the ring behind the card marks the level the home screen holds
        var ring = Card(holder, "Current", Center, Vector2.Zero, new Vector2(size + 22), new Color4(1f, 0.9f, 0.3f, 1f), 44f);
        ring.RaycastTarget = false;
        item.currentMark = ring.SceneObject;
        ring.SceneObject.SetActive(false);
        var bg = Card(holder, "Back", Center, Vector2.Zero, new Vector2(size), Blue, 36f);
        var button = bg.SceneObject.AddComponent<UiButton>();
        button.TargetGraphic = bg;
        button.Clicked += item.LevelItemClicked;
        var caption = Label(bg.SceneObject, "Caption", "LEVEL", Top, new Vector2(0, -28), new Vector2(size, 40), 28f, new Color4(1, 1, 1, 0.8f));
        Localize(caption, "Level");
        item.levelText = Label(bg.SceneObject, "Number", "2", Center, new Vector2(0, -14), new Vector2(size, 90), 72f);
        item.levelText.UseCounterFont = true;
        // the bonus star sits on the card's corner, clear of its caption
        var star = Image(bg.SceneObject, "BonusIcon", TopRight, new Vector2(14, 14), new Vector2(62), BonusGold, OnboardingArt.Star);
        star.Rect.Pivot = new Vector2(0.5f);
        item.bonusIcon = star.SceneObject;
        return item;
    }
}
