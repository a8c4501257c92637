/*
 * Checks how language tables are parsed, chosen and swapped, and how label components follow the
 * language in force. Tests run either on the tables shipped with the game or on small XML files
 * written to a scratch folder, which must be in place before the manager is created, because
 * attaching it already loads the first table. Later switches go through UpdateLanguage, which
 * takes a position in the file list and not a language code. Warnings from the shared log are
 * collected for the life of a test, so an exact count proves that a problem was reported once.
 */
using Sinkhole.Engine;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Services;

public sealed class LocalizationTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly string _dir;
    /// <summary>
    /// Messages at Warning level or above, in the order written; a test that counts a second
    /// problem clears the list first.
    /// </summary>
    readonly List<string> _warnings = new();

    public LocalizationTests()
    {
        Log.ToConsole = false;
        // Subscribed before the host exists, so warnings raised during its start are collected
        // too.
        Log.LineWritten += Listen;
        _host = new HeadlessHost();
        _dir = Path.Combine(Path.GetTempPath(), "sinkhole-loc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_dir, "Localization"));
    }

    public void Dispose()
    {
        // The log event is static: a listener left behind would keep this instance alive and go on
        // collecting messages from later tests.
        Log.LineWritten -= Listen;
        _host.Dispose();
        // Only an IOException is swallowed, so a file still held open leaves the folder behind
        // instead of failing the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    void Listen(LogLevel level, string message)
    {
        if (level >= LogLevel.Warning) _warnings.Add(message);
    }

    // tables written to a scratch resource folder; "Localization/<name>.xml"
    void UseScratchResources(params (string Name, string Xml)[] tables)
    {
        // The folder name matches the "Localization/en" style of path in the file lists, which
        // leaves out the .xml extension and is relative to the root set below.
        foreach (var (name, xml) in tables)
            File.WriteAllText(Path.Combine(_dir, "Localization", name + ".xml"), xml);
        Runtime.Resources.RootDirectory = _dir;
    }

    /// <summary>
    /// Keys and values go into the XML unescaped, so callers must pass text without markup
    /// characters such as &amp; or &lt;.
    /// </summary>
    static string Table(params (string Key, string Value)[] entries) =>
        "<resources>" + string.Concat(entries.Select(e => $"<string name=\"{e.Key}\">{e.Value}</string>")) + "</resources>";

    static LocalizationManager Create(IReadOnlyList<LanguageFiles> files, LanguageCode initial = LanguageCode.English)
    {
        // Both properties are set before the component is attached, since the tests read texts
        // straight afterwards without running a frame.
        var lm = new LocalizationManager { LanguageFilesList = files, InitialLanguage = initial };
        new SceneObject("Localization").AddComponent(lm);
        return lm;
    }

    [Theory]
    [InlineData(LanguageCode.English, "Well done!", "LEVEL")]
    [InlineData(LanguageCode.Hebrew, "כל הכבוד!", "שלב")]
    [InlineData(LanguageCode.Hindi, "बहुत बढ़िया!", "लेवल")]
    [InlineData(LanguageCode.Japanese, "よくできました！", "レベル")]
    [InlineData(LanguageCode.Portugese, "Muito bem!", "NÍVEL")]
    public void ShippedTables_AnswerKeys_IgnoringCase(LanguageCode language, string wellDone, string level)
    {
        var lm = Create(LocalizationManager.DefaultLanguageFiles, language);
        Assert.Equal(language, lm.CurrentLanguageCode);
        Assert.Equal(wellDone, lm.GetTextInCurrentLanguage("WellDone"));
        // The same key in another case must find the same text.
        Assert.Equal(wellDone, lm.GetTextInCurrentLanguage("welldone"));
        Assert.Equal(level, lm.GetTextInCurrentLanguage("LEVEL"));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void EveryShippedTable_HasEveryEnglishKey_AndNoEmptyText()
    {
        // The manager is needed here only to load tables one by one; the language it has in force
        // does not matter.
        var lm = Create(LocalizationManager.DefaultLanguageFiles);
        var english = lm.LoadLanguageFromFile(LocalizationManager.DefaultLanguageFiles[0]).textDictionary;
        Assert.Contains("WellDone", english.Keys);
        Assert.Contains("Weapon_Nuke", english.Keys);
        foreach (var file in LocalizationManager.DefaultLanguageFiles)
        {
            // Loaded directly, so a broken table shows up here without the fallback that
            // UpdateLanguage has.
            var table = lm.LoadLanguageFromFile(file).textDictionary;
            var missing = english.Keys.Where(k => !table.ContainsKey(k)).ToList();
            Assert.True(missing.Count == 0, $"{file.languageCode} lacks {string.Join(", ", missing)}");
            Assert.DoesNotContain(table, kv => string.IsNullOrWhiteSpace(kv.Value));
            // With no key missing, equal counts also rule out extra keys that English lacks.
            Assert.Equal(english.Count, table.Count);
        }
        // Counts distinct text languages, so two codes that share one would count once. Adding or
        // removing a language means changing this number.
        Assert.Equal(17, LocalizationManager.DefaultLanguageFiles.Select(f => LocalizationManager.TextLanguageOf(f.languageCode)).Distinct().Count());
        Assert.Equal("he", LocalizationManager.TextLanguageOf(LanguageCode.Hebrew));
        Assert.Equal("bn", LocalizationManager.TextLanguageOf(LanguageCode.Bangla));
    }

    [Fact]
    public void Parse_FirstOfCaseDuplicatesWins_DecodesEntities_AcceptsAnyElementName()
    {
        // Five elements under three element names give four entries, because "Play" and "PLAY" are
        // one key. The nested element in "Split" adds its text but not its tag.
        var data = LocalizationManager.Parse(
            "<?xml version=\"1.0\"?><resources>" +
            "<string name=\"Play\">first</string><item name=\"PLAY\">second</item>" +
            "<s name=\"Terms\">Terms &amp; Privacy &#x2764;</s>" +
            "<s name=\"Rich\">&lt;size=60&gt;BIG&lt;/size&gt;</s>" +
            "<s name=\"Split\">a<b>b</b>c</s></resources>").textDictionary;
        Assert.Equal("first", data["play"]);
        Assert.Equal("Terms & Privacy \u2764", data["terms"]);
        // Escaped angle brackets come back as literal tags in the value, which is how rich text
        // markup gets through the XML.
        Assert.Equal("<size=60>BIG</size>", data["Rich"]);
        Assert.Equal("abc", data["Split"]);
        Assert.Equal(4, data.Count);
    }

    [Theory]
    [InlineData("<resources><string name=\"a\">x</string>")]                 // not well-formed
    [InlineData("<strings><string name=\"a\">x</string></strings>")]           // wrong root
    [InlineData("<resources><string>x</string></resources>")]                  // no name
    public void BrokenTable_KeepsThePreviousTexts_WithOneLogLine(string broken)
    {
        // English is intact and in force first, so there is a previous text to keep when the
        // switch to French fails.
        UseScratchResources(("en", Table(("Play", "Play"))), ("fr", broken));
        var lm = Create(new[] { new LanguageFiles(LanguageCode.English, "Localization/en"), new LanguageFiles(LanguageCode.French, "Localization/fr") });
        int notified = 0;
        // Subscribed after the first load, so only a notification from the failed switch could
        // raise the count.
        lm.OnLanguageChanged += () => notified++;

        lm.UpdateLanguage(1);
        Assert.Equal("Play", lm.GetTextInCurrentLanguage("Play"));
        Assert.Equal(LanguageCode.English, lm.CurrentLanguageCode);
        Assert.Equal(0, notified);
        // One line in total, so loading English raised no warning and the failed switch raised a
        // single one.
        Assert.Single(_warnings);
        Assert.Contains("Localization/fr", _warnings[0]);
    }

    [Fact]
    public void MissingTable_AndMissingKey_EachLogOneLine()
    {
        // No "de" table is written, so position 1 points at a file that does not exist.
        UseScratchResources(("en", Table(("Play", "Play"))));
        var lm = Create(new[] { new LanguageFiles(LanguageCode.English, "Localization/en"), new LanguageFiles(LanguageCode.German, "Localization/de") });
        lm.UpdateLanguage(1);
        Assert.Single(_warnings);
        Assert.Equal("Play", lm.GetTextInCurrentLanguage("Play"));

        _warnings.Clear();
        Assert.Null(lm.GetTextInCurrentLanguage("NoSuchKey"));
        // A second lookup in another case counts as the same missing key and must not log again.
        Assert.Null(lm.GetTextInCurrentLanguage("nosuchkey"));
        Assert.Single(_warnings);
    }

    [Fact]
    public void TableWithADtd_IsRefused_AndNothingOutsideItIsRead()
    {
        string secret = Path.Combine(_dir, "secret.txt");
        File.WriteAllText(secret, "TOP-SECRET");
        // An external entity that would pull the secret file's content into the text if the parser
        // resolved it.
        string external = "<?xml version=\"1.0\"?><!DOCTYPE resources [<!ENTITY x SYSTEM \"file://" + secret + "\">]>" +
            "<resources><string name=\"Play\">&x;</string></resources>";
        // Nested entities: b is 8 times the 10 letters of a, and the text uses b three times, 240
        // characters in full. That is small, so the refusal is unlikely to come from a size limit.
        string expanding = "<?xml version=\"1.0\"?><!DOCTYPE resources [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;\">]>" +
            "<resources><string name=\"Play\">&b;&b;&b;</string></resources>";
        UseScratchResources(("en", Table(("Play", "Play"))), ("fr", external), ("es", expanding));
        var lm = Create(new[]
        {
            new LanguageFiles(LanguageCode.English, "Localization/en"),
            new LanguageFiles(LanguageCode.French, "Localization/fr"),
            new LanguageFiles(LanguageCode.Spanish, "Localization/es"),
        });

        lm.UpdateLanguage(1);
        lm.UpdateLanguage(2);
        Assert.Equal("Play", lm.GetTextInCurrentLanguage("Play"));
        Assert.Equal(2, _warnings.Count);
        // The log line must not carry the content of the referenced file either.
        Assert.DoesNotContain(_warnings, w => w.Contains("TOP-SECRET"));
        // Parse itself throws; it is UpdateLanguage that turns the failure into a warning and
        // keeps the old table.
        Assert.Throws<System.Xml.XmlException>(() => LocalizationManager.Parse(external));
    }

    [Fact]
    public void LanguageNotOffered_LoadsTheFirst_AndAnOutOfRangePositionStoresZero()
    {
        // SaveManager needs installed services. Their data folder lies inside the scratch folder,
        // so Dispose removes it as well.
        PublisherServices.Install(_host.Loop, LaunchOptions.Parse(new[] { "--data-dir", Path.Combine(_dir, "data") }));
        UseScratchResources(("en", Table(("Play", "Play"))), ("fr", Table(("Play", "Jouer"))), ("es", Table(("Play", "Jugar"))));
        var files = new[]
        {
            new LanguageFiles(LanguageCode.French, "Localization/fr"),
            new LanguageFiles(LanguageCode.English, "Localization/en"),
            new LanguageFiles(LanguageCode.Spanish, "Localization/es"),
        };
        // Korean is not in the list, so position 0 is loaded, which is French here and not
        // English: the fallback goes by order.
        var lm = Create(files, LanguageCode.Korean);
        Assert.Equal("Jouer", lm.GetTextInCurrentLanguage("Play"));

        // Moves off the first language, so that the later return to French is a visible change.
        lm.UpdateLanguage(2);
        Assert.Equal("Jugar", lm.GetTextInCurrentLanguage("Play"));
        // Stores the bad position first, so the 0 read at the end can only come from
        // UpdateLanguage correcting it.
        SaveManager.SaveInt(SettingsStore.LanguageKey, 5);
        lm.UpdateLanguage(5);
        Assert.Equal("Jouer", lm.GetTextInCurrentLanguage("Play"));
        Assert.Equal(0, SaveManager.LoadInt(SettingsStore.LanguageKey, -1));
    }

    /// <summary>
    /// Stands in for a drawn label: it holds a text that a localized component may replace and
    /// counts how often a rebuild is asked for.
    /// </summary>
    sealed class FakeLabel : Component, ITextLabel
    {
        public string Text { get; set; } = "scene text";
        public int Rebuilds;
        /// <summary>
        /// Tells the localized component whether the label may still be written to.
        /// </summary>
        public bool IsAlive => !IsDestroyed;
        public void Rebuild() => Rebuilds++;
    }

    [Fact]
    public void Labels_ComposeTheirText_FollowLanguageChanges_AndKeepSceneTextWithoutAValue()
    {
        UseScratchResources(
            ("en", Table(("Two", "2"), ("Terms", "Terms"), ("Level", "LEVEL"))),
            ("he", Table(("Two", "2"), ("Terms", "תנאים"), ("Level", "שלב"))));
        var lm = Create(new[] { new LanguageFiles(LanguageCode.English, "Localization/en"), new LanguageFiles(LanguageCode.Hebrew, "Localization/he") });

        FakeLabel Label<T>(Action<T> setup) where T : LocalizedLabel, new()
        {
            var o = new SceneObject(typeof(T).Name);
            // The label goes on before the localized component, so it is there when that component
            // looks for it. The setup then runs on the attached component, before the first frame.
            var label = o.AddComponent<FakeLabel>();
            setup(o.AddComponent<T>());
            return label;
        }
        var prefix = Label<LocalizedTextPrefix>(c => { c.Key = "Two"; c.Prefix = "x"; });
        // The prefix must not appear alone: with no value for the key, the scene text stays whole.
        var missing = Label<LocalizedTextPrefix>(c => { c.Key = "Nothing"; c.Prefix = "x"; });
        var link = Label<LocalizedHyperlink>(c => { c.Key = "Terms"; c.Link = "terms"; });
        // The key is "level" while the table has "Level", so lookups from labels ignore case too.
        var suffix = Label<LocalizedTextSuffix>(c => { c.Key = "level"; c.Suffix = " 3"; });
        var plain = Label<LocalizedText>(c => c.Key = "Level");
        _host.Step();

        Assert.Equal("x2", prefix.Text);
        Assert.Equal("scene text", missing.Text);
        Assert.Equal("<link=\"terms\">Terms</link>", link.Text);
        Assert.Equal("LEVEL 3", suffix.Text);
        Assert.Equal("LEVEL", plain.Text);
        // The first composition asks for exactly one rebuild.
        Assert.Equal(1, plain.Rebuilds);

        lm.UpdateLanguage(1);
        Assert.Equal("<link=\"terms\">תנאים</link>", link.Text);
        Assert.Equal("שלב", plain.Text);
        Assert.Equal("he", lm.CurrentTextLanguage);

        // a destroyed label is left alone by later changes
        SceneObject.Destroy(plain.SceneObject);
        // Gives the destruction a frame to take effect before the language changes.
        _host.Step();
        lm.UpdateLanguage(0);
        // The text is still the Hebrew one although English is in force again, so the change did
        // not reach the destroyed label.
        Assert.Equal("שלב", plain.Text);
    }
}
