using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Levels;

/// <summary>What a palette entry places: a weapon kind, a prop or a coin item.</summary>
public enum EditorCategory { Weapon, Prop, Coin }

/// <summary>One entry of the editor's palette.</summary>
public readonly record struct PaletteEntry(EditorCategory Category, int Kind)
{
    public string Name => Category switch
    {
        EditorCategory.Weapon => ((WeaponType)Kind).ToString(),
        EditorCategory.Prop => ((PropKind)Kind).ToString(),
        _ => ((BonusItemKind)Kind).ToString(),
    };

    /// <summary>Every weapon kind, prop and coin item, in that order.</summary>
    public static IReadOnlyList<PaletteEntry> All { get; } =
        Enum.GetValues<WeaponType>().Select(t => new PaletteEntry(EditorCategory.Weapon, (int)t))
        .Concat(Enum.GetValues<PropKind>().Select(k => new PaletteEntry(EditorCategory.Prop, (int)k)))
        .Concat(Enum.GetValues<BonusItemKind>().Select(k => new PaletteEntry(EditorCategory.Coin, (int)k)))
        .ToArray();
}

/// <summary>One placed item of the layout being edited.</summary>
public sealed record EditorItem(int Id, PaletteEntry Entry, Vector3 Position, float RotY, float Scale = 1f);

/// <summary>What the editor shows about the layout: counts, the target and the content check.</summary>
public sealed record EditorReadout(int WeaponCount, int TotalPower, int Target, IReadOnlyList<string> Problems)
{
    public bool Saveable => Problems.Count == 0;
}

/// <summary>
/// The layout a designer edits: placing, moving, turning and deleting items with undo and redo, the
/// scatter brush (random templates at a minimum distance from the last one, the last removed again), an
/// optional grid snap, and the conversion to and from the pattern files the game plays.
/// </summary>
public sealed class LevelEditorDocument
{
    readonly List<EditorItem> _items = new();
    readonly Stack<List<EditorItem>> _undo = new(), _redo = new();
    /// <summary>Items placed by the scatter brush, newest on top (Z removes them in turn).</summary>
    readonly Stack<int> _lastObjects = new();
    readonly GameRandom _random;
    int _nextId = 1;
    List<EditorItem>? _dragStart;

    public LevelEditorDocument(GameRandom random) => _random = random;

    /// <summary>Readable name written into the file.</summary>
    public string Name { get; set; } = "My level";
    /// <summary>Positions go to the nearest grid point while on.</summary>
    public bool Snap { get; set; }
    /// <summary>Grid step in world units.</summary>
    public float GridStep { get; set; } = 0.05f;
    /// <summary>The scatter brush's templates (random pick per stroke step).</summary>
    public List<PaletteEntry> objects { get; } = new();
    /// <summary>World units the pointer must move from the last scattered item before the next one.</summary>
    public float minDistance = 0.2f;
    /// <summary>Distance from the last scattered item to the pointer this frame.</summary>
    public float curDistance;

    public IReadOnlyList<EditorItem> Items => _items;
    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    public EditorItem? Find(int id) => _items.Find(i => i.Id == id);

    /// <summary>The item whose centre lies nearest <paramref name="at"/> within <paramref name="radius"/>, or null.</summary>
    public EditorItem? ItemAt(Vector3 at, float radius)
        => _items.Where(i => Flat(i.Position - at) <= radius).OrderBy(i => Flat(i.Position - at)).FirstOrDefault();

    public EditorItem Place(PaletteEntry entry, Vector3 at, float rotY = 0f)
    {
        Record();
        var item = new EditorItem(_nextId++, entry, Clean(at), Angle(rotY));
        _items.Add(item);
        return item;
    }

    /// <summary>Starts a drag of <paramref name="id"/>: the whole drag is one undo step.</summary>
    public void BeginMove(int id)
    {
        if (Find(id) != null) _dragStart = new List<EditorItem>(_items);
    }

    /// <summary>Moves an item (inside a drag, or as its own undo step).</summary>
    public bool Move(int id, Vector3 to)
    {
        int i = _items.FindIndex(x => x.Id == id);
        if (i < 0) return false;
        if (_dragStart == null) Record();
        _items[i] = _items[i] with { Position = Clean(to) };
        return true;
    }

    /// <summary>Ends a drag; a drag that moved nothing leaves no undo step.</summary>
    public void EndMove()
    {
        if (_dragStart == null) return;
        if (!_dragStart.SequenceEqual(_items)) { _undo.Push(_dragStart); _redo.Clear(); }
        _dragStart = null;
    }

    public bool Rotate(int id, float byDegrees)
    {
        int i = _items.FindIndex(x => x.Id == id);
        if (i < 0) return false;
        Record();
        _items[i] = _items[i] with { RotY = Angle(_items[i].RotY + byDegrees) };
        return true;
    }

