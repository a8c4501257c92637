using System.Collections;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Levels;

/// <summary>
/// The level menu of the home screen and its custom levels: a level chosen in the menu is played once
/// without touching the saved progress; the next attempt returns to the saved level. Levels the designer
/// saved with the editor are listed under their names and played the same way.
/// </summary>
public sealed class LevelMenuManager : Component, Scenes.IComposed
{
    /// <summary>Saved level number chosen for the next attempt, or −1 for none.</summary>
    public const string KEY_CUSTOMLEVEL = "CustomLevel";
    /// <summary>File name (without extension) of an editor level chosen for the next attempt, or empty.</summary>
    public const string KEY_CUSTOMLEVELFILE = "CustomLevelFile";

    /// <summary>The current attempt plays a custom level (the level manager sets it).</summary>
    public bool isCustomLevel;

    /// <summary>The scrolled content the level buttons (built by <see cref="LevelMenuItem.Create"/>) sit in.</summary>
    public UiRect? _levelContainer;
    /// <summary>Heading over the editor levels (inside the container).</summary>
    public SceneObject? customHeader;
    /// <summary>The panel of the menu (inactive while closed).</summary>
    public SceneObject? panel;
    /// <summary>The home-screen button that opens it.</summary>
    public SceneObject? openButton;
    /// <summary>The vertical scroll of the list.</summary>
    public UiScrollStrip? scroll;
    /// <summary>"Back to level n": shown while a custom level waits on the home screen.</summary>
    public UiButton? continueButton;
    public UiLabel? continueLabel;
    /// <summary>The session controller (reloads the scene, starts play).</summary>
    public GameManager? gm;
    /// <summary>The level files the editor wrote.</summary>
    public CustomLevelLibrary? library;

    /// <summary>The run was started in the level editor: Escape during its level returns there.</summary>
    public bool editorMode;
    /// <summary>The editor level this attempt plays, or null (the level manager sets it).</summary>
    public string? playingFile;

    /// <summary>Height of one row of level buttons and the gap between rows.</summary>
    public float rowHeight = 200f;
    public int columns = 4;
    public float customRowHeight = 170f;

    readonly List<LevelMenuItem> _items = new();
    readonly List<CustomLevelRow> _customRows = new();
    bool _built;

    /// <summary>The level buttons made so far (one per level from 2 to the saved level).</summary>
    public IReadOnlyList<LevelMenuItem> Items => _items;
    /// <summary>The rows of the editor levels.</summary>
    public IReadOnlyList<CustomLevelRow> CustomRows => _customRows;
    /// <summary>The menu is open.</summary>
    public bool IsOpen => panel is { ActiveSelf: true };
    /// <summary>The list has been built (one frame after the menu first opened).</summary>
    public bool IsBuilt => _built;

    public void DeclareNeeds(Scenes.Needs n)
    {
        n.Have(gm, "the session controller").Have(_levelContainer, "the level container").Have(customHeader, "the editor levels heading")
         .Have(panel, "the menu panel").Have(openButton, "the open button").Have(scroll, "the list's scroll")
         .Have(continueButton, "the back-to-level button").Have(library, "the editor level library");
    }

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

    /// <summary>The editor level chosen for the next attempt, or null.</summary>
    public string? FetchCustomLevelFile() => SaveManager.LoadString(KEY_CUSTOMLEVELFILE, "") is { Length: > 0 } s ? s : null;

    /// <summary>Forgets the chosen editor level.</summary>
    public void ResetCustomLevelFile() => SaveManager.SaveString(KEY_CUSTOMLEVELFILE, "");

    /// <summary>Chooses <paramref name="levelNumber"/> for the next attempt (the saved level clears the choice) and reloads.</summary>
    public void LevelButtonClicked(int levelNumber)
    {
        SaveManager.SaveInt(KEY_CUSTOMLEVEL, levelNumber == LevelManager.GetMaxUnlockedLevel() ? -1 : levelNumber);
        ResetCustomLevelFile();
        gm!.RestartGameForCustomLevel();
    }

    /// <summary>Chooses an editor level for the next attempt and reloads; a broken file is refused.</summary>
    public bool CustomFileClicked(CustomLevelEntry entry)
    {
        if (!entry.IsPlayable) return false;
        SaveManager.SaveString(KEY_CUSTOMLEVELFILE, entry.FileName);
        ResetCustomLevel();
        gm!.RestartGameForCustomLevel();
        return true;
    }

    /// <summary>The bonus mark of a menu button: the same rule as the level manager's bonus levels.</summary>
    public static bool IsBonusLevelNumber(int level) => LevelManager.IsBonusLevelNumber(level);

