// Level pattern files: one JSON object per pattern, at Resources/<set folder>/Level_<n>.json (or Level_bonus.json),
// loaded by resource path without the extension ("levelPatterns/Level_3"). Comments and trailing commas are allowed.
//
//   {
//     "name": "Firing Range",            readable name (required)
//     "timeHint": 35,                    seconds a good player needs; tuning note
//     "miniSizeUpgrade": 2,              slide set: lowest size upgrade level (default 1)
//     "weaponScale": 1.6,                every weapon drawn and simulated this much bigger (default 1; 0.5 to 3)
//     "weaponToUnlockAtTheEol": "Pistol",slide set: unlockable kind (name or number of the unlockable list)
//     "weapons": [ { "kind": "Grenade", "x": 0.4, "z": -0.8, "rotY": 30, "y": 0 } ],
//     "props":   [ { "prop": "Crate", "x": -0.9, "z": 1.2, "rotY": 15, "scale": 1.2 } ],
//     "bonusItems": [ { "item": "GoldBar", "x": 0.2, "z": 0.6, "bonusScore": 30 } ],
//     "groups":  [ { "kind": "Bullet" | "prop": "Tyre" | "item": "Coin",
//                    "layout": "row|grid|ring|arc|pile|scatter", "x": 0, "z": 1, "count": 8,
//                    "spacing": 0.06, "radius": 0.3, "rotY": 0, "columns": 4, "from": 0, "to": 180,
//                    "seed": 1, "scale": 1, "bonusScore": 5 } ]
//   }
//
// Coordinates are world units on the play field (x about -1.25..1.25, z about -2..2, ground at y = 0; the hole
// starts at the origin). rotY is in degrees. Any error (missing file, bad JSON, unknown kind, missing or
// non-finite number) fails the whole file with one log line naming it, so the caller can fall back.
using System.Numerics;
using System.Text.Json;
using Sinkhole.Engine;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Levels;

/// <summary>Loads level pattern files by resource path into <see cref="LevelData"/> records.</summary>
public sealed class LevelPatternLoader
{
    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Loader over the game's resources folder next to the executable.</summary>
    public LevelPatternLoader() : this(Path.Combine(AppContext.BaseDirectory, "Resources")) { }

    /// <summary>Loader over <paramref name="resourceRoot"/> (a folder holding the set folders).</summary>
    public LevelPatternLoader(string resourceRoot) => ResourceRoot = resourceRoot;

    /// <summary>The folder resource paths are resolved against.</summary>
    public string ResourceRoot { get; }

    /// <summary>The file a resource path maps to.</summary>
    public string FileOf(string resourcePath) => Path.Combine(ResourceRoot, resourcePath.Replace('/', Path.DirectorySeparatorChar) + ".json");

