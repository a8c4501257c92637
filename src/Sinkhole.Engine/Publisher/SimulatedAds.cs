using System.Drawing;
using System.Globalization;
using System.Numerics;

namespace Sinkhole.Engine;

/// <summary>
/// The desktop's ads service: no network, ads are full-screen overlays drawn by the game itself. A rewarded
/// video counts down on unscaled time; watched to the end it pays out, closed early it does not. Fill,
/// video length and the banner are options (command line, or changed at run time by a settings screen).
/// Events are queued and raised at the start of the next frame, on the main thread.
/// </summary>
/// <remarks>Headless, drive it with pointer taps at <see cref="CloseButtonRect"/> or with <see cref="CloseCurrentAd"/>.</remarks>
public sealed class SimulatedAds : IAdsService, IEngineSystem
{
    /// <summary>Seconds a load takes when fill is random or never (unscaled).</summary>
    public const float LoadSeconds = 0.5f;
    /// <summary>Seconds before a failed automatic load is tried again.</summary>
    public const float RetrySeconds = 5f;
    /// <summary>Network name reported with impressions.</summary>
    public const string NetworkName = "desktop-simulated";

    sealed class Slot
    {
        public bool Ready;
        public bool Loading;
        public float Timer;       // time left of a load, or until a retry
        public bool RetryPending;
    }

    readonly GameLoop _loop;
    readonly Dictionary<AdKind, Slot> _slots = new();
    readonly List<Action> _pending = new();
    readonly List<Action> _delivering = new();
    Random _random;
    AdFill _fill;
    bool _bannerEnabled;
    bool _bannerLoaded;
    bool _lastAvailability;

    /// <summary>Creates the service for <paramref name="loop"/>.</summary>
    public SimulatedAds(GameLoop loop, AdFill fill = AdFill.Always, float videoSeconds = 5f, bool bannerEnabled = true, int seed = 0)
    {
        _loop = loop;
        _fill = fill;
        VideoSeconds = videoSeconds;
        _bannerEnabled = bannerEnabled;
        _random = new Random(seed == 0 ? 12345 : seed);
        foreach (AdKind k in Enum.GetValues<AdKind>()) if (k != AdKind.Banner) _slots[k] = new Slot();
        // ordinary rewarded videos load on their own, as real networks do
        StartLoad(AdKind.RewardedVideo);
    }

    /// <summary>Draws above the UI (400).</summary>
    public int Order => 900;

    // ---- options ----

    /// <summary>Whether loads succeed. Changing it drops ready ads when set to never and reloads otherwise.</summary>
    public AdFill Fill
    {
        get => _fill;
        set
        {
            if (_fill == value) return;
            _fill = value;
            foreach (var (kind, slot) in _slots)
            {
                bool wasUsed = slot.Ready || slot.Loading || slot.RetryPending || kind == AdKind.RewardedVideo;
                slot.Ready = false; slot.Loading = false; slot.RetryPending = false;
                if (wasUsed) StartLoad(kind);
            }
            CheckAvailability();
        }
    }

    /// <summary>Chance that a load succeeds with <see cref="AdFill.Random"/>.</summary>
    public double RandomFillChance { get; set; } = 0.5;

    /// <summary>Reseeds the random fill.</summary>
    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>Length of a video in seconds (unscaled). 0 ends it at the first frame.</summary>
    public float VideoSeconds { get; set; }

    /// <summary>Seconds before an interstitial's close button works.</summary>
    public float InterstitialSeconds => Math.Min(VideoSeconds, 3f);

    /// <summary>Whether the banner may show. Turning it off hides it.</summary>
    public bool BannerEnabled
    {
        get => _bannerEnabled;
        set { _bannerEnabled = value; if (!value) BannerVisible = false; }
    }

    /// <summary>True while the banner is drawn at the bottom of the window.</summary>
    public bool BannerVisible { get; private set; }

    // ---- the open ad ----

    /// <inheritdoc />
    public bool IsAdOpen => OpenKind != null;

    /// <summary>Format of the ad on screen, or null.</summary>
    public AdKind? OpenKind { get; private set; }

