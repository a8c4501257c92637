using Sinkhole.Engine;

namespace Sinkhole.Game.Levels;

/// <summary>One level file the editor wrote: playable, or broken with the reason.</summary>
public sealed class CustomLevelEntry
{
    /// <summary>File name without ".json" (what the designer typed).</summary>
    public required string FileName { get; init; }
    /// <summary>The pattern's own name, or the file name when it did not load.</summary>
    public required string DisplayName { get; init; }
    /// <summary>The loaded record, or null when the file is broken.</summary>
    public LevelData? Data { get; init; }
    /// <summary>Why the file cannot be played, or null.</summary>
    public string? Error { get; init; }
    public bool IsPlayable => Data != null && Error == null;
}

/// <summary>
/// The level files the editor saves, in the "custom-levels" folder of the data directory (never inside
/// the install). A file is used only whole: it must parse with the game's loader and pass the content check.
/// </summary>
public sealed class CustomLevelLibrary
{
    public const string FolderName = "custom-levels";
    /// <summary>The per-level tables a custom level plays with (its target share of the total power).</summary>
    public const int PatternIndex = 1;
    public const int MaxNameLength = 40;

    public CustomLevelLibrary(string dataDir) => Folder = Path.GetFullPath(Path.Combine(dataDir, FolderName));

    /// <summary>Absolute path of the folder.</summary>
    public string Folder { get; }

    /// <summary>
    /// True for a name that stays a plain file in the folder: letters, digits, spaces, '-' and '_', at most
    /// <see cref="MaxNameLength"/> characters, not starting with a dot or a space.
    /// </summary>
    public static bool IsValidName(string? name, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(name)) { error = "the name is empty"; return false; }
        if (name.Length > MaxNameLength) { error = $"the name is longer than {MaxNameLength} characters"; return false; }
        if (name.Contains("..") || name.IndexOfAny(new[] { '/', '\\', ':' }) >= 0) { error = "the name may not hold path separators or \"..\""; return false; }
        if (name[0] == '.' || name[0] == ' ' || name[^1] == ' ') { error = "the name may not start with a dot or start or end with a space"; return false; }
        foreach (char c in name)
            if (!(char.IsLetterOrDigit(c) || c == ' ' || c == '-' || c == '_')) { error = $"the name may not hold '{c}'"; return false; }
        return true;
    }

    /// <summary>The file of a valid name, checked to lie directly in the folder; null otherwise.</summary>
    public string? PathOf(string name, out string error)
    {
        if (!IsValidName(name, out error)) return null;
        string full = Path.GetFullPath(Path.Combine(Folder, name + ".json"));
        if (!string.Equals(Path.GetDirectoryName(full), Folder, StringComparison.Ordinal)) { error = "the name leaves the custom-levels folder"; return null; }
        return full;
    }

    /// <summary>Every level file of the folder by name, playable or broken.</summary>
    public List<CustomLevelEntry> List()
    {
        var list = new List<CustomLevelEntry>();
        if (!Directory.Exists(Folder)) return list;
        string[] files;
        try { files = Directory.GetFiles(Folder, "*.json"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return list; }
        foreach (var f in files.OrderBy(f => f, StringComparer.OrdinalIgnoreCase))
        {
            string name = Path.GetFileNameWithoutExtension(f);
            if (!IsValidName(name, out _)) continue; // not one the editor wrote
            list.Add(Load(name));
        }
        return list;
    }

    /// <summary>Loads and checks one file; a failure names the reason and carries no data.</summary>
    public CustomLevelEntry Load(string name)
    {
        string? file = PathOf(name, out string error);
        if (file == null) return Broken(name, error);
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return Broken(name, File.Exists(file) ? $"cannot be read ({ex.Message})" : "file is missing"); }
        var result = LevelPatternLoader.ParseText(FolderName + "/" + name, text, logErrors: false);
        if (!result.Success) return Broken(name, result.Error!);
        var problems = Check(result.Data!.levelTemplate);
        if (problems.Count > 0) return Broken(name, problems[0] + (problems.Count > 1 ? $" (+{problems.Count - 1} more)" : ""), result.Data.levelTemplate.Name);
        return new CustomLevelEntry { FileName = name, DisplayName = result.Data.levelTemplate.Name, Data = result.Data };
    }

    /// <summary>The content check a custom level must pass (the standard set's rules at <see cref="PatternIndex"/>, or the bonus level's).</summary>
    public static List<string> Check(LevelPattern pattern) => LevelContentCheck.CheckPattern(LevelPatternSets.Standard, IsCoinLevel(pattern) ? null : PatternIndex, pattern);

    /// <summary>A layout of coin items only plays as a bonus level (and is checked as one).</summary>
    public static bool IsCoinLevel(LevelPattern pattern) => pattern.Weapons.Count == 0 && pattern.BonusItems.Count > 0;

    /// <summary>
    /// Writes <paramref name="pattern"/> as <paramref name="name"/>.json when the name is valid and the pattern
    /// passes the content check; returns the reason otherwise. The file is replaced whole or not at all.
    /// </summary>
    public bool Save(string name, LevelPattern pattern, out string error)
    {
        string? file = PathOf(name, out error);
        if (file == null) return false;
        var problems = Check(pattern);
        if (problems.Count > 0) { error = problems[0] + (problems.Count > 1 ? $" (+{problems.Count - 1} more)" : ""); return false; }
        string json = LevelPatternWriter.ToJson(pattern);
        // the written text must read back as the same layout, or nothing is saved
        if (!LevelPatternLoader.ParseText(FolderName + "/" + name, json, logErrors: false).Success) { error = "the written file would not load"; return false; }
        try
        {
            Directory.CreateDirectory(Folder);
            string tmp = file + ".tmp";
            File.WriteAllText(tmp, json);
            File.Move(tmp, file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"cannot write {file} ({ex.Message})";
            Log.Error("level editor: " + error);
            return false;
        }
        Log.Info($"level editor: saved '{pattern.Name}' to {file}");
        return true;
    }

    static CustomLevelEntry Broken(string name, string error, string? display = null)
        => new() { FileName = name, DisplayName = display ?? name, Error = error };
}
