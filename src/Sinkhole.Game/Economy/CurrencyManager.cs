using System.Globalization;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Economy;

/// <summary>
/// One currency's wallet (coins or gems): the saved balance, its HUD label, the icon pulse on gains, the
/// earnings of this attempt, and the reward animation in which coins or gems fly to the counter. A reward
/// is credited and saved when it is granted; the flying objects only show it: the label holds the amount
/// back and catches up as they arrive, so closing the game mid-flight loses nothing and pays nothing twice.
/// The wallet never refuses: callers check the balance before they spend.
/// </summary>
public sealed class CurrencyManager : Component
{
    Action? _resetHaptic;
    /// <summary>Saved-balance key; "CoinsOwned" for coins, the gem wallet gets its own.</summary>
    public string KEY_CURRENCY_OWNED = "CoinsOwned";
    /// <summary>Balance when nothing (or nothing readable) is saved.</summary>
    public long _defaultValue;
    /// <summary>HUD balance label.</summary>
    public UiLabel? _currencyText;
    /// <summary>HUD icon, pulsed on every gain.</summary>
    public Transform? _currencyIcon;
    /// <summary>Where the flying objects land (normally the icon).</summary>
    public Transform? _currencyTarget;
    /// <summary>Builds one flying UI object (carrying a <see cref="Move2DObjectToUI"/>) under the given parent.</summary>
    public Func<Transform?, SceneObject>? _currency2DTemplate;
    /// <summary>Most UI objects spawned for one reward.</summary>
    public int _max2DObjectCount = 20;
    /// <summary>UI parent of the flying UI objects; spawn positions are in its space.</summary>
    public Transform? _2DObjectParent;
    /// <summary>Builds one flying world object (carrying a <see cref="Move3DObjectToUI"/>).</summary>
    public Func<Transform?, SceneObject>? _currency3DTemplate;
    /// <summary>Most world objects spawned for one reward.</summary>
    public int _max3DObjectCount = 20;
    /// <summary>The balance.</summary>
    public long _currencyOwned;
    /// <summary>What was added with the level-earnings flag since this wallet was created (this attempt).</summary>
    public long _currencyEarnedThisLevel;
    /// <summary>Throttle of the arrival haptic.</summary>
    public bool _canPlayHaptic = true;

    /// <summary>Largest balance a wallet holds: gains beyond it are not added, so no sum can wrap.</summary>
    public const long MaxBalance = 999_999_999_999_999;

    bool _loaded;
    bool _missingMoverLogged;
    // credited but still on its way to the counter: the label shows the balance without it
    long _heldBack;
    bool _quiet;

    /// <summary>Raised on every balance change (the upgrade buttons re-check what is affordable).</summary>
    public event Action? BalanceChanged;

    /// <summary>Icon pulses started so far (one per gain).</summary>
    public int PulseCount { get; private set; }

    /// <summary>Flying objects of the last reward animation (tests and screenshots look at them).</summary>
    public IReadOnlyList<SceneObject> LastSpawned => _lastSpawned;
    readonly List<SceneObject> _lastSpawned = new();

    /// <inheritdoc />
    protected override void OnEnabled() => EnsureLoaded();

