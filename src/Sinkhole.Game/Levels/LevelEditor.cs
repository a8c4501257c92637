/*
 * Turns keyboard, typed text and pointer input into edits of a LevelEditorDocument, then makes the
 * spawned models and labels match it. The document owns the items and their history; LevelEditor
 * holds the selection, the tool, the name field and the models. EditorSession carries the
 * document, file name and palette choice over the trip into the game, so OnCreated resumes from it
 * before it considers a launch-option file or an empty layout. Edits never touch a model directly:
 * they change the document, and Sync finds the difference later in the same update. Playing goes
 * through a save, because the game receives a file name and not the document.
 */
using System.Globalization;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Levels;

/// <summary>What the editor keeps while its level is played (one per loop).</summary>
public sealed class EditorSession
{
    /// <summary>
    /// Null until an editor has been created in this loop; a value here makes OnCreated resume and
    /// ignore the launch option.
    /// </summary>
    public LevelEditorDocument? Document;
    /// <summary>
    /// Copied from the editor in OnCreated and PlayNow, not at each keystroke.
    /// </summary>
    public string FileName = "";
    public PaletteEntry Selected = PaletteEntry.All[0];
}

/// <summary>
/// The level editor of the editor scene. Left click places the selected palette entry or picks an item
/// up to drag it; right click removes the item under the pointer, or with the scatter tool paints random
/// templates at the minimum distance (Z removes the last). Delete removes the selected item, R and the
/// wheel turn it, Ctrl+Z / Ctrl+Y undo and redo, G toggles the grid snap, Ctrl+S saves under the typed
/// name into the data folder, P plays the level at once (Escape in the game comes back here).
/// </summary>
public sealed class LevelEditor : Component, Scenes.IComposed
{
    public Camera? cam;
    public Transform? itemsRoot;
    public SceneObject? selectionMarker;
    public CustomLevelLibrary? library;
    public EditorSession? session;
    public LaunchOptions? options;
    public UiLabel? nameText, readoutText, statusText;
    public UiImage? nameBack, scatterButton, snapButton;
    public readonly List<(PaletteEntry Entry, UiImage Back)> paletteButtons = new();

    /// <summary>How near the pointer an item's centre must be to be picked (world units).</summary>
    public float pickRadius = 0.09f;
    /// <summary>Degrees one R press or wheel notch turns the selected item.</summary>
    public float turnStep = 15f;

    readonly Dictionary<int, SceneObject> _visuals = new();
    /// <summary>
    /// The item record last applied to each model. Records compare by value, so a changed position,
    /// angle or scale shows up as inequality in Sync.
    /// </summary>
    readonly Dictionary<int, EditorItem> _shown = new();
    LevelEditorDocument _doc = null!;
    string _fileName = "";
    bool _nameFocused, _scatter, _dragging;
    /// <summary>
    /// -1 means none, as document ids start at 1. The id may outlive its item after a delete or an
    /// undo, so look it up with Find before relying on it; if undo restores the item, it is
    /// selected again.
    /// </summary>
    int _selectedId = -1;
    PaletteEntry _entry;
    /// <summary>
    /// Added to the pointer's ground point during a drag, so the item keeps its distance from the
    /// pointer instead of jumping its centre there.
    /// </summary>
    Vector3 _dragOffset;

    public LevelEditorDocument Document => _doc;
    public PaletteEntry Selected => _entry;
    public bool ScatterTool => _scatter;
    public string FileName => _fileName;
    public string Status => statusText?.Text ?? "";

    public void DeclareNeeds(Scenes.Needs n)
    {
        // The references listed here are used elsewhere without a null test. The name background
        // and the two tool buttons are left out, and Show skips them when null.
        n.Have(cam, "the editor camera").Have(itemsRoot, "the items' parent").Have(selectionMarker, "the selection marker")
         .Have(library, "the editor level library").Have(session, "the editor session").Have(options, "the launch options")
         .Have(nameText, "the name field").Have(readoutText, "the readout").Have(statusText, "the status line");
    }

