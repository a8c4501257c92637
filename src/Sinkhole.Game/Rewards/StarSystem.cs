using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Levels;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Rewards;

/// <summary>Stars of one level: earned, and required to play it.</summary>
public sealed class StarInfo
{
    public int starsEarned { get; set; }
    public int starsRequiredToPlay { get; set; }
}

/// <summary>The stored table: one entry per level index.</summary>
public sealed class LevelStars
{
    public List<StarInfo> starInfo { get; set; } = new();

    public LevelStars Copy() => new() { starInfo = starInfo.Select(s => new StarInfo { starsEarned = s.starsEarned, starsRequiredToPlay = s.starsRequiredToPlay }).ToList() };
}

/// <summary>
/// Stars on the level's progress bar at fixed percentages of its length; each lights up as the attempt's power
/// passes it. A stored table keeps, per level, how many stars were earned and how many a level asks for.
/// </summary>
public sealed class StarSystem : Component, Scenes.IComposed
{
    public const string KEY_STAR_DATA = "StarData";

    public UiRect[] _starRects = Array.Empty<UiRect>();
    /// <summary>The bar the stars sit on.</summary>
    public UiRect? _starParent;
    public UiImage[] _starSprites = Array.Empty<UiImage>();
    public Color4 _activeStarColor = Color4.Hex("#FFD23F");
    /// <summary>Position of each star along the bar, in percent.</summary>
    public int[] percentForStars = { 30, 60, 100 };
    /// <summary>The authoring table; replaced by the stored one.</summary>
    public LevelStars levelStars = new();
    public int _currentStarsEarned;
    public StarInfo? _currentLevelStarInfo;

    public LevelManager? levelManager;
    /// <summary>The attempt whose power lights the stars.</summary>
    public AttemptState? attempt;

    static readonly JsonSerializerOptions Json = Services.SaveJson.StrictNumbers;
    bool _ready;

    public void DeclareNeeds(Scenes.Needs n)
    {
        n.Have(_starParent, "the progress bar").Have(levelManager, "the level manager").Have(attempt, "the attempt state");
        if (_starRects.Length == 0 || _starRects.Length != _starSprites.Length || _starRects.Length != percentForStars.Length)
            n.Have(null, "one rect, one image and one percentage per star");
    }

    protected override void OnStarted() => StartRoutine(StartBody());

    System.Collections.IEnumerator StartBody()
    {
        // the level manager chooses the level on its first frame
        while (levelManager!.levelData == null) yield return null;
        InitStarInfo();
        PlaceStars();
        _ready = true;
    }

    protected override void OnUpdate()
    {
        if (!_ready || attempt!.PowerRequired <= 0) return;
        float percent = attempt.Power / attempt.PowerRequired * 100f;
        while (_currentStarsEarned < percentForStars.Length && percent >= percentForStars[_currentStarsEarned])
            UpdateStars(_currentStarsEarned + 1);
    }

    /// <summary>Lights star number <paramref name="count"/> (1-based) and records it for the level.</summary>
    public void UpdateStars(int count)
    {
        if (count < 1 || count > _starSprites.Length) { Log.Warning($"StarSystem: no star {count}"); return; }
        var img = _starSprites[count - 1];
        img.Color = _activeStarColor;
        var t = img.Transform;
        Runtime.Tweens.KillTarget(t);
        t.LocalScale = Vector3.One;
        t.ScaleTo(1.2f, 0.1f).SetEase(Ease.Linear).SetLoops(2, LoopKind.Yoyo).SetTarget(t);
        _currentStarsEarned = count;
        // the best of all attempts, not one more per replay
        if (_currentLevelStarInfo != null && count > _currentLevelStarInfo.starsEarned)
        {
            _currentLevelStarInfo.starsEarned = count;
            SaveStarData();
        }
    }

    public int GetCollectedStars() => _currentStarsEarned;

