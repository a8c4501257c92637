using System.Collections;
using System.Globalization;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Rewards;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.RemoteAds;

/// <summary>
/// The fortune wheel: one free spin per 24 hours (a countdown shows the wait), an extra spin for a
/// rewarded video. A spin picks a sector by weight, turns the disc so that it stops under the pointer,
/// ticks the pointer for every sector passing, and pays coins or gems.
/// </summary>
public sealed class PickerWheel : Component
{
    /// <summary>Rewarded-video placement of the extra spin.</summary>
    public const string Placement = "FortuneWheel";

    // ---- scene objects ----
    /// <summary>Badge shown while a free spin is ready.</summary>
    public SceneObject? alertIcon;
    /// <summary>Swallows taps while a prize pays out.</summary>
    public SceneObject? touchBlocker;
    /// <summary>Makes one separator line under the given parent.</summary>
    public Func<Transform, SceneObject>? lineTemplate;
    /// <summary>Parent of the separator lines.</summary>
    public Transform? linesParent;
    /// <summary>The pointer.</summary>
    public Transform? indicator;
    /// <summary>The countdown to the next free spin.</summary>
    public UiLabel? timerLabel;
    /// <summary>The free-spin button.</summary>
    public SceneObject? spinButton;
    /// <summary>The spin-for-a-video button.</summary>
    public SceneObject? rv_spinButton;
    /// <summary>The wheel's panel card.</summary>
    public Transform? PickerWheelTransform;
    /// <summary>The turning disc.</summary>
    public UiRect? wheelCircle;
    /// <summary>Makes one sector (children "Icon", "Label", "Amount") under the given parent with the given picture size.</summary>
    public Func<Transform, Vector2, SceneObject>? wheelPieceTemplate;
    /// <summary>The wheel's centre, parent of the sectors.</summary>
    public Transform? wheelPiecesParent;
    /// <summary>Plays the tick.</summary>
    public AudioSource? audioSource;
    /// <summary>The tick.</summary>
    public AudioClip? tickAudioClip;

    // ---- settings ----
    /// <summary>Save key of the UTC time of the last spin.</summary>
    public string DAILY_SPIN_TIME_KEY = "FortuneWheelLastSpin";
    /// <summary>Tick volume.</summary>
    public float volume = 0.5f;
    /// <summary>Tick pitch.</summary>
    public float pitch = 1f;
    /// <summary>Seconds a spin lasts, and the whole turns it adds.</summary>
    public int spinDuration = 8;
    /// <summary>Uniform scale of the wheel.</summary>
    public float wheelSize = 1f;
    /// <summary>The sectors.</summary>
    public WheelPiece[] wheelPieces = Array.Empty<WheelPiece>();
    /// <summary>Picture size of a sector with the most pieces.</summary>
    public Vector2 pieceMinSize = new(81, 146);
    /// <summary>Picture size of a sector with the fewest pieces.</summary>
    public Vector2 pieceMaxSize = new(144, 213);
    /// <summary>Fewest pieces allowed.</summary>
    public int piecesMin = 2;
    /// <summary>Most pieces allowed.</summary>
    public int piecesMax = 12;

    // ---- computed at start ----
    /// <summary>Degrees of one sector (360 divided by the count in whole numbers).</summary>
    public float pieceAngle;
    /// <summary>Half a sector.</summary>
    public float halfPieceAngle;
    /// <summary>Three quarters of half a sector: how far from a sector's middle the pointer may stop.</summary>
    public float halfPieceAngleWithPaddings;
    /// <summary>Sum of all chances.</summary>
    public double accumulatedWeight;
    /// <summary>Positions whose chance is above 0.</summary>
    public List<int> nonZeroChancesIndices = new();
    /// <summary>The generator of picks and landing offsets.</summary>
    public Random rand = null!;

    /// <summary>The current UTC time, the game calendar's (the set-up hands it over; tests set their own).</summary>
    public Func<DateTime> Now = null!;

    bool _isSpinning, _spinReady, _built, _refreshing;
    DateTime _lastSpinTime;
    Sequence? indicatorShake;
    Action? onSpinStartEvent;
    Action<WheelPiece>? onSpinEndEvent;
    float _angle;

