/*
 * Checks the level editor at two depths. The first class works on LevelEditorDocument directly,
 * covering history, snapping, the scatter brush and the readout, and then saves a layout through
 * CustomLevelLibrary and loads it in the game. The second runs the editor scene in a headless host
 * and feeds it pointer and key input, letting frames run after each input so the scene can act on
 * it. Hosts, saves and library folders are real files, so what is written before the game reaches
 * its home screen decides which level it loads.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Levels;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Levels;

/// <summary>The level editor's layout: edits with undo and redo, the scatter brush, and files the game plays.</summary>
public class LevelEditorTests
{
    static PaletteEntry W(WeaponType t) => new(EditorCategory.Weapon, (int)t);

    [Fact]
    public void Undo_and_redo_step_over_place_move_turn_and_delete_and_a_drag_is_one_step()
    {
        var d = new LevelEditorDocument(new GameRandom(1));
        var a = d.Place(W(WeaponType.Grenade), new Vector3(0.5f, 0, 0.5f));
        var b = d.Place(W(WeaponType.Pistol), new Vector3(-0.5f, 0, 0.7f), 30);
        // The moves up to EndMove count as one edit, so undo goes back to where the drag began and
        // not to the position in between.
        d.BeginMove(a.Id);
        d.Move(a.Id, new Vector3(0.6f, 0, 0.6f));
        d.Move(a.Id, new Vector3(0.7f, 0, 0.8f));
        d.EndMove();
        // Turning adds to the angle and wraps at 360: 30 + 350 = 380 is kept as 20.
        d.Rotate(b.Id, 350);
        d.Delete(a.Id);
        Assert.Single(d.Items);
        Assert.Equal(20f, d.Items[0].RotY);

        var states = new List<string>();
        string Show() => string.Join(";", d.Items.Select(i => $"{i.Entry.Name}@{i.Position.X:0.###},{i.Position.Z:0.###}/{i.RotY}"));
        states.Add(Show());
        while (d.Undo()) states.Add(Show());
        // Five edits make six states, listed from newest to oldest. Undoing the delete also puts
        // the grenade back ahead of the pistol, so an item's place in the list is restored along
        // with its position.
        Assert.Equal(new[]
        {
            "Pistol@-0.5,0.7/20",
            "Grenade@0.7,0.8/0;Pistol@-0.5,0.7/20",
            "Grenade@0.7,0.8/0;Pistol@-0.5,0.7/30",   // the two drag steps are one
            "Grenade@0.5,0.5/0;Pistol@-0.5,0.7/30",
            "Grenade@0.5,0.5/0",
            "",
        }, states);
        // Starts from the empty layout that the undo loop ended on, so redoing gives the same six
        // states in the opposite order.
        var redone = new List<string> { Show() };
        while (d.Redo()) redone.Add(Show());
        states.Reverse();
        Assert.Equal(states, redone);

        // a new edit after an undo drops the redo branch
        d.Undo();
        // The undo has just left one step to redo, so the assert below shows that this placing
        // removed it.
        d.Place(W(WeaponType.Bullet), new Vector3(1, 0, 1));
        Assert.False(d.CanRedo);
    }

    [Fact]
    public void Snap_puts_items_on_the_grid_and_the_scatter_brush_keeps_its_distance_and_z_removes_the_last()
    {
        var d = new LevelEditorDocument(new GameRandom(5)) { Snap = true, GridStep = 0.1f, minDistance = 0.2f };
        // With a step of 0.1, 0.33 goes to 0.3 and -0.68 to -0.7.
        Assert.Equal(new Vector3(0.3f, 0, -0.7f), d.Place(W(WeaponType.Bullet), new Vector3(0.33f, 0, -0.68f)).Position);
        // Snapping is off from here, so the distances below are the exact ones passed in.
        d.Snap = false;
        // The brush draws from this list, and which entry it takes is left to the random source,
        // so the test checks membership and not a type.
        d.objects.AddRange(new[] { W(WeaponType.Bullet), W(WeaponType.Shuriken) });
        Assert.NotNull(d.Scatter(new Vector3(0.5f, 0, 0.5f), pressed: true, held: true));
        // held: nothing until the pointer is far enough from the last scattered item
        Assert.Null(d.Scatter(new Vector3(0.6f, 0, 0.5f), false, true));
        // The last item lies at x 0.5 and the pointer at 0.6, so the distance is 0.1, short of the
        // 0.2 minimum.
        Assert.Equal(0.1f, d.curDistance, 3);
        // Measured from the last scattered item and not from the refused point: 0.75 - 0.5 = 0.25,
        // which is far enough.
        Assert.NotNull(d.Scatter(new Vector3(0.75f, 0, 0.5f), false, true));
        // No position means there is nowhere to place, even on a fresh press.
        Assert.Null(d.Scatter(null, true, true));
        Assert.Equal(3, d.Items.Count);
        // The first item was placed by hand, so it is left out of the check.
        Assert.All(d.Items.Skip(1), i => Assert.Contains(i.Entry, d.objects));

        Assert.True(d.RemoveLastScattered());
        // The item at 0.75 went first, which leaves the earlier scattered one at 0.5 as the last.
        Assert.Equal(0.5f, d.Items.Last().Position.X);
        Assert.True(d.RemoveLastScattered());
        Assert.False(d.RemoveLastScattered()); // the hand-placed one stays
        Assert.Single(d.Items);
    }

    [Fact]
    public void Readout_counts_weapons_power_and_target_and_names_what_the_content_check_rejects()
    {
        var d = LevelEditorDocument.FromPattern(LevelMenuTests.SmallLevel("Yard"), new GameRandom(1));
        var r = d.Readout();
        Assert.Equal(44, r.WeaponCount);
        Assert.Equal(110, r.TotalPower);
        Assert.Equal(45, r.Target);
        Assert.True(r.Saveable);
        // Almost on the origin, where the hole starts, so the layout that was saveable a moment
        // ago is refused.
        d.Place(W(WeaponType.Nuke), new Vector3(0.02f, 0, 0.02f));
        r = d.Readout();
        Assert.False(r.Saveable);
        Assert.Contains(r.Problems, p => p.Contains("hole's start"));

        var lib = new CustomLevelLibrary(Path.Combine(Path.GetTempPath(), "sinkhole-ed-" + Guid.NewGuid().ToString("N")));
        // The library runs the same check as the readout and hands back its reason.
        Assert.False(lib.Save("Yard", d.ToPattern(), out string error));
        Assert.Contains("hole's start", error);
        // The refusal comes before the folder is created, so the test leaves nothing to delete.
        Assert.False(Directory.Exists(lib.Folder));
    }

    [Fact]
    public void Placed_items_saved_by_the_editor_load_in_the_game_at_the_same_places()
    {
        // The host is created first and the save values are written after it, but before
        // RunToHomeScreen, so the level load sees them.
        using var t = new GameTestHost();
        SaveManager.SaveInt("level", 3);
        var d = LevelEditorDocument.FromPattern(LevelMenuTests.SmallLevel("Round Trip"), new GameRandom(2));
        d.Place(W(WeaponType.Grenade), new Vector3(0.913f, 0, 1.7f), 45);
        d.Place(new PaletteEntry(EditorCategory.Prop, (int)Sinkhole.Game.Content.Models.PropKind.Crate), new Vector3(-1.0f, 0, 1.7f), 10);
        var lib = new CustomLevelLibrary(t.DataDir);
        Assert.True(lib.Save("round-trip", d.ToPattern(), out string error), error);
        // Names the file to play, without its folder or extension.
        SaveManager.SaveString(LevelMenuManager.KEY_CUSTOMLEVELFILE, "round-trip");
        Assert.True(t.RunToHomeScreen());
        var lm = t.Gm!.levelManager!;
        // The name comes from inside the layout; the file itself is called round-trip.
        Assert.Equal("Round Trip", lm.levelData!.levelTemplate.Name);
        Assert.True(t.Gm.attempt.IsCustom);

        var again = LevelEditorDocument.FromPattern(lm.levelData.levelTemplate, new GameRandom(2));
        // the file groups items by category; within each the places are the same
        static IEnumerable<(PaletteEntry, Vector3, float)> Key(LevelEditorDocument doc)
            => doc.Items.OrderBy(i => i.Entry.Category).ThenBy(i => i.Id).Select(i => (i.Entry, i.Position, i.RotY));
        // Ids set the order within a category but are not compared, since each document gives out
        // its own.
        Assert.Equal(Key(d), Key(again));
        var spawners = lm.spawnedLevelPattern!.SceneObject.GetComponentsInChildren<WeaponSpawner>();
        // The crate is a prop, so it is not among the spawners.
        Assert.Equal(d.Items.Count(i => i.Entry.Category == EditorCategory.Weapon), spawners.Count);
        Assert.Contains(spawners, s => s.type == WeaponType.Grenade && Vector3.Distance(s.Transform.LocalPosition, new Vector3(0.913f, 0, 1.7f)) < 1e-4f);
        // the choice is used once
        Assert.Equal("", SaveManager.LoadString(LevelMenuManager.KEY_CUSTOMLEVELFILE, "x"));
    }
}

/// <summary>The editor scene in the headless host: mouse and keys edit the layout, P plays it, Escape comes back.</summary>
public class LevelEditorSceneTests
{
    /// <summary>
    /// Looked up afresh on each call, because playing a layout leaves the editor scene, and an
    /// editor found earlier is not the one that comes back.
    /// </summary>
    static LevelEditor Editor(GameTestHost t) => SceneObject.Find("LevelEditor")!.GetComponent<LevelEditor>()!;

    /// <summary>
    /// Turns a field position into the pointer position that hits it; the depth is dropped.
    /// </summary>
    static Vector2 Screen(LevelEditor e, Vector3 world)
    {
        var p = e.cam!.WorldToScreen(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Control goes down before the tap and stays down for the two frames in which the editor can
    /// read it, so the key arrives as a shortcut. The last frame lets the release through before
    /// the next key.
    /// </summary>
    static void Key(GameTestHost t, Sinkhole.Engine.Key k, bool ctrl = false)
    {
        if (ctrl) t.Host.KeyDown(Sinkhole.Engine.Key.Control);
        t.Host.Loop.Input.TapKey(k);
        t.Host.RunFrames(2);
        if (ctrl) t.Host.KeyUp(Sinkhole.Engine.Key.Control);
        t.Host.RunFrames(1);
    }

    [Fact]
    public void Clicks_and_keys_edit_the_layout_and_P_plays_it_and_Escape_returns_to_the_same_layout()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sinkhole-test-" + Guid.NewGuid().ToString("N"));
        var lib = new CustomLevelLibrary(dir);
        Assert.True(lib.Save("yard", LevelMenuTests.SmallLevel("Yard"), out string err), err);
        try
        {
            // Relaunch opens the folder the layout was just saved in. Declared inside the try, the
            // host is disposed before the finally block deletes that folder.
            using var t = GameTestHost.Relaunch(dir, "--editor", "yard");
            t.Host.RunFrames(5);
            var e = Editor(t);
            Assert.Equal(45, e.Document.Items.Count); // 44 weapons and a rock

            // pick the grenade in the palette, click the field: one grenade where the click was
            var grenade = SceneObject.Find("Entry Grenade")!;
            var gp = Sinkhole.Game.Autoplay.AutoplayBot.ScreenCenter(grenade.GetComponent<Sinkhole.Engine.UI.UiRect>()!)!.Value;
            t.Tap(gp.X, gp.Y);
            t.Host.RunFrames(3);
            Assert.Equal(WeaponType.Grenade, (WeaponType)e.Selected.Kind);
            var at = new Vector3(0.9f, 0, 1.6f);
            var sp = Screen(e, at);
            t.Tap(sp.X, sp.Y);
            t.Host.RunFrames(3);
            Assert.Equal(46, e.Document.Items.Count);
            var placed = e.Document.Items.Last();
            Assert.Equal(EditorCategory.Weapon, placed.Entry.Category);
            // The point went to screen pixels and back, so a small error is allowed.
            Assert.True(Vector3.Distance(placed.Position, at) < 0.02f);

            // R turns the selection, Ctrl+Z undoes it and the placing, Ctrl+Y redoes both
            Key(t, Sinkhole.Engine.Key.R);
            Assert.Equal(15f, e.Document.Items.Last().RotY);
            Key(t, Sinkhole.Engine.Key.Z, ctrl: true);
            Key(t, Sinkhole.Engine.Key.Z, ctrl: true);
            Assert.Equal(45, e.Document.Items.Count);
            Key(t, Sinkhole.Engine.Key.Y, ctrl: true);
            Key(t, Sinkhole.Engine.Key.Y, ctrl: true);
            // The angle shows that both steps came back: the grenade itself and its turn.
            Assert.Equal(15f, e.Document.Items.Last().RotY);

            // right click removes what is under the pointer
            t.Host.Loop.Input.SetPointer(false, sp);
            // The right button is down for one frame and then released, which makes a single click
            // at the spot where the grenade was placed.
            t.Host.Loop.Input.SetSecondary(true, pressedThisFrame: true);
            t.Host.RunFrames(1);
            t.Host.Loop.Input.SetSecondary(false);
            t.Host.RunFrames(2);
            Assert.Equal(45, e.Document.Items.Count);
            // Brings the grenade back, since the counts after playing rely on it.
            Key(t, Sinkhole.Engine.Key.Z, ctrl: true);
            Assert.Equal(46, e.Document.Items.Count);

            // P saves and plays it in the game
            Key(t, Sinkhole.Engine.Key.P);
            Assert.True(t.Host.RunUntil(() => t.Gm is { canStartGameplay: true }, 60 * 60));
            var lm = t.Gm!.levelManager!;
            Assert.True(t.Gm.attempt.IsCustom);
            Assert.Equal("custom-levels/yard", lm.LoadedPath);
            // The 44 weapons and the grenade; the rock makes up the 46th item but is no weapon.
            Assert.Equal(45, lm.levelData!.levelTemplate.Weapons.Count);
            // Playing wrote over the yard file and did not add a second one.
            Assert.Equal(1, lib.List().Count);

            Key(t, Sinkhole.Engine.Key.Escape);
            Assert.True(t.Host.RunUntil(() => SceneObject.Find("LevelEditor") != null, 60 * 20));
            t.Host.RunFrames(2);
            var back = Editor(t);
            Assert.Equal(46, back.Document.Items.Count);
            // The undo history is kept over the trip into the game, not just the items.
            Assert.True(back.Document.CanUndo);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_typed_name_with_path_tricks_is_refused_on_save_and_nothing_leaves_the_folder()
    {
        using var t = new GameTestHost("--editor");
        t.Host.RunFrames(5);
        var e = Editor(t);
        e.Document.Place(new PaletteEntry(EditorCategory.Weapon, (int)WeaponType.Grenade), new Vector3(0.8f, 0, 1f));
        e.FocusName();
        // Presses more than enough to empty the name, each followed by frames so it counts as its
        // own key press. The full comparison below would show any character left over.
        for (int i = 0; i < 10; i++) { t.Host.Loop.Input.TapKey(Sinkhole.Engine.Key.Backspace); t.Host.RunFrames(2); }
        foreach (char c in "../x") t.Host.Loop.Input.AddTyped(c);
        t.Host.RunFrames(2);
        Assert.Equal("../x", e.FileName);
        // The status already complains while the name is being typed, before Save is called.
        Assert.Contains("..", e.Status);
        Assert.False(e.Save());
        // From the library's folder, ../x would point here, one level up in the data folder.
        Assert.False(File.Exists(Path.Combine(t.DataDir, "x.json")));
        // a good name, but the check refuses the layout: the reason is on the status line
        t.Host.Loop.Input.TapKey(Sinkhole.Engine.Key.Enter);
        t.Host.RunFrames(2);
        e.FocusName();
        // Five presses for the four characters of ../x.
        for (int i = 0; i < 5; i++) { t.Host.Loop.Input.TapKey(Sinkhole.Engine.Key.Backspace); t.Host.RunFrames(2); }
        foreach (char c in "tiny") t.Host.Loop.Input.AddTyped(c);
        t.Host.RunFrames(2);
        Assert.False(e.Save());
        // The name is acceptable now, so this refusal is about the layout, which holds a single
        // grenade.
        Assert.Contains("under 100", e.Status);
        // Passes if the folder was not created or is empty, as both mean that no level was
        // written.
        Assert.False(Directory.Exists(Path.Combine(t.DataDir, CustomLevelLibrary.FolderName)) && Directory.GetFiles(Path.Combine(t.DataDir, CustomLevelLibrary.FolderName)).Length > 0);
    }
}