    /// <summary>The level numbers the menu lists for a saved level: 2 up to it.</summary>
    public static IEnumerable<int> ListedLevels(int savedLevel)
    {
        for (int n = 2; n <= savedLevel; n++) yield return n;
    }

    /// <summary>Whether the home screen offers the menu: something to choose besides the saved level.</summary>
    public bool HasEntries { get; private set; }

    protected override void OnStarted()
    {
        HasEntries = LevelManager.GetMaxUnlockedLevel() >= 2 || library!.List().Count > 0;
    }

    /// <summary>Opens the menu; the list is made one frame later the first time.</summary>
    public void Open()
    {
        if (IsOpen || gm!.started) return;
        panel!.SetActive(true);
        panel.Transform.LocalScale = new Vector3(0.85f);
        Runtime.Tweens.Vector3(() => panel.Transform.LocalScale, v => panel.Transform.LocalScale = v, Vector3.One, 0.25f).SetEase(Ease.OutBack).SetTarget(panel);
        RefreshContinue();
        RunStats.CountFlow("levelMenu");
        if (!_built) StartRoutine(BuildNextFrame());
    }

    /// <summary>Closes the menu.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        Runtime.Tweens.KillTarget(panel!);
        panel!.SetActive(false);
    }

    /// <summary>The menu's play button: close it and play the level on the home screen.</summary>
    public void PlayClicked()
    {
        Close();
        gm!.ui!.StartGame();
    }

    /// <summary>While a custom level waits on the home screen: back to the saved level.</summary>
    public void ContinueClicked()
    {
        Close();
        gm!.ui!.Continue();
    }

    void RefreshContinue()
    {
        bool custom = gm!.attempt.IsCustom;
        continueButton!.SceneObject.SetActive(custom);
        if (custom && continueLabel != null)
        {
            int level = LevelManager.GetMaxUnlockedLevel() + 1;
            Loc.Bind(continueLabel, () => Loc.T("BackToLevel") + " " + level);
        }
    }

    protected override void OnUpdate()
    {
        // the button belongs to the home screen: shown once it is ready, gone with play and on the tutorial
        bool home = gm!.canStartGameplay && !gm.started && !gm.isLevel0 && HasEntries;
        if (openButton!.ActiveSelf != home) openButton.SetActive(home);
        if (!IsOpen)
        {
            if (editorMode && playingFile != null && Runtime.Input.KeyPressed(Key.Escape))
            {
                Runtime.Tweens.KillAll();
                SceneLoadingController.LoadScene(Scenes.EditorScene.Name);
            }
            return;
        }
        if (gm.started) Close();
        else if (Runtime.Input.KeyPressed(Key.Escape)) Close();
    }

    IEnumerator BuildNextFrame()
    {
        yield return null;
        BuildList();
    }

    /// <summary>Makes one button per level from 2 to the saved level, then the editor levels, and scrolls to the current level.</summary>
    public void BuildList()
    {
        if (_built) return;
        _built = true;
        int saved = LevelManager.GetMaxUnlockedLevel();
        var container = _levelContainer!;
        float width = container.Size.X, cell = width / columns;
        int i = 0;
        foreach (int n in ListedLevels(saved))
        {
            var item = LevelMenuItem.Create(container.SceneObject, this, MathF.Min(cell, rowHeight) - 24f);
            item.SceneObject.Name = "Level " + n;
            item.InitButton(n, IsBonusLevelNumber(n));
            item.SetCurrent(gm!.attempt.IsCustom ? n == gm.LevelNumber : n == saved);
            item.SceneObject.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(cell * (i % columns + 0.5f), -rowHeight * (i / columns + 0.5f));
            item.SceneObject.SetActive(true);
            _items.Add(item);
            i++;
        }
        float y = rowHeight * ((i + columns - 1) / columns);

        var rows = library!.List();
        if (rows.Count > 0)
        {
            customHeader!.SetActive(true);
            customHeader.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(width / 2, -(y + 50));
            y += 100;
        }
        foreach (var entry in rows)
        {
            var row = CustomLevelRow.Create(container.SceneObject, width - 40, customRowHeight);
            row.SceneObject.Name = "Custom " + entry.FileName;
            row.menu = this;
            row.Init(entry);
            row.SceneObject.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(width / 2, -(y + customRowHeight / 2));
            row.SceneObject.SetActive(true);
            _customRows.Add(row);
            y += customRowHeight;
        }
        _levelContainer!.SizeDelta = new Vector2(_levelContainer.SizeDelta.X, y + 40);
        // the current level's row in view
        int current = _items.FindIndex(it => it.IsCurrent);
        if (current >= 0) scroll!.ScrollTo(rowHeight * (current / columns) - rowHeight, instant: true);
    }
}