    /// <summary>A spin is running.</summary>
    public bool IsSpinning => _isSpinning;
    /// <summary>A free spin is ready.</summary>
    public bool SpinReady => _spinReady;
    /// <summary>Ticks played so far.</summary>
    public int TickCount { get; private set; }
    /// <summary>The disc's turn in degrees, full turns included (negative is clockwise).</summary>
    public float Angle => _angle;
    /// <summary>The sector the last spin picked, or -1.</summary>
    public int LastPickedIndex { get; private set; } = -1;

    /// <inheritdoc />
    protected override void OnStarted() => Build();

    /// <summary>Lays the sectors out and computes the weights (once).</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        int n = wheelPieces.Length;
        if (n < piecesMin || n > piecesMax)
            Log.Error("[ PickerWheelwheel ]  pieces length must be between " + piecesMin + " and " + piecesMax);
        if (PickerWheelTransform != null && wheelSize != 1f) PickerWheelTransform.LocalScale = new Vector3(wheelSize);

        pieceAngle = n == 0 ? 0 : 360 / n;
        halfPieceAngle = pieceAngle / 2f;
        halfPieceAngleWithPaddings = 0.75f * halfPieceAngle;

        float t = piecesMax == piecesMin ? 0f : Math.Min(1f, (float)(n - piecesMin) / (piecesMax - piecesMin));
        if (t < 0) t = 0;
        var size = pieceMinSize + (pieceMaxSize - pieceMinSize) * (1 - t);

        for (int i = 0; i < n; i++)
        {
            var piece = wheelPieces[i];
            if (wheelPieceTemplate != null && wheelPiecesParent != null) DrawPiece(piece, i, size);
            if (lineTemplate != null && linesParent != null)
            {
                var line = lineTemplate(linesParent);
                SetZ(line.Transform, -(halfPieceAngle + i * pieceAngle));
            }
        }

        accumulatedWeight = 0;
        nonZeroChancesIndices.Clear();
        for (int i = 0; i < n; i++)
        {
            var p = wheelPieces[i];
            accumulatedWeight += p.Chance;
            p._weight = accumulatedWeight;
            p.Index = i;
            if (p.Chance > 0) nonZeroChancesIndices.Add(i);
        }
        if (n > 0 && nonZeroChancesIndices.Count == 0) Log.Error("You can't set all pieces chance to zero");