    /// <summary>The overlays' words in the player's language; set by the game. Without it only numbers show.</summary>
    public IAdOverlayTexts? Texts { get; set; }

    /// <summary>Placement of the ad on screen ("" when none); for the log and the developer overlay, never shown to the player.</summary>
    public string OpenPlacement { get; private set; } = "";

    /// <summary>Seconds left of the open ad's countdown.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>True once the open rewarded video has played to its end (its reward was reported).</summary>
    public bool OpenAdFinished { get; private set; }

    /// <summary>Whether the close button of the open ad works now.</summary>
    public bool CanClose => IsAdOpen && (IsRewarded(OpenKind!.Value) || OpenAdFinished);

    /// <summary>The close button of a full-screen ad in window pixels.</summary>
    public RectangleF CloseButtonRect => OverlayLayout.CloseButton(_loop.ScreenWidth, _loop.ScreenHeight);

    /// <summary>The banner strip in window pixels.</summary>
    public RectangleF BannerRect => OverlayLayout.Banner(_loop.ScreenWidth, _loop.ScreenHeight);

    /// <summary>Rewarded videos paid out this run.</summary>
    public int RewardsPaid { get; private set; }

    static bool IsRewarded(AdKind k) => k is AdKind.RewardedVideo or AdKind.HighValueRewardedVideo;

    // ---- events ----

    /// <inheritdoc />
    public event Action<string>? RewardedVideoStarted;
    /// <inheritdoc />
    public event Action<string>? RewardedVideoRewarded;
    /// <inheritdoc />
    public event Action<string>? RewardedVideoClosed;
    /// <inheritdoc />
    public event Action<string>? RewardedVideoShowFailed;
    /// <inheritdoc />
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    /// <inheritdoc />
    public event Action<string>? InterstitialOpened;
    /// <inheritdoc />
    public event Action<string>? InterstitialClosed;
    /// <inheritdoc />
    public event Action<string>? InterstitialShowFailed;
    /// <inheritdoc />
    public event Action<string>? InterstitialClicked;
    /// <inheritdoc />
    public event Action? InterstitialReady;
    /// <inheritdoc />
    public event Action<string>? InterstitialLoadFailed;
    /// <inheritdoc />
    public event Action? BannerLoaded;
    /// <inheritdoc />
    public event Action? BannerClicked;
    /// <inheritdoc />
    public event Action<string>? BannerLoadFailed;
    /// <inheritdoc />
    public event Action<AdImpression>? ImpressionRevenue;

    // ---- readiness and loading ----

    /// <inheritdoc />
    public bool IsRewardedVideoReady() => _slots[AdKind.RewardedVideo].Ready;
    /// <inheritdoc />
    public bool IsHighValueRewardedVideoReady() => _slots[AdKind.HighValueRewardedVideo].Ready;
    /// <inheritdoc />
    public bool IsInterstitialReady() => _slots[AdKind.Interstitial].Ready;
    /// <inheritdoc />
    public bool IsHighValueInterstitialReady() => _slots[AdKind.HighValueInterstitial].Ready;

    /// <inheritdoc />
    public void LoadRewardedVideo() => StartLoad(AdKind.RewardedVideo);
    /// <inheritdoc />
    public void LoadHighValueRewardedVideo() => StartLoad(AdKind.HighValueRewardedVideo);
    /// <inheritdoc />
    public void LoadInterstitial() => StartLoad(AdKind.Interstitial);
    /// <inheritdoc />
    public void LoadHighValueInterstitial() => StartLoad(AdKind.HighValueInterstitial);

    void StartLoad(AdKind kind)
    {
        var s = _slots[kind];
        if (s.Ready || s.Loading) return;
        s.RetryPending = false;
        if (_fill == AdFill.Always) { Loaded(kind, true); return; }
        s.Loading = true;
        s.Timer = LoadSeconds;
    }

