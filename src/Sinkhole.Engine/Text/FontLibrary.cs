namespace Sinkhole.Engine.Text;

/// <summary>
/// Finds the system's font files in a list of folders and builds each language's font chain: the script's
/// font, then the Latin font, then a CJK face, then the other scripts' fonts as a last resort. Faces are
/// loaded once and shared.
/// </summary>
/// <remarks>
/// Faces are chosen by file name, never by system font matching (which picks wrong faces for Hebrew,
/// Armenian and Chinese). A language whose own font is missing logs one line and uses the English chain;
/// with no usable font at all <see cref="ChainFor"/> returns null and labels fall back. Nothing here throws
/// for a missing or broken font.
/// </remarks>
public sealed class FontLibrary : IDisposable
{
    // A slot is one font role; the first candidate file found wins. Collections name their face index.
    sealed record Slot(string Name, (string File, int Index)[] Regular, (string File, int Index)[] Bold);

    static readonly Slot Latin = new("Latin",
        [("NotoSans-Regular.ttf", 0), ("NotoSans-Regular.otf", 0), ("DejaVuSans.ttf", 0), ("segoeui.ttf", 0), ("arial.ttf", 0), ("Arial.ttf", 0)],
        [("NotoSans-Bold.ttf", 0), ("NotoSans-Bold.otf", 0), ("DejaVuSans-Bold.ttf", 0), ("segoeuib.ttf", 0), ("arialbd.ttf", 0), ("Arial Bold.ttf", 0)]);
    static readonly Slot Hebrew = Script("Hebrew");
    static readonly Slot Armenian = Script("Armenian");
    static readonly Slot Devanagari = Script("Devanagari");
    static readonly Slot Bengali = Script("Bengali");
    static readonly Slot CjkJp = Cjk(0, "JP");
    static readonly Slot CjkKr = Cjk(1, "KR");
    static readonly Slot CjkSc = Cjk(2, "SC");

    static Slot Script(string script) => new(script,
        [($"NotoSans{script}-Regular.ttf", 0), ($"NotoSans{script}-Regular.otf", 0)],
        [($"NotoSans{script}-Bold.ttf", 0), ($"NotoSans{script}-Bold.otf", 0)]);

    // the collection holds JP, KR, SC, TC, HK in that order; single-language files are the fallback
    static Slot Cjk(int face, string region) => new("CJK " + region,
        [("NotoSansCJK-Regular.ttc", face), ($"NotoSansCJK{region.ToLowerInvariant()}-Regular.otf", 0), ($"NotoSans{region}-Regular.otf", 0)],
        [("NotoSansCJK-Bold.ttc", face), ($"NotoSansCJK{region.ToLowerInvariant()}-Bold.otf", 0), ($"NotoSans{region}-Bold.otf", 0)]);

    static readonly Slot[] LastResort = [Latin, Hebrew, Armenian, Devanagari, Bengali, CjkJp];

    static readonly Dictionary<string, Slot[]> Chains = new()
    {
        ["en"] = [Latin, CjkJp], ["fr"] = [Latin, CjkJp], ["es"] = [Latin, CjkJp], ["de"] = [Latin, CjkJp],
        ["id"] = [Latin, CjkJp], ["it"] = [Latin, CjkJp], ["pt"] = [Latin, CjkJp], ["tr"] = [Latin, CjkJp],
        ["el"] = [Latin, CjkJp], ["ru"] = [Latin, CjkJp],
        ["hi"] = [Devanagari, Latin, CjkJp], ["bn"] = [Bengali, Latin, CjkJp],
        ["hy"] = [Armenian, Latin, CjkJp], ["he"] = [Hebrew, Latin, CjkJp],
        ["ja"] = [CjkJp, Latin], ["ko"] = [CjkKr, Latin], ["zh"] = [CjkSc, Latin],
    };

    /// <summary>The seventeen language codes that have a font chain.</summary>
    public static IReadOnlyCollection<string> Languages => Chains.Keys;

    /// <summary>Printable ASCII (32-126): the smallest codepoint list a counter's digit atlas may be built from.</summary>
    public static IReadOnlyList<int> CounterCodepoints { get; } = Enumerable.Range(32, 95).ToArray();

