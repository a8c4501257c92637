/*
 * Drives the level menu through a running game scene, mostly with simulated taps, and reads the
 * outcome from the menu's items, the game manager and the saved values. A scene test starts with
 * Home, which saves a level before the scene runs, then opens the menu, taps an entry and waits in
 * Reloaded, because a chosen level replaces the GameManager. Managers and menus fetched before a
 * reload belong to the old scene and have to be fetched again. The last two tests need no scene
 * and use CustomLevelLibrary alone in a temp folder.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Levels;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Levels;

/// <summary>The level menu in the real game scene: what it lists, how a chosen level is played, editor levels.</summary>
public class LevelMenuTests
{
    /// <summary>
    /// The saved level, and whatever the before callback puts in place, are written after the host
    /// exists but before the scene runs, so the first home screen already reflects them. The caller
    /// owns the returned host and disposes it.
    /// </summary>
    static GameTestHost Home(int savedLevel, Action<GameTestHost>? before = null)
    {
        var t = new GameTestHost();
        SaveManager.SaveInt("level", savedLevel);
        before?.Invoke(t);
        Assert.True(t.RunToHomeScreen());
        t.Host.RunFrames(5);
        return t;
    }

    /// <summary>
    /// The tap goes to a point on the screen, not to the object, so it lands on whatever lies on
    /// top there. An object without a screen centre throws at Value. Ten frames run afterwards so
    /// that callers can assert on the result at once.
    /// </summary>
    static void TapUi(GameTestHost t, SceneObject o)
    {
        var p = AutoplayBot.ScreenCenter(o.GetComponent<UiRect>()!)!.Value;
        t.Tap(p.X, p.Y);
        t.Host.RunFrames(10);
    }

    /// <summary>
    /// Needs the home screen with a visible open button; the failure message prints the conditions
    /// behind that visibility. The menu returned belongs to the current GameManager, so call this
    /// again after each reload.
    /// </summary>
    static LevelMenuManager OpenMenu(GameTestHost t)
    {
        var menu = t.Gm!.levelMenuManager!;
        Assert.True(menu.openButton!.ActiveInHierarchy, $"started {t.Gm.started} can {t.Gm.canStartGameplay} entries {menu.HasEntries} active {menu.openButton.ActiveSelf}");
        TapUi(t, menu.openButton.Transform.Find("Back")!.SceneObject);
        Assert.True(menu.IsOpen);
        Assert.True(menu.IsBuilt);
        return menu;
    }

    /// <summary>
    /// Tells a finished reload by a GameManager that is not the old one, so the caller has to keep
    /// the old one from before the tap. The null test comes first because t.Gm can be null while
    /// scenes change. If the same manager stays, the wait runs out and the assert fails.
    /// </summary>
    static GameManager Reloaded(GameTestHost t, GameManager old)
    {
        Assert.True(t.Host.RunUntil(() => t.Gm != null && t.Gm != old && t.Gm.canStartGameplay, 60 * 30));
        // a boss-level offer is declined, as on every home screen of these tests
        Assert.True(t.RunToHomeScreen());
        t.Host.RunFrames(5);
        return t.Gm!;
    }

    [Fact]
    public void Saved_level_10_lists_2_to_10_with_bonus_marks_on_3_and_8_and_a_tap_never_starts_play()
    {
        using var t = Home(10);
        var gm = t.Gm!;
        var menu = OpenMenu(t);
        Assert.False(gm.started);
        // Range takes a start and a count: nine entries from 2 make 2 to 10, in that order. The
        // saved level itself is listed, level 1 is not.
        Assert.Equal(Enumerable.Range(2, 9), menu.Items.Select(i => i.levelNumber));
        Assert.Equal(new[] { 3, 8 }, menu.Items.Where(i => i.IsBonus).Select(i => i.levelNumber));
        Assert.Equal(new[] { 10 }, menu.Items.Where(i => i.IsCurrent).Select(i => i.levelNumber));
        // the buttons read the number the HUD will show
        Assert.Equal("6", menu.Items.Single(i => i.levelNumber == 5).levelText!.Text);
        // GetValueOrDefault turns a flow that was not recorded into 0, so a missing count fails as
        // a plain mismatch. It is read here, while the menu has been opened once.
        Assert.Equal(1, RunStats.Current.Flows.GetValueOrDefault("levelMenu"));
        Assert.Empty(menu.CustomRows);

        t.Host.Loop.Input.TapKey(Key.Escape);
        t.Host.RunFrames(3);
        Assert.False(menu.IsOpen);
        Assert.False(gm.started);

        // the menu's play button starts the level on the home screen
        OpenMenu(t);
        TapUi(t, menu.panel!.Transform.FindDeep("PlayButton")!.SceneObject);
        Assert.False(menu.IsOpen);
        Assert.True(gm.started);
        Assert.False(menu.openButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)] // the tutorial
    [InlineData(1, false)] // nothing before the saved level to list
    [InlineData(2, true)]
    public void The_open_button_shows_only_when_there_is_a_level_to_pick(int saved, bool shown)
    {
        // The tutorial is reached through the start argument and not through a saved level, so
        // case 0 cannot use Home and repeats its remaining steps on the next line.
        using var t = saved == 0 ? new GameTestHost("--tutorial") : Home(saved);
        if (saved == 0) { Assert.True(t.RunToHomeScreen()); t.Host.RunFrames(5); }
        Assert.Equal(shown, t.Gm!.levelMenuManager!.openButton!.ActiveSelf);
    }

    [Fact]
    public void A_chosen_level_plays_once_with_attempt_1_and_leaves_progress_alone_then_the_saved_level_returns()
    {
        using var t = Home(10);
        // 4 differs from the custom attempt's 1, so a mix-up in either direction shows: the label
        // must read 1 while the stored count stays 4.
        SaveManager.SaveInt(GameManager.KEY_LEVELATTEMPTS, 4);
        var gm = t.Gm!;
        var menu = OpenMenu(t);
        TapUi(t, menu.Items.Single(i => i.levelNumber == 5).Transform.Find("Back")!.SceneObject);

        var custom = Reloaded(t, gm);
        Assert.Equal(5, custom.levelManager!.level);
        Assert.True(custom.attempt.IsCustom);
        Assert.EndsWith(": 1", custom.levelManager.levelAttemptLabel!.Text);
        // The label is one above the level number: level 5 reads LEVEL 6.
        Assert.Equal("LEVEL 6", custom.levelManager.levelLabel!.Text);
        Assert.Equal(1, RunStats.Current.Flows.GetValueOrDefault("customLevel"));
        // the menu marks the level on the home screen and offers the way back
        var again = OpenMenu(t);
        Assert.Equal(new[] { 5 }, again.Items.Where(i => i.IsCurrent).Select(i => i.levelNumber));
        Assert.True(again.continueButton!.SceneObject.ActiveSelf);
        again.Close();

        // the level is won; nothing of the saved progress moves
        custom.Play();
        // The win is called directly, without swallowing anything. The 480 frames after it let the
        // steps that follow a win run, so a late write to the saved progress would still be caught
        // below.
        custom.LevelComplete();
        t.Host.RunFrames(60 * 8);
        Assert.Equal(10, SaveManager.LoadInt("level", 0));
        Assert.Equal(4, SaveManager.LoadInt(GameManager.KEY_LEVELATTEMPTS, 0));

        // The menu choice counts for one load only, so this restart takes the saved level 10 again
        // and the attempt is no longer custom.
        custom.RestartGameForCustomLevel();
        var next = Reloaded(t, custom);
        Assert.Equal(10, next.levelManager!.level);
        Assert.False(next.attempt.IsCustom);
    }

    [Fact]
    public void Choosing_the_saved_level_just_reloads_and_back_to_level_continues_the_saved_one()
    {
        using var t = Home(10);
        var gm = t.Gm!;
        var menu = OpenMenu(t);
        // On the saved level there is nothing to go back to, so the continue button is hidden; it
        // is used further down, where a custom level is loaded.
        Assert.False(menu.continueButton!.SceneObject.ActiveSelf);
        // Picking the saved level still reloads the scene, since Reloaded would fail otherwise,
        // but it counts neither as a custom attempt nor as a customLevel flow.
        TapUi(t, menu.Items.Single(i => i.levelNumber == 10).Transform.Find("Back")!.SceneObject);
        var same = Reloaded(t, gm);
        Assert.Equal(10, same.levelManager!.level);
        Assert.False(same.attempt.IsCustom);
        Assert.Equal(0, RunStats.Current.Flows.GetValueOrDefault("customLevel"));

        // from a custom level the back button returns to the saved level
        menu = OpenMenu(t);
        TapUi(t, menu.Items.Single(i => i.levelNumber == 3).Transform.Find("Back")!.SceneObject);
        var custom = Reloaded(t, same);
        Assert.True(custom.attempt.IsCustom);
        // Level 3 is one of the bonus levels and stays one when it is picked from the menu.
        Assert.True(custom.isBonusLevel);
        menu = OpenMenu(t);
        TapUi(t, menu.continueButton!.SceneObject);
        var back = Reloaded(t, custom);
        Assert.Equal(10, back.levelManager!.level);
        Assert.False(back.attempt.IsCustom);
    }

    [Fact]
    public void A_long_list_scrolls_to_the_saved_level()
    {
        using var t = Home(60);
        var menu = OpenMenu(t);
        // Levels 2 to 60 make 60 - 1 = 59 entries.
        Assert.Equal(59, menu.Items.Count);
        Assert.True(menu.scroll!.ScrollOffset > 1000);
        var current = menu.Items.Single(i => i.IsCurrent);
        // The current entry can be reached by a tap without any scrolling by the player, while the
        // first entry has moved out of reach. Both checks together show that the list really
        // moved.
        Assert.True(AutoplayBot.IsOnTop(current.Transform.Find("Back")!.SceneObject));
        Assert.False(AutoplayBot.IsOnTop(menu.Items[0].Transform.Find("Back")!.SceneObject));
    }

    // two rows of shurikens up the field and two of shells down it: 110 power, all of it in reach of the starting hole
    internal static LevelPattern SmallLevel(string name)
    {
        var weapons = new List<WeaponPlacement>();
        // Eleven columns run from x = -1 (i = 0) to x = 1 (i = 10), with four weapons each: 44 in
        // all, 22 of each kind. The first row also turns by 15 per column, from 0 to 150, so the
        // placements differ in angle too.
        for (int i = 0; i < 11; i++)
        {
            float x = -1f + 0.2f * i;
            weapons.Add(new WeaponPlacement(WeaponType.Shuriken, new Vector3(x, 0, 0.8f), 15 * i));
            weapons.Add(new WeaponPlacement(WeaponType.Shuriken, new Vector3(x, 0, 1.2f), 0));
            weapons.Add(new WeaponPlacement(WeaponType.ShotgunShell, new Vector3(x, 0, -0.8f), 90));
            weapons.Add(new WeaponPlacement(WeaponType.ShotgunShell, new Vector3(x, 0, -1.2f), 0));
        }
        // The name goes only into ResourcePath and Name. Tests can therefore call this again with
        // any name and get the same weapons to compare against.
        return new LevelPattern
        {
            ResourcePath = "custom-levels/" + name,
            Name = name,
            Weapons = weapons,
            Props = new[] { new PropPlacement(Sinkhole.Game.Content.Models.PropKind.Rock, new Vector3(-0.9f, 0, -1.7f), 15, 1f) },
        };
    }

    [Fact]
    public void Editor_levels_are_listed_by_name_a_broken_one_with_its_reason_and_a_good_one_plays_as_saved()
    {
        using var t = Home(4, h =>
        {
            // Runs in Home's before callback, so both files are in the host's data folder before
            // the menu collects its entries.
            var lib = new CustomLevelLibrary(h.DataDir);
            // The file name, Backyard, differs from the level's own name, Backyard Brawl. This
            // lets the test tell which of the two the list, the label and the loaded path use.
            Assert.True(lib.Save("Backyard", SmallLevel("Backyard Brawl"), out string err), err);
            // Written around the library, as the text breaks off inside the weapons array and
            // cannot be parsed.
            File.WriteAllText(Path.Combine(lib.Folder, "Half.json"), "{ \"name\": \"Half\", \"weapons\": [ ");
        });
        var gm = t.Gm!;
        var menu = OpenMenu(t);
        Assert.Equal(new[] { "Backyard Brawl", "Half" }, menu.CustomRows.Select(r => r.nameText!.Text));
        var broken = menu.CustomRows[1];
        Assert.False(broken.entry!.IsPlayable);
        Assert.Contains("not valid JSON", broken.stateText!.Text);
        // Tapping the broken row must do nothing: TapUi has run its frames, and still the same
        // GameManager is there and the menu is open.
        TapUi(t, broken.button!.SceneObject);
        Assert.Same(gm, t.Gm);
        Assert.True(menu.IsOpen);

        TapUi(t, menu.CustomRows[0].button!.SceneObject);
        var played = Reloaded(t, gm);
        var lm = played.levelManager!;
        Assert.True(played.attempt.IsCustom);
        Assert.Equal("Backyard Brawl", lm.levelLabel!.Text);
        // SmallLevel set the resource path to custom-levels/Backyard Brawl, so the path seen here
        // comes from the file name while the label above comes from the name inside the file.
        Assert.Equal("custom-levels/Backyard", lm.LoadedPath);
        // Spawners are compared with the fixture by index, so this also requires that the scene
        // keeps the order of the file.
        var placed = lm.spawnedLevelPattern!.SceneObject.GetComponentsInChildren<WeaponSpawner>().ToList();
        var expected = SmallLevel("x").Weapons;
        Assert.Equal(expected.Count, placed.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].Type, placed[i].type);
            // the file keeps millimetres
            Assert.True(Vector3.Distance(expected[i].Position, placed[i].Transform.LocalPosition) < 0.001f);
        }
        Assert.Equal(SmallLevel("x").TotalPower, played.maxLevelPower);
        played.Play();
        played.LevelComplete();
        t.Host.RunFrames(60 * 8);
        Assert.Equal(4, SaveManager.LoadInt("level", 0));
    }

    [Theory]
    [InlineData("My level_2", true)]
    [InlineData("../escape", false)]
    [InlineData("sub/level", false)]
    [InlineData("back\\slash", false)]
    [InlineData("..", false)]
    [InlineData(".hidden", false)]
    [InlineData("", false)]
    [InlineData("c:level", false)]
    [InlineData("star*", false)]
    public void File_names_stay_plain_names_in_the_custom_levels_folder(string name, bool ok)
    {
        var lib = new CustomLevelLibrary(Path.Combine(Path.GetTempPath(), "sinkhole-lib-" + Guid.NewGuid().ToString("N")));
        // The finally block removes the library's parent folder. A refused name may leave no
        // folder at all; the DirectoryNotFoundException this raises is an IOException and is
        // swallowed there.
        try
        {
            // The pattern is the same acceptable one in every case, so only the name can decide
            // the result. The error text is empty exactly when Save succeeds.
            Assert.Equal(ok, lib.Save(name, SmallLevel("n"), out string error));
            Assert.Equal(ok, error == "");
            // GetFiles throws on a missing folder, and a refused save need not have created one,
            // so existence is tested first and a missing folder counts as no files.
            var written = Directory.Exists(lib.Folder) ? Directory.GetFiles(lib.Folder) : Array.Empty<string>();
            Assert.Equal(ok ? 1 : 0, written.Length);
            Assert.False(Directory.Exists(Path.Combine(Path.GetDirectoryName(lib.Folder)!, "escape.json")));
        }
        finally { try { Directory.Delete(Path.GetDirectoryName(lib.Folder)!, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_level_the_content_check_rejects_is_not_saved_and_says_why()
    {
        var lib = new CustomLevelLibrary(Path.Combine(Path.GetTempPath(), "sinkhole-lib-" + Guid.NewGuid().ToString("N")));
        // Takes the accepted SmallLevel weapons and adds one bullet at (0.05, 0, 0.05), close to
        // the origin, so that this single placement is what gets the level refused.
        var onStart = new LevelPattern
        {
            ResourcePath = "x", Name = "Bad",
            Weapons = SmallLevel("x").Weapons.Append(new WeaponPlacement(WeaponType.Bullet, new Vector3(0.05f, 0, 0.05f), 0)).ToList(),
        };
        Assert.False(lib.Save("Bad", onStart, out string error));
        Assert.Contains("hole's start", error);
        Assert.False(lib.Save("Empty", new LevelPattern { ResourcePath = "x", Name = "Empty" }, out error));
        Assert.Contains("no weapons", error);
        // Accepts a missing folder as well as an empty one; the short-circuit keeps GetFiles from
        // running on a missing folder.
        Assert.False(Directory.Exists(lib.Folder) && Directory.GetFiles(lib.Folder).Length > 0);
    }
}