    void Loaded(AdKind kind, bool ok)
    {
        var s = _slots[kind];
        s.Loading = false;
        s.Ready = ok;
        bool interstitial = kind is AdKind.Interstitial or AdKind.HighValueInterstitial;
        if (ok)
        {
            if (interstitial) Queue(() => InterstitialReady?.Invoke());
        }
        else
        {
            if (interstitial) Queue(() => InterstitialLoadFailed?.Invoke("no fill"));
            // a real network keeps trying for its rewarded videos
            if (kind == AdKind.RewardedVideo) { s.RetryPending = true; s.Timer = RetrySeconds; }
        }
        CheckAvailability();
    }

    void CheckAvailability()
    {
        bool now = IsRewardedVideoReady() || IsHighValueRewardedVideoReady();
        if (now == _lastAvailability) return;
        _lastAvailability = now;
        Queue(() => RewardedVideoAvailabilityChanged?.Invoke(now));
    }

    // ---- showing ----

    /// <inheritdoc />
    public void ShowRewardedVideo(string placement) => Show(AdKind.RewardedVideo, placement);
    /// <inheritdoc />
    public void ShowHighValueRewardedVideo(string placement) => Show(AdKind.HighValueRewardedVideo, placement);
    /// <inheritdoc />
    public void ShowInterstitial(string placement) => Show(AdKind.Interstitial, placement);
    /// <inheritdoc />
    public void ShowHighValueInterstitial(string placement) => Show(AdKind.HighValueInterstitial, placement);