    /// <summary>Where fonts usually live on Linux, Windows and macOS.</summary>
    public static IReadOnlyList<string> DefaultFolders
    {
        get
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var list = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
            if (home.Length > 0)
            {
                list.Add(Path.Combine(home, ".local", "share", "fonts"));
                list.Add(Path.Combine(home, ".fonts"));
                list.Add(Path.Combine(home, "Library", "Fonts"));
            }
            string win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            if (win.Length > 0) list.Add(win);
            list.Add("/Library/Fonts");
            list.Add("/System/Library/Fonts");
            return list;
        }
    }

    readonly object _gate = new();
    readonly Dictionary<string, string> _files = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<(string, int, bool), FontFace?> _faces = new();
    readonly Dictionary<(string, bool), FontChain?> _chains = new();
    readonly HashSet<string> _warned = new();
    bool _indexed;

    /// <summary>Folders searched (recursively) for font files, in order of preference.</summary>
    public IReadOnlyList<string> Folders { get; }

    /// <summary>A library over <paramref name="folders"/>, or the platform's usual font folders.</summary>
    public FontLibrary(IEnumerable<string>? folders = null)
    {
        Folders = (folders ?? DefaultFolders).ToArray();
    }

    /// <summary>True when <paramref name="language"/> (a code such as "he" or "zh-CN") has a font chain.</summary>
    public static bool IsKnownLanguage(string? language) => Chains.ContainsKey(Normalise(language));

    /// <summary>"zh-CN", "ZH", "zh_Hans" → "zh"; null or empty → "en".</summary>
    public static string Normalise(string? language)
    {
        if (string.IsNullOrWhiteSpace(language)) return "en";
        string s = language.Trim().ToLowerInvariant();
        int cut = s.IndexOfAny(['-', '_']);
        if (cut > 0) s = s[..cut];
        return s == "iw" ? "he" : s == "in" ? "id" : s;
    }

    /// <summary>
    /// The chain for a language and weight; English when the language or its font is unknown or missing
    /// (logged once per language), null when there is no usable font at all.
    /// </summary>
    public FontChain? ChainFor(string? language, bool bold)
    {
        string lang = Normalise(language);
        lock (_gate)
        {
            if (_chains.TryGetValue((lang, bold), out var cached)) return cached;
            FontChain? chain;
            if (!Chains.ContainsKey(lang))
            {
                WarnOnce(lang, $"Text: no fonts are set up for language '{language}'; showing English");
                chain = lang == "en" ? null : ChainFor("en", bold);
            }
            else
            {
                chain = Build(lang, bold, out bool primaryFound);
                if (!primaryFound && lang != "en")
                {
                    WarnOnce(lang, $"Text: the font for language '{lang}' ({Chains[lang][0].Regular[0].File}) is not in "
                        + $"{string.Join(", ", Folders)}; showing English");
                    chain = ChainFor("en", bold);
                }
                else if (chain == null)
                {
                    WarnOnce("", $"Text: no usable font in {string.Join(", ", Folders)}; labels use the built-in font");
                }
            }
            _chains[(lang, bold)] = chain;
            return chain;
        }
    }

    /// <summary>Path of a plain (not collection) Latin font for a counter's digit atlas, or null.</summary>
    public string? CounterFontPath(bool bold)
    {
        lock (_gate)
        {
            foreach (var (file, _) in bold ? Latin.Bold.Concat(Latin.Regular) : Latin.Regular)
                if (!file.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) && Find(file) is { } path) return path;
            return null;
        }
    }

    FontChain? Build(string lang, bool bold, out bool primaryFound)
    {
        var faces = new List<FontFace>();
        primaryFound = false;
        var slots = Chains[lang];
        for (int s = 0; s < slots.Length; s++)
        {
            var face = LoadSlot(slots[s], bold);
            if (face == null) continue;
            if (s == 0) primaryFound = true;
            if (!faces.Contains(face)) faces.Add(face);
        }
        if (faces.Count == 0) return null;
        // last resorts so a language's own name (the language list) shows in any language
        foreach (var slot in LastResort)
            if (!slots.Contains(slot) && LoadSlot(slot, bold) is { } extra && !faces.Contains(extra)) faces.Add(extra);
        return new FontChain(lang, faces);
    }

    FontFace? LoadSlot(Slot slot, bool bold)
    {
        if (bold)
            foreach (var (file, index) in slot.Bold)
                if (Find(file) is { } path && Face(path, index, false) is { } face) return face;
        foreach (var (file, index) in slot.Regular)
            if (Find(file) is { } path && Face(path, index, bold) is { } face) return face;
        return null;
    }

    FontFace? Face(string path, int index, bool fakeBold)
    {
        if (_faces.TryGetValue((path, index, fakeBold), out var face)) return face;
        face = FontFace.TryLoad(path, index, fakeBold);
        _faces[(path, index, fakeBold)] = face;
        return face;
    }

    string? Find(string fileName)
    {
        if (!_indexed)
        {
            _indexed = true;
            var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 8 };
            foreach (string folder in Folders)
            {
                try
                {
                    if (!Directory.Exists(folder)) continue;
                    foreach (string file in Directory.EnumerateFiles(folder, "*", options))
                    {
                        string ext = Path.GetExtension(file);
                        if (!(ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)
                              || ext.Equals(".ttc", StringComparison.OrdinalIgnoreCase))) continue;
                        _files.TryAdd(Path.GetFileName(file), file);
                    }
                }
                catch (Exception ex)
                {
                    Log.Warning($"Text: cannot list fonts in '{folder}': {ex.Message}");
                }
            }
        }
        return _files.TryGetValue(fileName, out var p) ? p : null;
    }

    void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) Log.Warning(message);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var f in _faces.Values) f?.Dispose();
            _faces.Clear();
            _chains.Clear();
        }
    }
}
