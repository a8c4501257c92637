using System.Globalization;
using Sinkhole.Engine;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.RemoteAds;

/// <summary>
/// The one component that talks to the ads service: shows rewarded videos and reports their payout, paces
/// interstitials, keeps the banner up, stops game time and sound while an ad covers the screen, sends the
/// watched-ads milestones and counts the days the game was played. One persistent instance.
/// </summary>
/// <remarks>
/// A service of the game loop (<see cref="instance"/>). It is built with the A/B values it reads and takes its
/// tuning from them after every fetch; until the first fetch the delay and the cooldown are 30 s and the first
/// interstitial needs no attempts. Each game scene hands over what the controller needs of it (<see cref="AttachGame"/>).
/// </remarks>
#pragma warning disable CS8981 // the game has always called it this
public sealed class advert : Component
#pragma warning restore CS8981
{
    /// <summary>The live instance of the running loop, or null before one is created.</summary>
    public static advert? instance => GameLoop.Current?.Services.Find<advert>() is { IsDestroyed: false } a ? a : null;

    /// <summary>Builds the controller over the A/B values it reads, the calendar its day counter follows and the rating prompt that holds back two interstitial moments.</summary>
    public advert(ABTest ab, GameCalendar calendar, RatingManager rating)
    {
        _ab = ab ?? throw new ArgumentNullException(nameof(ab));
        _rating = rating ?? throw new ArgumentNullException(nameof(rating));
        ArgumentNullException.ThrowIfNull(calendar);
        LocalNow = () => calendar.LocalNow;
    }

    readonly ABTest _ab;
    readonly RatingManager _rating;
    IAdvertGame? _game;

    /// <summary>Raised whenever rewarded-video availability may have changed (ads service report, or a request).</summary>
    public event Action? OnRVAvailabiltyChanged;

    /// <summary>Clock of the day counter (local time, the game calendar's); read once, when the controller is created.</summary>
    public Func<DateTime> LocalNow;

    /// <summary>The game scene being played, or null between game scenes.</summary>
    public IAdvertGame? Game => _game;

    /// <summary>Serves <paramref name="game"/> from now on (the game scene's ads set-up calls it when the scene is built).</summary>
    public void AttachGame(IAdvertGame game) => _game = game ?? throw new ArgumentNullException(nameof(game));

    /// <summary>Stops serving <paramref name="game"/> (its scene is gone); a later scene's game is kept.</summary>
    public void DetachGame(IAdvertGame game)
    {
        if (ReferenceEquals(_game, game)) _game = null;
    }

    // ---- keys ----

    /// <summary>Key of the flag set at the first paid-out rewarded video ever.</summary>
    public string KEY_FIRSTRV = "FirstRV";
    /// <summary>Key of the flag set at the first paid-out rewarded video of a play session.</summary>
    public string KEY_FIRSTSESSIONRV = "FirstSessionRV";
    /// <summary>Attempts played (persistent store).</summary>
    public const string KEY_ATTEMPTS = "attempts";
    /// <summary>Attempts played when the last interstitial closed (persistent store).</summary>
    public const string KEY_ATTEMPTSATLASTIS = "attemptsAtLastIS";
    /// <summary>Rewarded videos paid out, ever (persistent store).</summary>
    public const string KEY_TOTALRVS = "TotalNumberOfRvsWatched";
    /// <summary>Interstitials closed, ever (persistent store).</summary>
    public const string KEY_TOTALIS = "TotalNumberOfISWatched";
    /// <summary>Local date of the last play day as decimal ticks (preference store).</summary>
    public const string KEY_LASTDAYPLAYED = "LastDayPlayed";
    /// <summary>Play-day index last given to <see cref="currentDay"/> (preference store).</summary>
    public const string KEY_CURRENTDAY = "CurrentDay";

    /// <summary>Seconds before interstitials that failed to load are asked for again.</summary>
    public const float InterstitialRetrySeconds = 5f;

    // ---- state ----

    /// <summary>Seconds between interstitials in timer pacing; recomputed by <see cref="SetISDelay"/>.</summary>
    public float interstitialDelay = 30f;
    /// <summary>Seconds without interstitials after a rewarded video pays out.</summary>
    public float rvCooldown = 30f;
    /// <summary>Attempts before the first interstitial may show.</summary>
    public int first_is;
    /// <summary>Attempts played so far; loaded from "attempts" at start, raised and saved by the session controller.</summary>
    public int attempts;
    /// <summary>Seconds since the last interstitial or paid-out rewarded video; stops growing at <see cref="interstitialDelay"/>.</summary>
    public float timer;
    /// <summary>Seconds left of the rewarded-video cooldown; interstitials wait while it is above 0.</summary>
    public float _rvCooldownTimer;
    /// <summary>Index of the current play day, 0 on the first day.</summary>
    public int currentDay;
    /// <summary>Paid-out rewarded-video counts that send a milestone.</summary>
    public List<int> rvAttributionEvents = new() { 2, 5, 10, 20, 30, 40, 50, 60, 70 };
    /// <summary>Closed-interstitial counts that send a milestone.</summary>
    public List<int> isAttributionEvents = new() { 1, 2, 3, 5, 10, 15, 20, 25, 30, 40, 50, 60, 70, 80 };

    GameLoop? _loop;
    IAdsService? _ads;
    bool _live;
    bool _wired;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        var loop = GameLoop.Current ?? throw new InvalidOperationException("the advertising controller belongs to a running game loop");
        if (instance is { } live && live != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _loop = loop;
        _live = true;
        loop.Services.Set(this);
        SceneObject.KeepAcrossScenes();
        _ab.Fetched += FetchABValues;
        SetCurrentDay();
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (!_live || _wired) return;
        _wired = true;
        _ads = GameServices.Ads;
        if (_ads == null)
        {
            Log.Warning("advert: no ads service is installed; ads are off");
            return;
        }
        _ads.RewardedVideoRewarded += OnRewardedVideoAdRewardedEvent;
        _ads.RewardedVideoStarted += OnRewardedVideoAdStartedEvent;
        _ads.RewardedVideoClosed += OnRewardedVideoAdClosedEvent;
        _ads.RewardedVideoShowFailed += OnRewardedVideoAdShowFailedEvent;
        _ads.RewardedVideoAvailabilityChanged += OnRewardedVideoAvailabilityChangedEvent;
        _ads.InterstitialOpened += OnInterstitialAdOpenedEvent;
        _ads.InterstitialClosed += OnInterstitialAdClosedEvent;
        _ads.InterstitialLoadFailed += OnInterstitialAdLoadFailedEvent;
        _ads.BannerLoaded += OnBannerAdLoadedEvent;
        _ads.LoadBanner();
        _ads.LoadHighValueRewardedVideo();
        _ads.LoadHighValueInterstitial();
        // our ads service keeps only its rewarded videos loaded by itself
        _ads.LoadInterstitial();
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (!_live) return;
        attempts = SaveManager.LoadInt(KEY_ATTEMPTS, 0);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!_live) return;
        float dt = Runtime.Clock.DeltaTime;
        if (timer < interstitialDelay) timer += dt;
        if (_rvCooldownTimer >= 0) _rvCooldownTimer -= dt;
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_ads != null)
        {
            _ads.RewardedVideoRewarded -= OnRewardedVideoAdRewardedEvent;
            _ads.RewardedVideoStarted -= OnRewardedVideoAdStartedEvent;
            _ads.RewardedVideoClosed -= OnRewardedVideoAdClosedEvent;
            _ads.RewardedVideoShowFailed -= OnRewardedVideoAdShowFailedEvent;
            _ads.RewardedVideoAvailabilityChanged -= OnRewardedVideoAvailabilityChangedEvent;
            _ads.InterstitialOpened -= OnInterstitialAdOpenedEvent;
            _ads.InterstitialClosed -= OnInterstitialAdClosedEvent;
            _ads.InterstitialLoadFailed -= OnInterstitialAdLoadFailedEvent;
            _ads.BannerLoaded -= OnBannerAdLoadedEvent;
            _ads = null;
        }
        if (_live) _ab.Fetched -= FetchABValues;
        if (_loop != null && _loop.Services.Find<advert>() == this) _loop.Services.Remove<advert>();
        _game = null;
    }

    // ---- configuration ----

    /// <summary>Copies the cooldown and first-interstitial values from the A/B values, then sets the delay (after every fetch of them).</summary>
    public void FetchABValues()
    {
        rvCooldown = _ab.rv_cooldown;
        first_is = _ab.first_is;
        SetISDelay();
    }

    /// <summary>Sets <see cref="interstitialDelay"/> from the interval and the per-day flags (falling or rising over the first days).</summary>
    public void SetISDelay()
    {
        interstitialDelay = _ab.is_interval;
        if (_ab.evolutiveIsPerDayHighToLow)
            interstitialDelay = currentDay switch { 0 => 20, 1 => 30, _ => 40 };
        else if (_ab.evolutiveIsPerDayLowToHigh)
            interstitialDelay = currentDay switch { 0 => 60, 1 => 50, _ => 40 };
    }

    /// <summary>Advances the play-day index by one on the first start of each calendar day.</summary>
    public void SetCurrentDay()
    {
        var prefs = GameServices.Preferences;
        if (prefs == null) { currentDay = 0; return; }
        DateTime today = LocalNow().Date;
        string todayText = today.Ticks.ToString(CultureInfo.InvariantCulture);
        if (!prefs.HasKey(KEY_LASTDAYPLAYED))
        {
            currentDay = 0;
            prefs.SetText(KEY_LASTDAYPLAYED, todayText);
            prefs.SetInt(KEY_CURRENTDAY, 0);
            return;
        }
        string stored = prefs.GetText(KEY_LASTDAYPLAYED, "");
        if (!long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            // only we write it; if it is damaged anyway, keep the day count and start from today
            prefs.KeepDropped(KEY_LASTDAYPLAYED, "which is not a tick count", "counting from today");
            currentDay = prefs.GetInt(KEY_CURRENTDAY, 0);
            prefs.SetText(KEY_LASTDAYPLAYED, todayText);
            return;
        }
        if (today > new DateTime(ticks).Date)
        {
            currentDay = prefs.GetInt(KEY_CURRENTDAY, 0) + 1;
            prefs.SetText(KEY_LASTDAYPLAYED, todayText);
            prefs.SetInt(KEY_CURRENTDAY, currentDay);
        }
        else
        {
            currentDay = prefs.GetInt(KEY_CURRENTDAY, 0);
        }
    }

    // ---- interstitials ----

    /// <summary>Offers an interstitial at an end-of-level moment: shown only if pacing allows.</summary>
    public void ShowInterstitial(string placementName)
    {
        if (SaveManager.LoadInt(KEY_ATTEMPTS, 0) < first_is) return;
        int n = _ab.isByAttempt;
        if (n >= 1) { ShowInterstitialWithAttempts(placementName, n); return; }
        if (!_ab.evolutiveIsPerAttemptHighToLow && !_ab.evolutiveIsPerAttemptLowToHigh)
        {
            ShowInterstitialWithTimer(placementName);
            return;
        }
        if (_game == null)
        {
            Log.Error($"advert: interstitial '{placementName}' offered with no game scene attached; the per-attempt pacing has no level");
            return;
        }
        // the pattern number of the attempt, not the saved level (which counts bonus levels)
        int level = _game.Attempt.LevelIndex;
        if (_ab.evolutiveIsPerAttemptHighToLow)
            ShowInterstitialWithAttempts(placementName, level <= 3 ? 1 : level <= 6 ? 2 : 3);
        else
            ShowInterstitialWithAttempts(placementName, level <= 3 ? 3 : level <= 6 ? 2 : 1);
    }

    /// <summary>Shows an interstitial if at least <paramref name="attemptsBetweenIs"/> attempts passed since the last one and no cooldown runs.</summary>
    public void ShowInterstitialWithAttempts(string placementName, int attemptsBetweenIs)
    {
        if (attempts - SaveManager.LoadInt(KEY_ATTEMPTSATLASTIS, 0) >= attemptsBetweenIs && _rvCooldownTimer <= 0)
            ShowInterstitialNow(placementName);
    }

    /// <summary>Shows an interstitial if <see cref="interstitialDelay"/> passed and no cooldown runs; restarts the timer.</summary>
    public void ShowInterstitialWithTimer(string placementName)
    {
        if (timer >= interstitialDelay && _rvCooldownTimer <= 0)
        {
            timer = 0;
            ShowInterstitialNow(placementName);
        }
    }

    /// <summary>
    /// The end-of-level route: offers an interstitial at <paramref name="moment"/> when it is the moment the
    /// A/B values chose.
    /// </summary>
    /// <returns>True when the moment was the chosen one (pacing may still hold the interstitial back).</returns>
    public bool OfferEndOfLevelInterstitial(InterstitialMoment moment)
    {
        int chosen = _ab.interstitial_placement;
        if ((int)moment != chosen) return false;
        string placement;
        switch (moment)
        {
            case InterstitialMoment.TimerUp: placement = "TimerUp"; break;
            case InterstitialMoment.EndScreen: placement = "BossFightEnd"; break;
            case InterstitialMoment.LevelEnd: placement = "LevelEnd"; break;
            default: return false;
        }
        // the level just before the rating popup ends without an interstitial
        if (moment != InterstitialMoment.TimerUp && !_rating.CanShowInterstitial())
        {
            Log.Debug($"advert: '{placement}' held back: the rating popup is due after one more win");
            return true;
        }
        ShowInterstitial(placement);
        return true;
    }

    void ShowInterstitialNow(string placementName)
    {
        var ads = _ads ?? GameServices.Ads;
        if (ads == null) return;
        if (ads.IsHighValueInterstitialReady()) { ads.ShowHighValueInterstitial(placementName); return; }
        ads.ShowInterstitial(placementName);
    }

    // ---- rewarded videos ----

    /// <summary>Shows one rewarded video for <paramref name="placement"/>: the high-value one when allowed and ready, else an ordinary one if ready.</summary>
    public void showRewardedAd(string placement)
    {
        var ads = _ads ?? GameServices.Ads;
        if (ads == null) return;
        if (_ab.highValueAds && ads.IsHighValueRewardedVideoReady()) ads.ShowHighValueRewardedVideo(placement);
        else if (ads.IsRewardedVideoReady()) ads.ShowRewardedVideo(placement);
    }

    /// <summary>Whether a rewarded video can be offered now, as the game scene answers it; none can without a game scene to pay into.</summary>
    public bool IsRewardedVideoAvailable() => _game?.CheckForRvOrHighValueAdAvailable() ?? false;

    /// <summary>Tells every listener that rewarded-video availability may have changed.</summary>
    public void RaiseRVAvailabilityChanged() => OnRVAvailabiltyChanged?.Invoke();

    // ---- ad on screen ----

    /// <summary>"open" stops game time and sound; "close" brings both back; any other text does nothing.</summary>
    public void adState(string state)
    {
        float value;
        if (state == "open") value = 0f;
        else if (state == "close") value = 1f;
        else return;
        var loop = GameLoop.Current;
        if (loop == null) return;
        loop.Clock.TimeScale = value;
        if (loop.Services.Find<AudioSystem>() is { } audio) audio.MasterVolume = value;
    }

    // ---- ads service handlers ----

    void OnRewardedVideoAdRewardedEvent(string placement)
    {
        timer = 0;
        _rvCooldownTimer = rvCooldown;
        if (_loop != null) AdStats.Of(_loop).rewardedPaid++;
        if (_game == null) Log.Warning($"advert: rewarded video '{placement}' paid out with no game scene attached; nothing to grant");
        else
        {
            try { _game.RVSuccessCallback(); }
            catch (Exception ex) { Log.Exception(ex, $"granting the reward of '{placement}'"); }
        }
        if (!SaveManager.KeyExists(KEY_FIRSTRV)) SaveManager.SaveInt(KEY_FIRSTRV, 1);
        if (SaveManager.LoadInt(KEY_FIRSTSESSIONRV, 0) == 0) SaveManager.SaveInt(KEY_FIRSTSESSIONRV, 1);
        int count = Counting.Next(SaveManager.LoadInt(KEY_TOTALRVS, 0));
        if (rvAttributionEvents.Contains(count)) GameServices.Analytics?.AttributionEvent("RV_watched_" + count.ToString(CultureInfo.InvariantCulture));
        SaveManager.SaveInt(KEY_TOTALRVS, count);
    }

    void OnRewardedVideoAdStartedEvent(string placement)
    {
        if (_loop != null) AdStats.Of(_loop).rewardedShown++;
        adState("open");
    }

    void OnRewardedVideoAdClosedEvent(string placement) => adState("close");

    void OnRewardedVideoAdShowFailedEvent(string reason) { }

    void OnRewardedVideoAvailabilityChangedEvent(bool available) => RaiseRVAvailabilityChanged();

    void OnInterstitialAdOpenedEvent(string placement)
    {
        if (_loop != null) AdStats.Of(_loop).interstitialsShown++;
        adState("open");
    }

    void OnInterstitialAdClosedEvent(string placement)
    {
        timer = 0;
        adState("close");
        int count = Counting.Next(SaveManager.LoadInt(KEY_TOTALIS, 0));
        if (isAttributionEvents.Contains(count)) GameServices.Analytics?.AttributionEvent("IS_watched_" + count.ToString(CultureInfo.InvariantCulture));
        SaveManager.SaveInt(KEY_TOTALIS, count);
        SaveManager.SaveInt(KEY_ATTEMPTSATLASTIS, attempts);
    }

    // our ads service retries only its rewarded videos; without this one no-fill would end interstitials for the run
    void OnInterstitialAdLoadFailedEvent(string reason)
    {
        if (IsScheduled("ReloadInterstitials")) return;
        Schedule("ReloadInterstitials", InterstitialRetrySeconds, () =>
        {
            _ads?.LoadInterstitial();
            _ads?.LoadHighValueInterstitial();
        });
    }

    void OnBannerAdLoadedEvent() => _ads?.ShowBanner();
}