    // a reward credited before this wallet's first enable (another system's start) must add to the saved balance
    void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        Load();
    }

    /// <summary>Reads the saved balance and shows it.</summary>
    public void Load()
    {
        string fallback = _defaultValue.ToString(CultureInfo.InvariantCulture);
        string stored = SaveManager.LoadString(KEY_CURRENCY_OWNED, fallback);
        if (!long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _currencyOwned))
        {
            SaveManager.ReportDamaged(KEY_CURRENCY_OWNED, stored, $"a saved balance that is not a whole number; using {fallback}");
            _currencyOwned = _defaultValue;
        }
        else if (_currencyOwned < 0)
        {
            SaveManager.ReportDamaged(KEY_CURRENCY_OWNED, stored, $"a negative saved balance; using {fallback}");
            _currencyOwned = _defaultValue;
        }
        else if (_currencyOwned > MaxBalance)
        {
            SaveManager.ReportDamaged(KEY_CURRENCY_OWNED, stored, $"a saved balance above the most a wallet holds; using {MaxBalance}");
            _currencyOwned = MaxBalance;
        }
        UpdateCurrency(0, false, false, false);
    }

    /// <summary>The balance.</summary>
    public long GetTotalCurrencyOwned() => _currencyOwned;

    /// <summary>What this attempt has earned so far.</summary>
    public long GetCurrentLevelEarnings() => _currencyEarnedThisLevel;

    /// <summary>
    /// The one operation that changes the balance (a negative value spends; the balance stays between 0 and
    /// <see cref="MaxBalance"/>): adds to the balance and saves
    /// it when <paramref name="addToMainEarnings"/>, pulses the icon on a gain, adds to this attempt's
    /// earnings when <paramref name="addToLevelEarnings"/>, refreshes the label and raises <see cref="BalanceChanged"/>.
    /// </summary>
    /// <param name="isInit">Has no effect.</param>
    public void UpdateCurrency(long value, bool addToMainEarnings, bool addToLevelEarnings, bool isInit = false)
    {
        if (addToMainEarnings)
        {
            // a spend below zero stops at zero; a gain stops at the ceiling (both without wrapping)
            _currencyOwned = value >= 0 ? (value > MaxBalance - _currencyOwned ? MaxBalance : _currencyOwned + value)
                                        : (value < -_currencyOwned ? 0 : _currencyOwned + value);
            SaveManager.SaveString(KEY_CURRENCY_OWNED, _currencyOwned.ToString(CultureInfo.InvariantCulture));
        }
        if (value > 0 && !_quiet) Pulse();
        if (addToLevelEarnings) _currencyEarnedThisLevel = Math.Clamp(_currencyEarnedThisLevel + Math.Clamp(value, -MaxBalance, MaxBalance), -MaxBalance, MaxBalance);
        RefreshLabel();
        BalanceChanged?.Invoke();
    }

    /// <summary>The balance the label shows: the saved one less what is still flying to the counter.</summary>
    public long ShownBalance => _currencyOwned - _heldBack;

    void RefreshLabel()
    {
        if (_currencyText != null) _currencyText.Text = CurrencyFormat.FormatNumber(ShownBalance);
    }

    /// <summary>
    /// Credits a reward now: the balance (and this attempt's earnings) take it and are saved at once, while the
    /// label holds it back until a flight (<see cref="FlyCredited2D"/>) brings it in. Returns what was credited.
    /// </summary>
    public long Credit(long value)
    {
        if (value <= 0) return 0;
        EnsureLoaded();
        long before = _currencyOwned;
        _quiet = true;
        try { UpdateCurrency(value, true, true, false); }
        finally { _quiet = false; }
        long credited = Math.Max(0, _currencyOwned - before);
        _heldBack += credited;
        RefreshLabel();
        return credited;
    }

    // a share of a credited reward reached the counter
    void Reveal(long amount, bool pulse)
    {
        if (amount <= 0) return;
        _heldBack = Math.Max(0, _heldBack - amount);
        if (pulse) Pulse();
        RefreshLabel();
    }

    void Pulse()
    {
        PulseCount++;
        var icon = _currencyIcon;
        if (icon == null || icon.SceneObject.IsDestroyed) return;
        icon.ScaleTo(1.1f, 0.1f).SetEase(Ease.Linear)
            .OnComplete(() => { if (!icon.SceneObject.IsDestroyed) icon.ScaleTo(1f, 0.1f).SetEase(Ease.Linear); });
    }

    /// <summary>
    /// Splits <paramref name="value"/> over at most <paramref name="maxObjects"/> objects: each carries
    /// <c>amountToAdd</c> and the last one also the remainder, so together they add exactly the value.
    /// </summary>
    public static (long count, long amountToAdd, long remainder) Split(long value, int maxObjects)
    {
        if (maxObjects >= 1 && maxObjects < value) return (maxObjects, value / maxObjects, value % maxObjects);
        return (value, 1, 0);
    }

    /// <summary>Grants <paramref name="value"/>: credits it now and shows it with UI objects that fly from <paramref name="spawnPosition"/> (in the UI parent's space) to the counter.</summary>
    public void SpawnCoins2D(Vector3 spawnPosition, long value) => FlyCredited2D(spawnPosition, Credit(value));

    /// <summary>Shows <paramref name="value"/> already credited (<see cref="Credit"/>) flying from <paramref name="spawnPosition"/> to the counter.</summary>
    public void FlyCredited2D(Vector3 spawnPosition, long value)
    {
        _lastSpawned.Clear();
        var (count, amountToAdd, remainder) = Split(value, _max2DObjectCount);
        if (count < 1) return;
        if (_currency2DTemplate == null) { MissingTemplate("2D", value); return; }
        var parentRect = _2DObjectParent?.SceneObject.GetComponent<UiRect>();
        var target = TargetInParentSpace(parentRect);
        for (long i = 0; i < count; i++)
        {
            var obj = _currency2DTemplate(_2DObjectParent);
            if (obj.Transform.Parent != _2DObjectParent) obj.Transform.SetParent(_2DObjectParent, keepWorld: false);
            obj.Transform.LocalRotation = Quaternion.Identity;
            if (obj.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = new Vector2(spawnPosition.X, spawnPosition.Y);
            else obj.Transform.LocalPosition = spawnPosition;
            _lastSpawned.Add(obj);
            long extra = i == count - 1 ? remainder : 0;
            var mover = obj.GetComponent<Move2DObjectToUI>();
            if (mover == null) { MissingMover(obj, amountToAdd + extra); continue; }
            mover.SetTarget(target, canBurst: true, () => CurrencyReachedUICallback(obj.Transform, amountToAdd, extra), canRotate: true);
        }
    }

    /// <summary>Grants <paramref name="value"/>: credits it now and shows it with world objects that fly from the world point <paramref name="spawnPosition"/> to the counter.</summary>
    public void SpawnCoins3D(Vector3 spawnPosition, long value)
    {
        value = Credit(value);
        _lastSpawned.Clear();
        var (count, amountToAdd, remainder) = Split(value, _max3DObjectCount);
        if (count < 1) return;
        if (_currency3DTemplate == null) { MissingTemplate("3D", value); return; }
        var target = TargetScreenPoint();
        for (long i = 0; i < count; i++)
        {
            var obj = _currency3DTemplate(null);
            obj.Transform.SetPositionAndRotation(spawnPosition, obj.Transform.Rotation);
            _lastSpawned.Add(obj);
            long extra = i == count - 1 ? remainder : 0;
            var mover = obj.GetComponent<Move3DObjectToUI>();
            if (mover == null) { MissingMover(obj, amountToAdd + extra); continue; }
            mover.SetTarget(target, canBurst: true, () => CurrencyReachedUICallback(obj.Transform, amountToAdd, extra));
        }
    }

    /// <summary>A flying object arrived: the label takes its share of the credited reward, it is removed, and the feedback plays.</summary>
    public void CurrencyReachedUICallback(Transform obj, long amountToAdd, long remainder)
    {
        Reveal(amountToAdd, pulse: true);
        Reveal(remainder, pulse: true);
        SceneObject.Destroy(obj.SceneObject);
        if (_canPlayHaptic)
        {
            _canPlayHaptic = false;
            GameLoop.Current?.Services.Find<HapticsService>()?.Play(HapticPreset.LightImpact);
            Schedule(nameof(ResetHaptic), 0.05f, _resetHaptic ??= ResetHaptic); // one delegate, not one per coin
        }
        AudioManager.instance?.PlayAudio(AudioType.Coin, -1);
    }

    /// <summary>Re-arms the arrival haptic.</summary>
    public void ResetHaptic() => _canPlayHaptic = true;

    /// <summary>Debug: adds <paramref name="value"/> to the balance and the level earnings.</summary>
    public void AddTestCoins(int value) => UpdateCurrency(value, true, true, false);

    /// <summary>Debug: a UI reward of 250.</summary>
    public void Spawn2DTestCoins() => SpawnCoins2D(new Vector3(1, 5, 50), 250);

    /// <summary>Debug: a world reward of 250.</summary>
    public void Spawn3DTestCoins() => SpawnCoins3D(new Vector3(1, 5, 50), 250);

    // the counter's position as an anchored position of a centred child of the UI parent
    Vector3 TargetInParentSpace(UiRect? parentRect)
    {
        if (_currencyTarget == null) return Vector3.Zero;
        var targetRect = _currencyTarget.SceneObject.GetComponent<UiRect>();
        if (parentRect == null || targetRect == null) return _currencyTarget.LocalPosition;
        var box = targetRect.LocalRect;
        var canvasPoint = Vector2.Transform(new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f), targetRect.CanvasMatrix);
        if (!parentRect.CanvasToLocal(canvasPoint, out var local)) return Vector3.Zero;
        var p = parentRect.LocalRect;
        var centre = new Vector2(p.X + p.Width * 0.5f, p.Y + p.Height * 0.5f);
        return new Vector3(local - centre, 0f);
    }

    // the counter's position in window pixels, which the world mover turns into a world point
    Vector3 TargetScreenPoint()
    {
        if (_currencyTarget == null) return Vector3.Zero;
        var rect = _currencyTarget.SceneObject.GetComponent<UiRect>();
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null) return _currencyTarget.Position;
        var box = rect.LocalRect;
        var canvasPoint = Vector2.Transform(new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f), rect.CanvasMatrix);
        var screen = canvas.Mapping.CanvasToScreen(canvasPoint);
        return new Vector3(screen, 0f);
    }

    // the reward is credited all the same; only its flight is missing
    void MissingTemplate(string kind, long value)
    {
        Log.Error($"CurrencyManager '{KEY_CURRENCY_OWNED}': no {kind} template; a reward of {value} is credited without its flight");
        Reveal(value, pulse: true);
    }

    void MissingMover(SceneObject obj, long share)
    {
        Reveal(share, pulse: false);
        if (!_missingMoverLogged)
        {
            _missingMoverLogged = true;
            Log.Error($"CurrencyManager '{KEY_CURRENCY_OWNED}': flying object '{obj.Name}' has no mover; it adds nothing");
        }
        SceneObject.Destroy(obj);
    }
}
