using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Hole;

/// <summary>
/// The rising "+power" texts over the hole. Swallows that come close together add to the text still rising
/// ("+2.0" becomes "+6.0" with a small pop) instead of stacking new texts on it, which smeared into one blob;
/// a swallow after a short pause starts a new text. Bonus coins keep their own total.
/// </summary>
public sealed class PowerTextFeed : Component
{
    /// <summary>Pool name of the text object.</summary>
    public string poolName = WeaponKinds.PowerText;
    /// <summary>Seconds after the last addition during which the next one merges into the same text.</summary>
    public float mergeWindow = 0.45f;
    /// <summary>Seconds a text takes additions at most: a long streak shows a fresh total now and then.</summary>
    public float maxMergeSeconds = 1.5f;
    /// <summary>Rise of a new text, in canvas units, and its time.</summary>
    public float rise = 170f, riseSeconds = 1f;
    /// <summary>Seconds a text stays fully visible after its last addition, then the fade.</summary>
    public float holdSeconds = 0.65f, fadeSeconds = 0.35f;

    // the text taking additions now: its total, kind and when the last one came (game time)
    Transform? _live;
    UiLabel? _liveLabel;
    UiRect? _liveRect;
    float _total, _startY;
    bool _liveBonus;
    double _lastAt = double.NegativeInfinity, _startAt;

    /// <summary>The total the live text shows (0 when none takes additions).</summary>
    public float LiveTotal => IsLive ? _total : 0f;
    /// <summary>Texts on screen now.</summary>
    public int Showing => Runtime.Services.Find<ObjectPool>()?.SpawnedCount(poolName) ?? 0;

    bool IsLive => _live != null && !_live.SceneObject.IsDestroyed && _live.SceneObject.ActiveSelf
        && Runtime.Clock.Time - _lastAt <= mergeWindow + Clock.TimeEpsilon
        && Runtime.Clock.Time - _startAt <= maxMergeSeconds + Clock.TimeEpsilon;

    /// <summary>Shows a swallow's gain: <paramref name="amount"/> power, or coins when <paramref name="bonus"/>.</summary>
    public void Show(float amount, bool bonus)
    {
        var pool = Runtime.Services.Find<ObjectPool>();
        if (pool == null || !pool.IsRegistered(poolName)) return;
        if (IsLive && _liveBonus == bonus) Add(pool, amount);
        else Start(pool, amount, bonus);
    }

    void Start(ObjectPool pool, float amount, bool bonus)
    {
        var t = pool.Spawn(poolName, Vector3.Zero, Quaternion.Identity, Transform);
        if (t == null) return;
        _live = t;
        _liveLabel = t.SceneObject.GetComponent<UiLabel>();
        _liveRect = t.SceneObject.GetComponent<UiRect>();
        _liveBonus = bonus;
        _total = amount;
        _startAt = Runtime.Clock.Time;
        t.LocalEulerAngles = Vector3.Zero;
        t.LocalScale = Vector3.One;
        if (_liveRect != null)
        {
            var start = new Vector2(Runtime.Random.Range(-0.1f, 0.1f) * 1100f, 40f + Runtime.Random.Range(0f, 70f));
            _liveRect.AnchoredPosition = start;
            _startY = start.Y;
            Rise(_liveRect, start + new Vector2(0, rise), riseSeconds);
        }
        Refresh(pool);
    }

    void Add(ObjectPool pool, float amount)
    {
        _total += amount;
        var t = _live!;
        Runtime.Tweens.KillTarget(t);
        t.LocalScale = Vector3.One;
        Runtime.Tweens.Sequence().SetTarget(t)
            .Append(t.ScaleTo(1.25f, 0.06f).SetEase(Ease.OutQuad))
            .Append(t.ScaleTo(1f, 0.12f).SetEase(Ease.OutQuad));
        // keeps rising a little, never past its full rise, so a streak stays by the hole and off the HUD
        if (_liveRect is { } r)
        {
            var at = r.AnchoredPosition;
            Rise(r, new Vector2(at.X, Math.Min(at.Y + rise * 0.35f, _startY + rise)), riseSeconds * 0.6f);
        }
        Refresh(pool);
    }

    // the text, full opacity, the fade after the hold and the return to the pool after the fade
    void Refresh(ObjectPool pool)
    {
        _lastAt = Runtime.Clock.Time;
        var label = _liveLabel;
        if (label != null)
        {
            if (_liveBonus) label.SetCounter("+", MathF.Round(_total), "", "<sprite=0>");
            else label.SetCounter("+", _total, "F1", "<sprite=1>");
            var c = label.Color;
            label.Color = new Color4(c.R, c.G, c.B, 1f);
            Runtime.Tweens.KillTarget(label);
            Runtime.Tweens.Alpha(label, static l => l.Color, static (l, v) => l.Color = v, 0f, fadeSeconds).SetDelay(holdSeconds).SetTarget(label);
        }
        pool.Return(_live, holdSeconds + fadeSeconds);
    }

    static void Rise(UiRect rect, Vector2 to, float seconds)
    {
        Runtime.Tweens.KillTarget(rect);
        Runtime.Tweens.Vector2(rect, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, to, seconds).SetEase(Ease.OutQuad).SetTarget(rect);
    }
}