    protected override void OnCreated()
    {
        var s = session!;
        _entry = s.Selected;
        if (s.Document != null)
        {
            // back from playing it: the same layout with its history
            _doc = s.Document;
            _fileName = s.FileName;
        }
        else if (!string.IsNullOrEmpty(options!.EditorPattern))
        {
            _fileName = options.EditorPattern!;
            // The library's verdict and the parse below are separate: the entry says whether the
            // level is playable, while the parse alone decides whether its items can be shown.
            var entry = library!.Load(_fileName);
            var text = ReadRaw(_fileName);
            // a file the check rejects still opens, so the designer can mend it; one that does not parse cannot
            var parsed = text == null ? null : LevelPatternLoader.ParseText(CustomLevelLibrary.FolderName + "/" + _fileName, text, logErrors: false);
            if (parsed is { Success: true }) _doc = LevelEditorDocument.FromPattern(parsed.Data!.levelTemplate, Runtime.Random);
            else
            {
                _doc = new LevelEditorDocument(Runtime.Random) { Name = _fileName };
                // With text present a parse was made, so parsed is not null in the second branch.
                SetStatus(text == null ? $"'{_fileName}': {entry.Error}" : $"'{_fileName}' does not load: {parsed!.Error}");
            }
            if (parsed is { Success: true } && !entry.IsPlayable) SetStatus(entry.Error!);
        }
        else
        {
            _doc = new LevelEditorDocument(Runtime.Random);
            _fileName = "my-level";
        }
        // The session shares this object, so later edits reach it without copying.
        session!.Document = _doc;
        session.FileName = _fileName;
        // The scatter brush picks at random from this list; holding one entry makes it paint the
        // selected palette entry. A resumed document may still hold entries, hence the clear.
        _doc.objects.Clear();
        _doc.objects.Add(_entry);
        Autoplay.RunStats.CountFlow("levelEditor");
    }

    /// <summary>
    /// Gives null for a name without a path, a missing file or an I/O error; OnCreated then opens
    /// an empty layout and reports the library's error.
    /// </summary>
    string? ReadRaw(string name)
    {
        var path = library!.PathOf(name, out _);
        try { return path != null && File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (IOException) { return null; }
    }

    /// <summary>
    /// The choice goes to three places: the field used by left clicks, the session for the return
    /// from the game, and the document's scatter templates.
    /// </summary>
    public void Select(PaletteEntry entry)
    {
        _entry = entry;
        session!.Selected = entry;
        _doc.objects.Clear();
        _doc.objects.Add(entry);
    }

    public void FocusName() => _nameFocused = true;
    public void ToggleScatter() => _scatter = !_scatter;
    public void ToggleSnap() => _doc.Snap = !_doc.Snap;

    /// <summary>Saves under the typed name; false (with the reason on the status line) when refused.</summary>
    public bool Save()
    {
        // A loaded level keeps its own readable name until the name field is edited, which sets
        // both names. The file name replaces a blank one here, before ToPattern would fall back to
        // its generic name.
        _doc.Name = string.IsNullOrWhiteSpace(_doc.Name) ? _fileName : _doc.Name;
        if (!library!.Save(_fileName, _doc.ToPattern(CustomLevelLibrary.FolderName + "/" + _fileName), out string error))
        {
            SetStatus(Text("EditorNotSaved", "NOT SAVED") + ": " + error);
            return false;
        }
        SetStatus(Text("EditorSaved", "SAVED") + ": " + library.PathOf(_fileName, out _));
        return true;
    }

    /// <summary>Saves and plays the level in the game (Escape there returns to the editor).</summary>
    public void PlayNow()
    {
        // A refused save stops here, leaving the editor open with the reason on the status line.
        if (!Save()) return;
        SaveManager.SaveString(LevelMenuManager.KEY_CUSTOMLEVELFILE, _fileName);
        session!.FileName = _fileName;
        Flow.SceneLoadingController.LoadScene(Scenes.BootScene.Name);
    }

    /// <summary>
    /// Input comes before Sync and Show so an edit is visible in the same update. Shortcuts are
    /// skipped while the name has focus, otherwise typing a P would start the game; the pointer
    /// works in both modes.
    /// </summary>
    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (_nameFocused) EditName(input);
        else Keys(input);
        Pointer(input);
        Sync();
        Show();
    }