    /// <summary>
    /// Loads one pattern. On any content error logs one line naming the file and returns a failure.
    /// </summary>
    public LevelLoadResult Load(string resourcePath)
    {
        string file = FileOf(resourcePath);
        string? error;
        LevelPattern? pattern = null;
        if (!File.Exists(file)) error = "file is missing";
        else
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), JsonOptions);
                pattern = Parse(resourcePath, doc.RootElement, out error);
            }
            catch (JsonException ex) { error = $"not valid JSON ({ex.Message})"; }
            catch (IOException ex) { error = $"cannot be read ({ex.Message})"; }
            catch (UnauthorizedAccessException ex) { error = $"cannot be read ({ex.Message})"; }
        }
        if (pattern is null)
        {
            error ??= "unknown error";
            Log.Error($"Level pattern '{resourcePath}' ({file}): {error}");
            return LevelLoadResult.Fail(resourcePath, error);
        }
        return LevelLoadResult.Ok(resourcePath, LevelData.From(pattern));
    }

    /// <summary>
    /// Loads <paramref name="resourcePath"/>; when that fails, pattern 1 of <paramref name="set"/> instead.
    /// Returns the failure of the fallback only when both fail.
    /// </summary>
    public LevelLoadResult LoadOrFallback(LevelPatternSet set, string resourcePath)
    {
        var result = Load(resourcePath);
        if (result.Success || resourcePath == set.PathOf(1)) return result;
        Log.Warning($"Level pattern '{resourcePath}' replaced by '{set.PathOf(1)}'");
        return Load(set.PathOf(1));
    }

    /// <summary>Parses a pattern from JSON text (for tools and tests); same rules and log line as <see cref="Load"/>.</summary>
    public static LevelLoadResult ParseText(string resourcePath, string json, bool logErrors = true)
    {
        string? error;
        LevelPattern? pattern = null;
        try
        {
            using var doc = JsonDocument.Parse(json, JsonOptions);
            pattern = Parse(resourcePath, doc.RootElement, out error);
        }
        catch (JsonException ex) { error = $"not valid JSON ({ex.Message})"; }
        if (pattern is null)
        {
            if (logErrors) Log.Error($"Level pattern '{resourcePath}': {error}");
            return LevelLoadResult.Fail(resourcePath, error ?? "unknown error");
        }
        return LevelLoadResult.Ok(resourcePath, LevelData.From(pattern));
    }

    static LevelPattern? Parse(string resourcePath, JsonElement root, out string? error)
    {
        error = null;
        if (root.ValueKind != JsonValueKind.Object) { error = "the file must hold one JSON object"; return null; }
        if (!TryString(root, "name", out string? name) || string.IsNullOrWhiteSpace(name)) { error = "\"name\" is missing"; return null; }

        float timeHint = 0;
        if (root.TryGetProperty("timeHint", out var th) && !TryFloat(th, out timeHint)) { error = "\"timeHint\" is not a number"; return null; }

        int miniSize = 1;
        if (root.TryGetProperty("miniSizeUpgrade", out var ms) && (!ms.TryGetInt32(out miniSize) || miniSize < 1))
        { error = "\"miniSizeUpgrade\" must be a whole number of at least 1"; return null; }

        float weaponScale = 1f;
        if (root.TryGetProperty("weaponScale", out var wsc) && (!TryFloat(wsc, out weaponScale) || weaponScale < 0.5f || weaponScale > 3f))
        { error = "\"weaponScale\" must be a number from 0.5 to 3"; return null; }

        Weapons? unlock = null;
        if (root.TryGetProperty("weaponToUnlockAtTheEol", out var wu))
        {
            if (wu.ValueKind == JsonValueKind.Number && wu.TryGetInt32(out int n) && Enum.IsDefined((Weapons)n)) unlock = (Weapons)n;
            else if (wu.ValueKind == JsonValueKind.String && Enum.TryParse(wu.GetString(), true, out Weapons w) && Enum.IsDefined(w)) unlock = w;
            else { error = $"\"weaponToUnlockAtTheEol\": unknown weapon {wu.GetRawText()}"; return null; }
        }

        var weapons = new List<WeaponPlacement>();
        var props = new List<PropPlacement>();
        var items = new List<BonusItemPlacement>();

        if (!ForEach(root, "weapons", ref error, (e, where) =>
            {
                if (!ReadWeaponKind(e, out var type, out var err)) return $"{where}: {err}";
                if (!ReadPoint(e, out var pos, out float rot, out err)) return $"{where}: {err}";
                weapons.Add(new WeaponPlacement(type, pos, rot));
                return null;
            })) return null;

        if (!ForEach(root, "props", ref error, (e, where) =>
            {
                if (!ReadPropKind(e, out var kind, out var err)) return $"{where}: {err}";
                if (!ReadPoint(e, out var pos, out float rot, out err)) return $"{where}: {err}";
                if (!ReadScale(e, out float scale, out err)) return $"{where}: {err}";
                props.Add(new PropPlacement(kind, pos, rot, scale));
                return null;
            })) return null;

        if (!ForEach(root, "bonusItems", ref error, (e, where) =>
            {
                if (!ReadItemKind(e, out var kind, out var err)) return $"{where}: {err}";
                if (!ReadPoint(e, out var pos, out float rot, out err)) return $"{where}: {err}";
                if (!ReadBonusScore(e, kind, out int score, out err)) return $"{where}: {err}";
                items.Add(new BonusItemPlacement(kind, pos, rot, score));
                return null;
            })) return null;

        if (!ForEach(root, "groups", ref error, (e, where) => ReadGroup(e, where, weapons, props, items))) return null;

        return new LevelPattern
        {
            ResourcePath = resourcePath,
            Name = name!,
            TimeHint = timeHint,
            MiniSizeUpgrade = miniSize,
            WeaponScale = weaponScale,
            WeaponToUnlockAtTheEol = unlock,
            Weapons = weapons,
            Props = props,
            BonusItems = items,
        };
    }

    static string? ReadGroup(JsonElement e, string where, List<WeaponPlacement> weapons, List<PropPlacement> props, List<BonusItemPlacement> items)
    {
        bool isWeapon = e.TryGetProperty("kind", out _), isProp = e.TryGetProperty("prop", out _), isItem = e.TryGetProperty("item", out _);
        if ((isWeapon ? 1 : 0) + (isProp ? 1 : 0) + (isItem ? 1 : 0) != 1) return $"{where}: a group names exactly one of \"kind\", \"prop\" or \"item\"";
        if (!TryString(e, "layout", out string? layout)) return $"{where}: \"layout\" is missing";
        if (!e.TryGetProperty("count", out var c) || !c.TryGetInt32(out int count) || count < 1 || count > 200) return $"{where}: \"count\" must be 1 to 200";
        if (!Num(e, "x", null, out float x, out var err) || !Num(e, "z", null, out float z, out err)) return $"{where}: {err}";
        if (!Num(e, "spacing", 0.06f, out float spacing, out err) || !Num(e, "radius", 0.3f, out float radius, out err)
            || !Num(e, "rotY", 0f, out float rotY, out err) || !Num(e, "from", 0f, out float from, out err)
            || !Num(e, "to", 180f, out float to, out err) || !Num(e, "y", 0f, out float y, out err)) return $"{where}: {err}";
        int columns = e.TryGetProperty("columns", out var col) && col.TryGetInt32(out int cc) ? cc : (int)MathF.Ceiling(MathF.Sqrt(count));
        int seed = e.TryGetProperty("seed", out var sd) && sd.TryGetInt32(out int s) ? s : 1;
        var points = GroupLayouts.Expand(layout!, x, z, count, spacing, radius, rotY, columns, from, to, seed);
        if (points is null) return $"{where}: unknown layout '{layout}' (known: {string.Join(", ", GroupLayouts.Names)})";
        if (points.Count < count) return $"{where}: only {points.Count} of {count} items fit the scatter";

        if (isWeapon)
        {
            if (!ReadWeaponKind(e, out var type, out err)) return $"{where}: {err}";
            foreach (var (p, r) in points) weapons.Add(new WeaponPlacement(type, p with { Y = y }, r));
        }
        else if (isProp)
        {
            if (!ReadPropKind(e, out var kind, out err)) return $"{where}: {err}";
            if (!ReadScale(e, out float scale, out err)) return $"{where}: {err}";
            foreach (var (p, r) in points) props.Add(new PropPlacement(kind, p with { Y = y }, r, scale));
        }
        else
        {
            if (!ReadItemKind(e, out var kind, out err)) return $"{where}: {err}";
            if (!ReadBonusScore(e, kind, out int score, out err)) return $"{where}: {err}";
            foreach (var (p, r) in points) items.Add(new BonusItemPlacement(kind, p with { Y = y }, r, score));
        }
        return null;
    }

    // Runs read on every entry of an optional array; the first failure becomes the file's error.
    static bool ForEach(JsonElement root, string key, ref string? error, Func<JsonElement, string, string?> read)
    {
        if (!root.TryGetProperty(key, out var array)) return true;
        if (array.ValueKind != JsonValueKind.Array) { error = $"\"{key}\" must be a list"; return false; }
        int i = 0;
        foreach (var e in array.EnumerateArray())
        {
            string where = $"{key}[{i++}]";
            if (e.ValueKind != JsonValueKind.Object) { error = $"{where}: must be an object"; return false; }
            error = read(e, where);
            if (error is not null) return false;
        }
        return true;
    }

    static bool ReadWeaponKind(JsonElement e, out WeaponType type, out string? err)
    {
        type = default; err = null;
        if (!TryString(e, "kind", out string? name)) { err = "\"kind\" is missing"; return false; }
        if (!WeaponKinds.TryParse(name, out type)) { err = $"unknown weapon kind '{name}'"; return false; }
        return true;
    }

    static bool ReadPropKind(JsonElement e, out PropKind kind, out string? err)
    {
        kind = default; err = null;
        if (!TryString(e, "prop", out string? name)) { err = "\"prop\" is missing"; return false; }
        if (!PropModels.TryParse(name, out kind)) { err = $"unknown prop '{name}'"; return false; }
        return true;
    }

    static bool ReadItemKind(JsonElement e, out BonusItemKind kind, out string? err)
    {
        kind = default; err = null;
        if (!TryString(e, "item", out string? name)) { err = "\"item\" is missing"; return false; }
        if (!BonusItemModels.TryParse(name, out kind)) { err = $"unknown bonus item '{name}'"; return false; }
        return true;
    }

    static bool ReadPoint(JsonElement e, out Vector3 position, out float rotY, out string? err)
    {
        position = default; rotY = 0;
        if (!Num(e, "x", null, out float x, out err) || !Num(e, "z", null, out float z, out err)
            || !Num(e, "y", 0f, out float y, out err) || !Num(e, "rotY", 0f, out rotY, out err)) return false;
        position = new Vector3(x, y, z);
        return true;
    }

    static bool ReadScale(JsonElement e, out float scale, out string? err)
    {
        if (!Num(e, "scale", 1f, out scale, out err)) return false;
        if (scale <= 0 || scale > 10) { err = $"\"scale\" {scale} is out of range (0 to 10)"; return false; }
        return true;
    }

    static bool ReadBonusScore(JsonElement e, BonusItemKind kind, out int score, out string? err)
    {
        err = null;
        score = BonusItemModels.DefaultBonusScore(kind);
        if (!e.TryGetProperty("bonusScore", out var b)) return true;
        if (!b.TryGetInt32(out score) || score < 0) { err = "\"bonusScore\" must be a whole number of at least 0"; return false; }
        return true;
    }

    // A finite number; when fallback is null the key is required.
    static bool Num(JsonElement e, string key, float? fallback, out float value, out string? err)
    {
        err = null;
        if (!e.TryGetProperty(key, out var v))
        {
            value = fallback ?? 0;
            if (fallback is null) { err = $"\"{key}\" is missing"; return false; }
            return true;
        }
        if (!TryFloat(v, out value)) { err = $"\"{key}\" is not a finite number"; return false; }
        return true;
    }

    static bool TryFloat(JsonElement v, out float value)
    {
        value = 0;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > 1e6) return false;
        value = (float)d;
        return true;
    }

    static bool TryString(JsonElement e, string key, out string? value)
    {
        value = null;
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String) return false;
        value = v.GetString();
        return value is not null;
    }
}
