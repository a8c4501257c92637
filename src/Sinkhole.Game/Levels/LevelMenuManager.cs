using Sinkhole.Engine;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Levels;

/// <summary>
/// The level menu's custom levels: a level chosen in the menu is played once without touching the saved
/// progress; the next attempt returns to the saved level.
/// </summary>
public sealed class LevelMenuManager : Component
{
    /// <summary>Saved level number chosen for the next attempt, or −1 for none.</summary>
    public const string KEY_CUSTOMLEVEL = "CustomLevel";

    /// <summary>The current attempt plays a custom level (the level manager sets it).</summary>
    public bool isCustomLevel;

    /// <summary>True when a level other than the saved one has been chosen for this attempt.</summary>
    public bool IsCustomLevel()
    {
        int custom = SaveManager.LoadInt(KEY_CUSTOMLEVEL, -1);
        return custom != -1 && custom != LevelManager.GetMaxUnlockedLevel();
    }

    /// <summary>The chosen level number (1 when none is saved).</summary>
    public int FetchCustomLevel() => SaveManager.LoadInt(KEY_CUSTOMLEVEL, 1);

    /// <summary>Forgets the chosen level.</summary>
    public void ResetCustomLevel() => SaveManager.SaveInt(KEY_CUSTOMLEVEL, -1);

    /// <summary>Chooses <paramref name="levelNumber"/> for the next attempt (the saved level clears the choice) and reloads.</summary>
    public void LevelButtonClicked(int levelNumber)
    {
        SaveManager.SaveInt(KEY_CUSTOMLEVEL, levelNumber == LevelManager.GetMaxUnlockedLevel() ? -1 : levelNumber);
        GameManager.gm?.RestartGameForCustomLevel();
    }

    /// <summary>The bonus mark of a menu button: the same rule as the level manager's bonus levels.</summary>
    public static bool IsBonusLevelNumber(int level) => LevelManager.IsBonusLevelNumber(level);
}