    public bool Delete(int id)
    {
        int i = _items.FindIndex(x => x.Id == id);
        if (i < 0) return false;
        Record();
        _items.RemoveAt(i);
        return true;
    }

    public bool Undo() => Swap(_undo, _redo);
    public bool Redo() => Swap(_redo, _undo);

    /// <summary>
    /// The scatter brush for one frame: with the pointer over the field at <paramref name="hit"/> (null when it
    /// misses), a press places at once and a held button places once it is <see cref="minDistance"/> from the
    /// last scattered item; each placement is a random template turned by a random angle.
    /// </summary>
    public EditorItem? Scatter(Vector3? hit, bool pressed, bool held)
    {
        var last = LastScattered();
        curDistance = last != null && hit is { } h ? Vector3.Distance(last.Position, h with { Y = last.Position.Y }) : minDistance;
        if (hit is not { } p || objects.Count == 0) return null;
        if (!(pressed || (held && curDistance >= minDistance))) return null;
        var entry = objects[_random.Range(0, objects.Count)];
        var item = Place(entry, p with { Y = 0 }, _random.Range(0f, 360f));
        _lastObjects.Push(item.Id);
        return item;
    }

    /// <summary>Removes the most recently scattered item still on the field (the Z key).</summary>
    public bool RemoveLastScattered()
    {
        while (_lastObjects.Count > 0)
            if (Delete(_lastObjects.Pop())) return true;
        return false;
    }

    EditorItem? LastScattered()
    {
        foreach (int id in _lastObjects) if (Find(id) is { } i) return i;
        return null;
    }

    /// <summary>The layout as a pattern the game loads.</summary>
    public LevelPattern ToPattern(string resourcePath = "custom-levels/edit") => new()
    {
        ResourcePath = resourcePath,
        Name = string.IsNullOrWhiteSpace(Name) ? "My level" : Name.Trim(),
        Weapons = _items.Where(i => i.Entry.Category == EditorCategory.Weapon)
            .Select(i => new WeaponPlacement((WeaponType)i.Entry.Kind, i.Position, i.RotY)).ToList(),
        Props = _items.Where(i => i.Entry.Category == EditorCategory.Prop)
            .Select(i => new PropPlacement((PropKind)i.Entry.Kind, i.Position, i.RotY, i.Scale)).ToList(),
        BonusItems = _items.Where(i => i.Entry.Category == EditorCategory.Coin)
            .Select(i => new BonusItemPlacement((BonusItemKind)i.Entry.Kind, i.Position, i.RotY, BonusItemModels.DefaultBonusScore((BonusItemKind)i.Entry.Kind))).ToList(),
    };

    /// <summary>A document holding a loaded pattern's items (no undo history).</summary>
    public static LevelEditorDocument FromPattern(LevelPattern p, GameRandom random)
    {
        var d = new LevelEditorDocument(random) { Name = p.Name };
        foreach (var w in p.Weapons) d._items.Add(new EditorItem(d._nextId++, new PaletteEntry(EditorCategory.Weapon, (int)w.Type), d.Clean(w.Position), Angle(w.RotY)));
        foreach (var pr in p.Props) d._items.Add(new EditorItem(d._nextId++, new PaletteEntry(EditorCategory.Prop, (int)pr.Kind), d.Clean(pr.Position), Angle(pr.RotY), pr.Scale));
        foreach (var b in p.BonusItems) d._items.Add(new EditorItem(d._nextId++, new PaletteEntry(EditorCategory.Coin, (int)b.Kind), d.Clean(b.Position), Angle(b.RotY)));
        return d;
    }

    /// <summary>Weapon count, power, target and the content check of the layout as it stands.</summary>
    public EditorReadout Readout()
    {
        var p = ToPattern();
        int target = CustomLevelLibrary.IsCoinLevel(p) ? 0 : LevelTables.PowerTarget(CustomLevelLibrary.PatternIndex, p.TotalPower, tutorial: false);
        return new EditorReadout(p.Weapons.Count, p.TotalPower, target, CustomLevelLibrary.Check(p));
    }

    void Record()
    {
        _undo.Push(new List<EditorItem>(_items));
        _redo.Clear();
    }

    bool Swap(Stack<List<EditorItem>> from, Stack<List<EditorItem>> to)
    {
        if (from.Count == 0) return false;
        _dragStart = null;
        to.Push(new List<EditorItem>(_items));
        _items.Clear();
        _items.AddRange(from.Pop());
        return true;
    }

    // millimetres (what the file keeps), on the grid while snapping
    Vector3 Clean(Vector3 p)
    {
        if (Snap && GridStep > 0) p = new Vector3(MathF.Round(p.X / GridStep) * GridStep, p.Y, MathF.Round(p.Z / GridStep) * GridStep);
        return new Vector3(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3));
    }

    static float Angle(float a) => MathF.Round(((a % 360f) + 360f) % 360f, 1);
    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