    /// <summary>Replaces the table by the stored one; a damaged one is rebuilt from the authoring table.</summary>
    public void LoadStarData()
    {
        if (!SaveManager.KeyExists(KEY_STAR_DATA)) return;
        string text = SaveManager.LoadString(KEY_STAR_DATA, "");
        LevelStars? stored = null;
        try { stored = JsonSerializer.Deserialize<LevelStars>(text, Json); }
        catch (JsonException) { }
        if (stored?.starInfo == null || stored.starInfo.Any(s => s == null || s.starsEarned < 0 || s.starsRequiredToPlay < 0))
        {
            // the text is kept among the damaged values before the rebuilt table overwrites it
            SaveManager.ReportDamaged(KEY_STAR_DATA, text, "which is no readable star table (StarSystem)");
            return;
        }
        levelStars = stored;
    }

    /// <summary>Stores the table now (a star is saved as it is earned).</summary>
    public void SaveStarData()
    {
        // written into kept buffers: earning a star mid-play makes no new text
        _jsonBuffer.ResetWrittenCount();
        if (_jsonWriter == null) _jsonWriter = new Utf8JsonWriter(_jsonBuffer);
        else _jsonWriter.Reset(_jsonBuffer);
        WriteTable(_jsonWriter, levelStars);
        _jsonWriter.Flush();
        SaveManager.SaveUtf8String(KEY_STAR_DATA, _jsonBuffer.WrittenSpan);
    }

    readonly System.Buffers.ArrayBufferWriter<byte> _jsonBuffer = new(4096);
    Utf8JsonWriter? _jsonWriter;
    static readonly JsonEncodedText StarInfoName = JsonEncodedText.Encode(nameof(LevelStars.starInfo));
    static readonly JsonEncodedText EarnedName = JsonEncodedText.Encode(nameof(StarInfo.starsEarned));
    static readonly JsonEncodedText RequiredName = JsonEncodedText.Encode(nameof(StarInfo.starsRequiredToPlay));

    /// <summary>
    /// The table as the serializer writes it (same names, order and form, which the stored saves are in),
    /// by hand: the serializer makes a little garbage per call, and this runs as a star is earned mid-play.
    /// </summary>
    public static void WriteTable(Utf8JsonWriter w, LevelStars table)
    {
        w.WriteStartObject();
        var list = table.starInfo;
        if (list == null) { w.WriteNull(StarInfoName); w.WriteEndObject(); return; }
        w.WritePropertyName(StarInfoName);
        w.WriteStartArray();
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s == null) { w.WriteNullValue(); continue; }
            w.WriteStartObject();
            w.WriteNumber(EarnedName, s.starsEarned);
            w.WriteNumber(RequiredName, s.starsRequiredToPlay);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Levels whose stars the saved table keeps (about 3 MB of text at the end).</summary>
    public const int StoredLevels = 100_000;

    /// <summary>Loads and stores the table, then makes sure the current level has its entry (at index level + 1).</summary>
    public void InitStarInfo()
    {
        LoadStarData();
        SaveStarData();
        int l = Math.Max(0, levelManager!.level);
        var list = levelStars.starInfo;
        if (l >= StoredLevels)
        {
            // far past any level played by hand: an entry of its own for this attempt, not a table of millions
            _currentLevelStarInfo = new StarInfo { starsRequiredToPlay = list.Count == 0 ? 0 : list[^1].starsRequiredToPlay + 1 };
            return;
        }
        // grown to the entry this level reads, so the table is never read past its end
        while (list.Count < l + 2)
            list.Add(new StarInfo { starsEarned = 0, starsRequiredToPlay = list.Count == 0 ? 0 : list[^1].starsRequiredToPlay + 1 });
        _currentLevelStarInfo = list[l + 1];
    }

    /// <summary>Puts star i at <c>percentForStars[i]</c> percent of the bar's width, keeping its height.</summary>
    public void PlaceStars()
    {
        float w = _starParent!.Size.X;
        for (int i = 0; i < _starRects.Length && i < percentForStars.Length; i++)
        {
            var r = _starRects[i];
            r.AnchoredPosition = new Vector2(w * percentForStars[i] / 100f, r.AnchoredPosition.Y);
        }
    }
}