        if (audioSource != null)
        {
            audioSource.Clip = tickAudioClip;
            audioSource.Volume = volume;
            audioSource.Pitch = pitch;
        }
        StartRoutine(SetSpinWheel(true));
    }

    void DrawPiece(WheelPiece piece, int i, Vector2 size)
    {
        var o = wheelPieceTemplate!(wheelPiecesParent!, size);
        var icon = o.Transform.FindDeep("Icon")?.SceneObject.GetComponent<UiImage>();
        var label = o.Transform.FindDeep("Label")?.SceneObject.GetComponent<UiLabel>();
        var amount = o.Transform.FindDeep("Amount")?.SceneObject.GetComponent<UiLabel>();
        if (icon != null) icon.Sprite = piece.Icon;
        if (piece.rewardType is RewardType.Skin or RewardType.SkinTrial)
        {
            if (icon != null)
            {
                icon.Sprite = GameManager.gm?.shopManager?.FetchSkinIcon(piece.Amount) ?? piece.Icon;
                icon.Rect.SizeDelta = new Vector2(140, 140);
            }
            amount?.SceneObject.SetActive(false);
        }
        // the sector's caption is a string-table key
        if (label != null) Loc.Bind(label, () => piece.Label.Length > 0 ? Loc.T(piece.Label) : "");
        if (amount != null) amount.Text = piece.Amount.ToString(CultureInfo.InvariantCulture);
        // sectors go clockwise, so the rotation is about the backward axis
        SetZ(o.Transform, -i * pieceAngle);
    }

    static void SetZ(Transform t, float z)
    {
        var e = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(e.X, e.Y, z);
    }

    /// <summary>Picks a sector by weight; a zero-chance pick is replaced by a random sector that can win.</summary>
    public int GetRandomPieceIndex()
    {
        double r = rand.NextDouble() * accumulatedWeight;
        int index = 0;
        for (int i = 0; i < wheelPieces.Length; i++)
            if (r <= wheelPieces[i]._weight) { index = i; break; }
        if (wheelPieces.Length > 0 && wheelPieces[index].Chance == 0 && nonZeroChancesIndices.Count > 0)
            index = nonZeroChancesIndices[rand.Next(nonZeroChancesIndices.Count)];
        return index;
    }

    /// <summary>The free-spin button: spins unless a spin is running.</summary>
    public void Spin()
    {
        if (_isSpinning) return;
        if (wheelPieces.Length == 0) { Log.Warning("PickerWheel: no pieces; nothing to spin"); return; }
        Build();
        _isSpinning = true;
        onSpinStartEvent?.Invoke();

        int index = GetRandomPieceIndex();
        LastPickedIndex = index;
        var piece = wheelPieces[index];
        float a = (halfPieceAngleWithPaddings - pieceAngle * index) % 360f;
        float b = (-pieceAngle * index - halfPieceAngleWithPaddings) % 360f;
        float offset = (float)(a + (b - a) * rand.NextDouble());
        float total = offset + 360f * spinDuration;

        long credited = 0;
        // start from the disc's angle within one turn so every spin travels the full turns
        _angle = ((_angle % 360f) + 360f) % 360f;
        ApplyAngle();
        float prev = _angle, cur = _angle;
        bool onLine = false;
        var disc = (object?)wheelCircle ?? this;
        Runtime.Tweens.Float(() => _angle, v => { _angle = v; ApplyAngle(); }, -total, spinDuration)
            .SetEase(Ease.InOutQuart).SetTarget(disc)
            .OnUpdate(() =>
            {
                if (MathF.Abs(prev - cur) >= halfPieceAngle)
                {
                    if (onLine)
                    {
                        indicatorShake?.Kill();
                        PlayIndicatorFeedback();
                        prev = cur;
                        onLine = false;
                    }
                    else
                    {
                        prev = cur;
                        onLine = true;
                    }
                }
                cur = _angle;
            })
            .OnComplete(() =>
            {
                _isSpinning = false;
                ShowPrize(piece, credited);
                onSpinEndEvent?.Invoke(piece);
                onSpinStartEvent = null;
                onSpinEndEvent = null;
            });

        _lastSpinTime = Now();
        SaveManager.SaveDate(DAILY_SPIN_TIME_KEY, _lastSpinTime);
        credited = CreditPrize(piece);
        StartRoutine(SetSpinWheel(false));
    }

    // the prize is decided at the spin's start and saved with the spin time, so a game closed during the
    // turn keeps both; the coins flying in when the disc stops only show it
    long CreditPrize(WheelPiece piece)
    {
        var wallet = WalletFor(piece);
        if (wallet == null) return 0;
        long credited = wallet.Credit(piece.Amount);
        GameManager.gm?.TrackResourceEvent(ResourceFlow.Source, piece.rewardType == RewardType.Coins ? GameManager.KEY_COINS : GameManager.KEY_DIAMONDS,
            piece.Amount, "FortuneWheel", "Spin");
        return credited;
    }

    CurrencyManager? WalletFor(WheelPiece piece) => piece.rewardType switch
    {
        RewardType.Coins => coinWallet ?? GameManager.gm?.coinManager,
        RewardType.Gems => gemWallet ?? GameManager.gm?.diamondManager,
        _ => null,
    };

    void ApplyAngle()
    {
        if (wheelCircle != null) wheelCircle.Rotation = _angle;
    }

    void PlayIndicatorFeedback()
    {
        TickCount++;
        if (indicator != null)
        {
            var t = indicator;
            indicatorShake = Runtime.Tweens.Sequence().SetTarget(t)
                .Append(t.LocalRotateTo(new Vector3(0, 0, 15f), 0.05f))
                .Append(t.LocalRotateTo(Vector3.Zero, 0.05f));
        }
        if (AudioManager.instance?.IsSoundEnabled ?? true) audioSource?.PlayOneShot(tickAudioClip);
    }

    /// <summary>Pays the prize (coins or gems; other kinds pay nothing) and blocks taps for a moment.</summary>
    public void GrantWheelReward(WheelPiece piece) => ShowPrize(piece, CreditPrize(piece));

    // the credited prize flies into its counter while taps are blocked for a moment
    void ShowPrize(WheelPiece piece, long credited)
    {
        rv_spinButton?.SetActive(false);
        touchBlocker?.SetActive(true);
        if (WalletFor(piece) is { IsDestroyed: false } wallet) wallet.FlyCredited2D(Vector3.Zero, credited);
        Schedule(nameof(ResetScreen), 1.5f, ResetScreen);
    }

    /// <summary>Wallets paid into (the session controller's when none).</summary>
    public CurrencyManager? coinWallet, gemWallet;

    /// <summary>Lets taps through again after a prize.</summary>
    public void ResetScreen()
    {
        touchBlocker?.SetActive(false);
        rv_spinButton?.SetActive(true);
        GameServices.Analytics?.SuggestedRewardedVideo(Placement);
    }

    /// <summary>The spin-for-a-video button.</summary>
    public void FreeSpinClicked()
    {
        var gm = GameManager.gm;
        if (gm == null) { Log.Warning("PickerWheel: no session controller; the video spin is not offered"); return; }
        gm.ShowRV(giveFreeSpin, Placement);
    }

    /// <summary>The wheel's home-screen button: reports the video offer while the free spin is used up.</summary>
    public void FortuneWheelClicked()
    {
        if (!_spinReady) GameServices.Analytics?.SuggestedRewardedVideo(Placement);
    }

    /// <summary>Sets the callback of the next spin's start.</summary>
    public void OnSpinStart(Action action) => onSpinStartEvent = action;

    /// <summary>Sets the callback of the next spin's end (it receives the winning piece).</summary>
    public void OnSpinEnd(Action<WheelPiece> action) => onSpinEndEvent = action;

    /// <summary>The video paid out: the free spin is ready at once.</summary>
    public void giveFreeSpin()
    {
        SaveManager.DeleteKey(DAILY_SPIN_TIME_KEY);
        GameServices.Preferences?.DeleteKey(DAILY_SPIN_TIME_KEY);
        StartRoutine(SetSpinWheel(false));
    }

    /// <summary>Whether a free spin is available now (24 hours after the last one).</summary>
    public bool checkIfSpinIsAvailable()
    {
        MoveLegacySpinTime();
        if (!SaveManager.KeyExists(DAILY_SPIN_TIME_KEY)) return true;
        _lastSpinTime = UtcDates.AsUtc(SaveManager.LoadDate(DAILY_SPIN_TIME_KEY));
        return (int)Math.Truncate((Now() - _lastSpinTime).TotalDays) >= 1;
    }

    // older builds kept the time in the preference store as the text of its UTC tick count
    void MoveLegacySpinTime()
    {
        var prefs = GameServices.Preferences;
        if (prefs == null || !prefs.HasKey(DAILY_SPIN_TIME_KEY)) return;
        string text = prefs.GetText(DAILY_SPIN_TIME_KEY, "");
        prefs.DeleteKey(DAILY_SPIN_TIME_KEY);
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
            SaveManager.SaveDate(DAILY_SPIN_TIME_KEY, new DateTime(ticks, DateTimeKind.Utc));
        else
            Log.Warning($"PickerWheel: the stored spin time '{text}' is not a tick count; it is dropped and a spin is free");
    }


    IEnumerator SetSpinWheel(bool isInit)
    {
        _refreshing = true;
        yield return Wait.EndOfFrame;
        _spinReady = checkIfSpinIsAvailable();
        _refreshing = false;
        if (_spinReady)
        {
            spinButton?.SetActive(true);
            rv_spinButton?.SetActive(false);
            timerLabel?.SceneObject.SetActive(false);
            alertIcon?.SetActive(true);
            yield break;
        }
        spinButton?.SetActive(false);
        if (isInit)
        {
            rv_spinButton?.SetActive(true);
            timerLabel?.SceneObject.SetActive(true);
            alertIcon?.SetActive(false);
            yield break;
        }
        alertIcon?.SetActive(false);
        yield return Wait.Seconds(spinDuration);
        timerLabel?.SceneObject.SetActive(true);
        alertIcon?.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!_built || _spinReady || _refreshing) return;
        var remaining = _lastSpinTime + TimeSpan.FromHours(24) - Now();
        if (timerLabel != null) timerLabel.Text = CountdownText(remaining);
        if (remaining.TotalSeconds <= 0) StartRoutine(SetSpinWheel(false));
    }

    /// <summary>The countdown text: "NextSpin", a line break, then hours (not capped), minutes and seconds.</summary>
    public static string CountdownText(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        string next = LocalizationManager.Instance?.GetTextInCurrentLanguage("NextSpin") ?? "Next spin in";
        return next + "\n" + string.Format(CultureInfo.InvariantCulture, "{0:D2}h:{1:D2}m:{2:D2}s",
            (int)remaining.TotalHours, remaining.Minutes, remaining.Seconds);
    }
}
