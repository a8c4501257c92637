using System.Xml;
using System.Xml.Linq;
using Sinkhole.Engine;
using Sinkhole.Engine.Text;

namespace Sinkhole.Game.Services;

/// <summary>
/// The persistent owner of the player's language: the offered languages (each bound to one XML string table),
/// the loaded table and key look-ups. Labels subscribe to <see cref="OnLanguageChanged"/> to re-render.
/// </summary>
/// <remarks>
/// Set <see cref="LanguageFilesList"/> and <see cref="InitialLanguage"/> before the component is added
/// (object initialiser). The first instance wins and survives scene loads; later copies destroy their object.
/// Main thread only.
/// </remarks>
public sealed class LocalizationManager : Component
{
    /// <summary>The one key comparer of every table: ordinal, ignoring case.</summary>
    public static readonly StringComparer comparer = StringComparer.OrdinalIgnoreCase;

    /// <summary>The live instance of the current loop, or null.</summary>
    public static LocalizationManager? Instance => LoopInstance.Get<LocalizationManager>();

    List<LanguageFiles> _languageFiles = new();
    LanguageCode _currentLanguageCode;
    LanguageData _currentLanguage = new();
    readonly HashSet<string> _reportedMissingKeys = new(comparer);

    /// <summary>Raised after a table is loaded; subscribers run in subscription order.</summary>
    public event Action? OnLanguageChanged;

    /// <summary>How many listeners the language change has (labels of the scenes alive now).</summary>
    public int LanguageListenerCount => OnLanguageChanged?.GetInvocationList().Length ?? 0;

    /// <summary>The offered languages in settings-list order (a language is stored as its position here).</summary>
    public IReadOnlyList<LanguageFiles> LanguageFilesList
    {
        get => _languageFiles;
        init => _languageFiles = new List<LanguageFiles>(value);
    }

    /// <summary>The language loaded when the component is created.</summary>
    public LanguageCode InitialLanguage { init => _currentLanguageCode = value; }

    /// <summary>The language of the loaded table (or the one asked for, if its table failed).</summary>
    public LanguageCode CurrentLanguageCode => _currentLanguageCode;

    /// <summary>The text system's code of <see cref="CurrentLanguageCode"/> ("en", "he"...).</summary>
    public string CurrentTextLanguage => TextLanguageOf(_currentLanguageCode);

    /// <summary>Number of entries in the loaded table.</summary>
    public int LoadedEntryCount => _currentLanguage.textDictionary.Count;

    /// <summary>The offered languages with their table paths, one per game language, in settings-list order.</summary>
    public static IReadOnlyList<LanguageFiles> DefaultLanguageFiles { get; } =
        Enum.GetValues<LanguageCode>().Select(c => new LanguageFiles(c, "Localization/" + TextLanguageOf(c))).ToArray();