    void EditName(Input input)
    {
        if (input.PointerPressed && !IsOverName()) _nameFocused = false;
        // Both keys keep the name as typed, since each keystroke has already been applied; there
        // is no revert.
        if (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Escape)) { _nameFocused = false; return; }
        string name = _fileName;
        if (input.KeyPressed(Key.Backspace) && name.Length > 0) name = name[..^1];
        // The limit is tested per character, so a long burst of text is cut at the maximum, not
        // refused whole.
        foreach (char c in input.TypedText)
            if (name.Length < CustomLevelLibrary.MaxNameLength) name += c;
        if (name == _fileName) return;
        _fileName = name;
        _doc.Name = name;
        // a name the folder cannot hold is said at once, before the designer tries to save
        SetStatus(CustomLevelLibrary.IsValidName(name, out string why) ? "" : why);
    }

    bool IsOverName() => UiSystem.Current is { } ui && ui.IsPointerOverUi(out var hit) && hit.SceneObject == nameBack?.SceneObject;

    void Keys(Input input)
    {
        bool ctrl = input.KeyHeld(Key.Control);
        if (ctrl && input.KeyPressed(Key.Z)) _doc.Undo();
        else if (ctrl && input.KeyPressed(Key.Y)) _doc.Redo();
        else if (ctrl && input.KeyPressed(Key.S)) Save();
        else if (input.KeyPressed(Key.Z)) _doc.RemoveLastScattered();
        if (!ctrl && input.KeyPressed(Key.G)) ToggleSnap();
        if (!ctrl && input.KeyPressed(Key.P)) PlayNow();
        if (input.KeyPressed(Key.Delete) && _selectedId >= 0) _doc.Delete(_selectedId);
        // Looked up again because the Delete key may have removed the item just above.
        if (_selectedId >= 0 && _doc.Find(_selectedId) != null)
        {
            if (!ctrl && input.KeyPressed(Key.R)) _doc.Rotate(_selectedId, turnStep);
            // With a step of 15, a delta of 2 turns the item 30 degrees; a delta of -1 from 0
            // gives 345, as the document wraps angles into 0 to 360. Each call is its own undo
            // step.
            if (input.WheelDelta != 0) _doc.Rotate(_selectedId, turnStep * input.WheelDelta);
        }
    }

    void Pointer(Input input)
    {
        Vector3? hit = null;
        if (cam!.ScreenPointToRay(input.PointerPosition).IntersectHorizontalPlane(0f, out var p)) hit = p;
        bool overUi = UiSystem.Current is { } ui && ui.IsPointerOverUi(out _);

        // Handled before the UI test, so a drag goes on over buttons and ends wherever the pointer
        // is released. While the ray misses the ground the item stays put.
        if (_dragging)
        {
            if (input.PointerHeld && hit is { } to) _doc.Move(_selectedId, to + _dragOffset);
            if (!input.PointerHeld) { _doc.EndMove(); _dragging = false; }
            return;
        }
        if (overUi || input.PressClaimedByUI) return;

        if (input.PointerPressed && hit is { } at)
        {
            // Picking wins over placing: a press within pickRadius of a centre grabs that item, so
            // closer placement needs a drag.
            if (_doc.ItemAt(at, pickRadius) is { } item)
            {
                _selectedId = item.Id;
                // "with" binds tighter than the minus, so the heights cancel and the offset is
                // horizontal. An item at X 0.30 grabbed at 0.26 gives 0.04; with the pointer at
                // 0.50 it goes to 0.54, before any snapping.
                _dragOffset = item.Position - at with { Y = item.Position.Y };
                _doc.BeginMove(item.Id);
                _dragging = true;
            }
            else _selectedId = _doc.Place(_entry, at).Id;
        }
        // Called even with no button down, which keeps the document's curDistance current. In this
        // mode the right button paints and does not delete.
        if (_scatter) _doc.Scatter(hit, input.SecondaryPressed, input.SecondaryHeld);
        else if (input.SecondaryPressed && hit is { } h && _doc.ItemAt(h, pickRadius) is { } gone) _doc.Delete(gone.Id);
    }

    // the scene's models follow the layout
    void Sync()
    {
        var live = new HashSet<int>();
        foreach (var item in _doc.Items)
        {
            live.Add(item.Id);
            // Unchanged items stop here, so models are only written to after an edit.
            if (_shown.TryGetValue(item.Id, out var was) && was == item) continue;
            if (was != null && was.Entry != item.Entry && _visuals.Remove(item.Id, out var old)) SceneObject.Destroy(old);
            if (!_visuals.TryGetValue(item.Id, out var o))
            {
                o = Spawn(item.Entry);
                _visuals[item.Id] = o;
            }
            o.Transform.LocalPosition = item.Position;
            o.Transform.LocalEulerAngles = new Vector3(0, item.RotY, 0);
            o.Transform.LocalScale = new Vector3(item.Scale);
            _shown[item.Id] = item;
        }
        // ToList takes a snapshot first, because the loop removes entries from the dictionary
        // being queried.
        foreach (var id in _visuals.Keys.Where(id => !live.Contains(id)).ToList())
        {
            SceneObject.Destroy(_visuals[id]);
            _visuals.Remove(id);
            _shown.Remove(id);
        }
    }

    SceneObject Spawn(PaletteEntry e)
    {
        string path = e.Category switch
        {
            EditorCategory.Weapon => WeaponModels.TemplateName((WeaponType)e.Kind, ModelLook.Default),
            EditorCategory.Prop => PropModels.TemplateName((PropKind)e.Kind),
            _ => BonusItemModels.TemplateName((BonusItemKind)e.Kind),
        };
        // Without a template an empty object stands in, so the item still has an entry in _visuals
        // and can be moved or deleted.
        var o = Runtime.Resources.Instantiate(path, itemsRoot) ?? new SceneObject(e.Name, itemsRoot);
        // a layout being edited does not move by itself
        foreach (var body in o.GetComponentsInChildren<RigidBody>()) body.IsKinematic = true;
        return o;
    }

    void Show()
    {
        // Rebuilds the pattern and runs the content check on every update, so the cost grows with
        // the layout.
        var r = _doc.Readout();
        // Problems[0] exists whenever Saveable is false, as Saveable means the list is empty.
        string mark = r.Saveable ? Text("EditorReady", "READY") : "⚠ " + r.Problems[0];
        readoutText!.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}   {2} {3}   {4} {5}",
            Text("EditorWeapons", "WEAPONS"), r.WeaponCount, Text("EditorPower", "POWER"), r.TotalPower, Text("EditorTarget", "TARGET"), r.Target);
        readoutText.Color = r.Saveable ? new Color4(0.7f, 1f, 0.7f) : new Color4(1f, 0.75f, 0.6f);
        // The automatic mark replaces only an empty line or its own earlier text. "SAVED"
        // therefore stays through later edits, until SetStatus changes it; an empty status, as
        // after typing a valid name, brings the mark back.
        if (string.IsNullOrEmpty(statusText!.Text) || _lastAutoStatus == statusText.Text) { statusText.Text = mark; _lastAutoStatus = mark; }
        // The cursor blinks once a second: at 0.3 s the product truncates to 0 and it shows, at
        // 0.7 s to 1 and it hides.
        nameText!.Text = _fileName + (_nameFocused && (int)(Runtime.Clock.UnscaledTime * 2) % 2 == 0 ? "|" : "");
        if (nameBack != null) nameBack.Color = _nameFocused ? new Color4(1, 1, 1, 0.3f) : new Color4(1, 1, 1, 0.12f);
        if (scatterButton != null) scatterButton.Color = _scatter ? UiBuild.Orange : Color4.Hex("#2B3A67");
        if (snapButton != null) snapButton.Color = _doc.Snap ? UiBuild.Orange : Color4.Hex("#2B3A67");
        foreach (var (entry, back) in paletteButtons)
            back.Transform.LocalScale = new Vector3(entry == _entry ? 1.06f : 1f);
        var sel = _doc.Find(_selectedId);
        selectionMarker!.SetActive(sel != null);
        if (sel != null) selectionMarker.Transform.LocalPosition = sel.Position with { Y = 0.004f };
    }

    string? _lastAutoStatus;

    void SetStatus(string text)
    {
        if (statusText != null) statusText.Text = text;
        // Null marks the text as an explicit message, which Show must not overwrite.
        _lastAutoStatus = null;
    }

    static string Text(string key, string fallback) => LocalizationManager.Instance?.GetTextInCurrentLanguage(key) ?? fallback;
}