    void Show(AdKind kind, string placement)
    {
        placement ??= "";
        bool rewarded = IsRewarded(kind);
        string? refusal = IsAdOpen ? "another ad is open" : !_slots[kind].Ready ? "no ad is ready" : null;
        if (refusal != null)
        {
            Note($"{kind} for '{placement}' not shown: {refusal}");
            if (rewarded) Queue(() => RewardedVideoShowFailed?.Invoke(refusal));
            else Queue(() => InterstitialShowFailed?.Invoke(refusal));
            return;
        }
        _slots[kind].Ready = false;
        CheckAvailability();
        OpenKind = kind;
        OpenPlacement = placement;
        OpenAdFinished = false;
        SecondsLeft = rewarded ? VideoSeconds : InterstitialSeconds;
        Note($"{kind} opened for '{placement}' ({SecondsLeft.ToString("0.#", CultureInfo.InvariantCulture)} s)");
        if (rewarded) Queue(() => RewardedVideoStarted?.Invoke(placement));
        else Queue(() => InterstitialOpened?.Invoke(placement));
        var impression = new AdImpression(kind, placement, NetworkName, kind switch
        {
            AdKind.HighValueRewardedVideo => 0.03,
            AdKind.RewardedVideo => 0.012,
            AdKind.HighValueInterstitial => 0.02,
            _ => 0.008,
        });
        Queue(() => ImpressionRevenue?.Invoke(impression));
    }

    /// <summary>Closes the open ad as its close button would (a rewarded video not yet finished pays nothing).</summary>
    /// <returns>False when no ad is open.</returns>
    public bool CloseCurrentAd()
    {
        if (OpenKind is not AdKind kind) return false;
        string placement = OpenPlacement;
        bool finished = OpenAdFinished;
        OpenKind = null;
        OpenPlacement = "";
        OpenAdFinished = false;
        SecondsLeft = 0;
        Note($"{kind} for '{placement}' closed{(IsRewarded(kind) && !finished ? " early, no reward" : "")}");
        if (IsRewarded(kind)) Queue(() => RewardedVideoClosed?.Invoke(placement));
        else Queue(() => InterstitialClosed?.Invoke(placement));
        StartLoad(kind); // ready for the next request
        return true;
    }

    void Finish()
    {
        OpenAdFinished = true;
        SecondsLeft = 0;
        if (OpenKind is AdKind k && IsRewarded(k))
        {
            RewardsPaid++;
            string placement = OpenPlacement;
            Note($"{k} for '{placement}' watched to the end, reward granted");
            Queue(() => RewardedVideoRewarded?.Invoke(placement));
        }
    }

    // ---- banner ----

    /// <inheritdoc />
    public void LoadBanner()
    {
        if (!_bannerEnabled) { Queue(() => BannerLoadFailed?.Invoke("banner is turned off")); return; }
        bool ok = _fill switch { AdFill.Always => true, AdFill.Never => false, _ => _random.NextDouble() < RandomFillChance };
        _bannerLoaded = ok;
        if (ok) Queue(() => BannerLoaded?.Invoke());
        else Queue(() => BannerLoadFailed?.Invoke("no fill"));
    }

    /// <inheritdoc />
    public void ShowBanner()
    {
        if (!_bannerLoaded || !_bannerEnabled) return;
        if (!BannerVisible)
            Queue(() => ImpressionRevenue?.Invoke(new AdImpression(AdKind.Banner, "Banner", NetworkName, 0.0005)));
        BannerVisible = true;
    }

    /// <inheritdoc />
    public void HideBanner() => BannerVisible = false;

    // ---- frame ----

    /// <summary>Early in the frame (the input gate): claims the pointer while an ad is open and handles taps.</summary>
    internal void HandleInput()
    {
        var input = _loop.Input;
        if (IsAdOpen)
        {
            input.PressClaimedByUI = true;
            if (!input.PointerPressed) return;
            var p = input.PointerPosition;
            if (Contains(CloseButtonRect, p)) { if (CanClose) CloseCurrentAd(); }
            else if (OpenKind is AdKind.Interstitial or AdKind.HighValueInterstitial
                     && Contains(OverlayLayout.AdBody(_loop.ScreenWidth, _loop.ScreenHeight), p))
            {
                string placement = OpenPlacement;
                Queue(() => InterstitialClicked?.Invoke(placement));
            }
            return;
        }
        if (BannerVisible && input.PointerPressed && Contains(BannerRect, input.PointerPosition))
        {
            input.PressClaimedByUI = true;
            Queue(() => BannerClicked?.Invoke());
        }
    }

    static bool Contains(RectangleF r, Vector2 p) => p.X >= r.Left && p.X < r.Right && p.Y >= r.Top && p.Y < r.Bottom;

    /// <summary>Advances loads and the open ad's countdown on unscaled time, then raises the queued events.</summary>
    public void BeginFrame()
    {
        float dt = _loop.Clock.UnscaledDeltaTime;
        foreach (var (kind, s) in _slots)
        {
            if (!s.Loading && !s.RetryPending) continue;
            s.Timer -= dt;
            if (s.Timer > 0) continue;
            if (s.RetryPending) { s.RetryPending = false; StartLoad(kind); }
            else Loaded(kind, _fill switch { AdFill.Always => true, AdFill.Never => false, _ => _random.NextDouble() < RandomFillChance });
        }
        if (IsAdOpen && !OpenAdFinished)
        {
            SecondsLeft -= dt;
            if (SecondsLeft <= 0) Finish();
        }
        Deliver();
    }

    void Queue(Action a) => _pending.Add(a);

    /// <summary>How many of the latest ad events <see cref="RecentEvents"/> keeps.</summary>
    public const int RecentCapacity = 12;
    readonly Queue<string> _recent = new();

    /// <summary>The latest ad events (shown, closed, refused, with their placement), oldest first.</summary>
    public IReadOnlyCollection<string> RecentEvents => _recent;

    /// <summary>Raised with each ad event as it is logged.</summary>
    public event Action<string>? EventNoted;

    void Note(string what)
    {
        Log.Info("ads: " + what);
        if (_recent.Count == RecentCapacity) _recent.Dequeue();
        _recent.Enqueue(what);
        EventNoted?.Invoke(what);
    }

    void Deliver()
    {
        // handlers may queue more (a reward handler showing the next ad): those wait for the next frame
        _delivering.Clear();
        _delivering.AddRange(_pending);
        _pending.Clear();
        foreach (var a in _delivering)
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, "ads event handler"); }
        }
        _delivering.Clear();
    }

    /// <summary>Draws the banner and the open ad (windowed host only).</summary>
    public void Render() => _painter.Paint(this, _loop.ScreenWidth, _loop.ScreenHeight);

    readonly AdsOverlayPainter _painter = new();
}