    /// <summary>The text system's language code of <paramref name="code"/> (fonts, shaping, direction).</summary>
    public static string TextLanguageOf(LanguageCode code) => code switch
    {
        LanguageCode.English => "en",
        LanguageCode.French => "fr",
        LanguageCode.Spanish => "es",
        LanguageCode.Hindi => "hi",
        LanguageCode.Japanese => "ja",
        LanguageCode.Armenian => "hy",
        LanguageCode.Bangla => "bn",
        LanguageCode.German => "de",
        LanguageCode.Greek => "el",
        LanguageCode.Hebrew => "he",
        LanguageCode.Indonesian => "id",
        LanguageCode.Italian => "it",
        LanguageCode.Korean => "ko",
        LanguageCode.Portugese => "pt",
        LanguageCode.Russian => "ru",
        LanguageCode.Turkish => "tr",
        LanguageCode.Chinese => "zh",
        _ => "en",
    };

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (!PersistentInstance.Claim(this)) return;
        InitLanguage();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        LoopInstance.Release(this);
    }

    /// <summary>The loaded table's text for <paramref name="key"/> (case ignored), or null when it has none.</summary>
    public string? GetTextInCurrentLanguage(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (_currentLanguage.textDictionary.TryGetValue(key, out var value)) return value;
        if (_reportedMissingKeys.Add(key))
            Log.Warning($"localization: no text for key '{key}' in {_currentLanguageCode}");
        return null;
    }

    /// <summary>The offered languages, in settings-list order.</summary>
    public List<LanguageFiles> FetchAvailableLanguages() => _languageFiles;

    /// <summary>
    /// Selects the language at <paramref name="languageIndex"/> of the list and reloads; a position outside
    /// the list selects (and stores) position 0 instead.
    /// </summary>
    public void UpdateLanguage(int languageIndex)
    {
        if (languageIndex >= 0 && languageIndex < _languageFiles.Count)
        {
            var previous = _currentLanguageCode;
            _currentLanguageCode = _languageFiles[languageIndex].languageCode;
            // a table that does not load leaves the previous language in force, code and texts alike
            if (!TryInitLanguage()) _currentLanguageCode = previous;
            return;
        }
        Log.Warning($"localization: language position {languageIndex} is outside the {_languageFiles.Count} offered; using the first");
        if (_languageFiles.Count == 0) return;
        if (SettingsPanel.Current is { } panel) panel.NewLanguageSelected(0);
        else SettingsStore.NewLanguageSelected(0);
    }

    /// <summary>
    /// Loads the table of the current language (the first list entry when that language is not offered) and
    /// notifies. A missing or broken table leaves the previous one in use, with one log line.
    /// </summary>
    public void InitLanguage() => TryInitLanguage();

    bool TryInitLanguage()
    {
        if (_languageFiles.Count == 0)
        {
            Log.Warning("localization: no languages are offered; texts keep their defaults");
            return false;
        }
        LanguageFiles file = _languageFiles[0];
        foreach (var f in _languageFiles)
            if (f.languageCode == _currentLanguageCode) { file = f; break; }

        LanguageData loaded;
        try { loaded = LoadLanguageFromFile(file); }
        catch (Exception ex) when (ex is XmlException or InvalidDataException or FileNotFoundException)
        {
            Log.Warning($"localization: table '{file.textAsset}' for {file.languageCode} not loaded ({ex.Message}); keeping the previous texts");
            return false;
        }
        _currentLanguage = loaded;
        _reportedMissingKeys.Clear();
        // rasterised labels of the old language would otherwise be reused
        TextRenderer.ClearCache();
        Notify();
        return true;
    }

    /// <summary>Reads the table of <paramref name="languageFile"/> through the resource store and parses it.</summary>
    /// <exception cref="FileNotFoundException">The resource does not exist.</exception>
    /// <exception cref="XmlException">The table is not well-formed or carries a DTD.</exception>
    /// <exception cref="InvalidDataException">The root is not "resources" or an entry has no "name".</exception>
    public LanguageData LoadLanguageFromFile(LanguageFiles languageFile)
    {
        var store = GameLoop.Current?.Services.Find<ResourceStore>();
        if (store == null || !store.Exists(languageFile.textAsset))
            throw new FileNotFoundException($"no resource at '{languageFile.textAsset}'");
        string text = store.LoadText(languageFile.textAsset)
            ?? throw new FileNotFoundException($"resource '{languageFile.textAsset}' is not text");
        store.Release(languageFile.textAsset);
        return Parse(text);
    }

    /// <summary>
    /// Parses one string table. DTDs are refused outright and nothing outside the text is ever resolved, so
    /// entity expansion and external references cannot reach the file system or network.
    /// </summary>
    public static LanguageData Parse(string xml)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersFromEntities = 0,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        XDocument doc;
        using (var sr = new StringReader(xml))
        using (var reader = XmlReader.Create(sr, settings))
            doc = XDocument.Load(reader);

        var root = doc.Root;
        if (root == null || root.Name.LocalName != "resources")
            throw new InvalidDataException($"the root element is '{root?.Name.LocalName}', not 'resources'");
        var data = new LanguageData();
        int position = 0;
        foreach (var entry in root.Elements())
        {
            position++;
            var name = entry.Attribute("name")?.Value
                ?? throw new InvalidDataException($"entry {position} (<{entry.Name.LocalName}>) has no 'name'");
            data.textDictionary.TryAdd(name, entry.Value);
        }
        return data;
    }

    void Notify()
    {
        var handlers = OnLanguageChanged;
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception ex) { Log.Exception(ex, "language change listener"); }
        }
    }
}
