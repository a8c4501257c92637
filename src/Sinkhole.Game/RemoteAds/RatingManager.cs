using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.RemoteAds;

/// <summary>What the rating prompt needs of the game scene being played: its bonus flag and its banner.</summary>
public interface IRatingGame
{
    /// <summary>The attempt is a bonus level.</summary>
    bool IsBonusLevel { get; }
    /// <summary>The powerup popup has been shown on this home screen (the banner then waits for it).</summary>
    bool IsPowerupPopupShown { get; }
    /// <summary>Plays the bonus-level banner.</summary>
    void AnimateBonusLevelBanner();
}

/// <summary>
/// Asks for a store rating after a number of won levels: counts wins in memory, shows the popup when the
/// count reaches the remotely tuned delay (one for the very first run of the app, one for later runs, one
/// after a refusal), remembers a rating for ever, and holds back the end-of-level interstitial on the level
/// just before the popup so the two never follow each other. One persistent instance per loop.
/// </summary>
public sealed class RatingManager : Component
{
    /// <summary>The live instance of the running loop, or null.</summary>
    public static RatingManager? instance => LoopInstance.Get<RatingManager>();

    /// <summary>1 once the player chose to rate (persistent store).</summary>
    public const string KEY_RATING = "StoreRating";
    /// <summary>1 until the first run of the app ends (persistent store).</summary>
    public const string KEY_RATING_LAUNCH = "StoreRatingFirstLaunch";

    readonly ABTest _ab;
    readonly StoreReview _review;
    IRatingGame? _game;
    bool _live;
    bool _showing;

    /// <summary>Builds the prompt over the A/B values it reads its delays from and the store's review request.</summary>
    public RatingManager(ABTest ab, StoreReview review)
    {
        _ab = ab ?? throw new ArgumentNullException(nameof(ab));
        _review = review ?? throw new ArgumentNullException(nameof(review));
    }

    /// <summary>The full-screen panel (scene set-up).</summary>
    public SceneObject? _ratingPanel;
    /// <summary>The popup card inside it (scene set-up).</summary>
    public Transform? _ratingPopup;

    /// <summary>Wins before the first prompt in the first run of the app.</summary>
    public int Rating_Launch_First_Level_Delay = 2;
    /// <summary>Wins before the first prompt in any later run.</summary>
    public int Rating_Session_First_Level_Delay = 2;
    /// <summary>Wins before the next prompt after a refusal.</summary>
    public int Rating_Next_Level_Delay = 2;
    /// <summary>Wins counted since the last prompt or since the app started; not saved.</summary>
    public int currentLevelDelay;
    /// <summary>This is the first run of the app.</summary>
    public bool _isFirstLaunch;
    /// <summary>The player pressed the rate button once.</summary>
    public bool _hasRated;
    /// <summary>The player refused in this run; not saved.</summary>
    public bool _noThanksClicked;

    /// <summary>The popup is on screen (or scaling out).</summary>
    public bool IsShowing => _showing;

    /// <summary>Serves <paramref name="game"/> from now on (the game scene's set-up calls it).</summary>
    public void AttachGame(IRatingGame game) => _game = game ?? throw new ArgumentNullException(nameof(game));

    /// <summary>Lets go of <paramref name="game"/> when its scene ends.</summary>
    public void DetachGame(IRatingGame game)
    {
        if (ReferenceEquals(_game, game)) _game = null;
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (!PersistentInstance.Claim(this)) return;
        _live = true;
        _hasRated = SaveManager.LoadInt(KEY_RATING, 0) == 1;
        _isFirstLaunch = SaveManager.LoadInt(KEY_RATING_LAUNCH, 1) == 1;
        _ratingPanel?.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) EndFirstLaunch();
    }

    /// <inheritdoc />
    protected override void OnApplicationQuit() => EndFirstLaunch();

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (!_live) return;
        EndFirstLaunch();
        LoopInstance.Release(this);
        _game = null;
    }

    // the current run still counts as the first until the app starts again
    void EndFirstLaunch()
    {
        if (_live && GameLoop.Current?.Services.Find<SaveFileStore>() != null) SaveManager.SaveInt(KEY_RATING_LAUNCH, 0);
    }

    /// <summary>Copies the three delays from the A/B values (before every check, so the latest fetch counts).</summary>
    public void FetchDelayValues()
    {
        Rating_Launch_First_Level_Delay = _ab.rating_launch_first_level_delay;
        Rating_Session_First_Level_Delay = _ab.rating_session_first_level_delay;
        Rating_Next_Level_Delay = _ab.rating_next_level_delay;
    }

    /// <summary>Wins needed now: the refusal delay after a refusal in this run, else the first-run or later-run delay.</summary>
    public int GetTargetDelay()
    {
        FetchDelayValues();
        if (_noThanksClicked) return Rating_Next_Level_Delay;
        return _isFirstLaunch ? Rating_Launch_First_Level_Delay : Rating_Session_First_Level_Delay;
    }

    /// <summary>One more level was won (the session controller calls it when it reloads after a win).</summary>
    public void IncrementLevel() => currentLevelDelay++;

    /// <summary>Shows the popup if it is due (the session controller calls it while the level scene starts).</summary>
    public void CheckForRating()
    {
        if (_hasRated) return;
        if (currentLevelDelay >= GetTargetDelay())
        {
            currentLevelDelay = 0;
            ShowRatingPopup();
        }
    }

    /// <summary>Whether the popup is due now (no side effects).</summary>
    public bool ShouldShowPopup() => !_hasRated && currentLevelDelay >= GetTargetDelay();

    /// <summary>
    /// False exactly when one more win makes the popup due, so the end-of-level interstitial of that level
    /// is held back. Once the player has rated no popup comes, so nothing is held back.
    /// </summary>
    public bool CanShowInterstitial() => _hasRated || GetTargetDelay() != currentLevelDelay + 1;

    /// <summary>The player rated once.</summary>
    public bool IsRatingDone() => _hasRated;

    void ShowRatingPopup()
    {
        if (_hasRated || _ratingPanel == null || _ratingPopup == null) return;
        _showing = true;
        Autoplay.RunStats.CountFlow("rating");
        GameServices.Design("Rating:PopupShown");
        _ratingPanel.SetActive(true);
        _ratingPopup.LocalScale = Vector3.Zero;
        _ratingPopup.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack).SetUnscaled();
    }

    /// <summary>The rate button: remembered for ever, the store's review request, the popup closes.</summary>
    public void RateUsClicked()
    {
        if (!_showing) return;
        _hasRated = true;
        SaveManager.SaveInt(KEY_RATING, 1);
        GameServices.Design("Rating:RateClicked");
        _review.RequestReview();
        HideRatingPopup();
    }

    /// <summary>The refuse button: the refusal delay applies for the rest of this run.</summary>
    public void NoThanksClicked()
    {
        if (!_showing) return;
        _noThanksClicked = true;
        GameServices.Design("Rating:NoThanksClicked");
        HideRatingPopup();
    }

    void HideRatingPopup()
    {
        if (_ratingPopup == null) { Closed(); return; }
        _ratingPopup.ScaleTo(0f, 0.15f).SetEase(Ease.InBack).SetUnscaled().OnComplete(Closed);
    }

    void Closed()
    {
        _showing = false;
        _ratingPanel?.SetActive(false);
        if (_game is { IsBonusLevel: true, IsPowerupPopupShown: false } game) game.AnimateBonusLevelBanner();
    }
}
