using System.Collections;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.RemoteAds;

/// <summary>
/// Watches whether the internet can be reached and, when it is lost, puts up a blocking "no internet" popup
/// with a reconnect button. Game time stands still while the popup is up (a level's timer must not run out
/// behind it). Checks stop while the popup waits for the player; reconnect starts them again, and the popup
/// goes as soon as a check finds the connection back. One persistent instance per loop.
/// </summary>
public sealed class ConnectivityManager : Component
{
    /// <summary>The live instance of the running loop, or null.</summary>
    public static ConnectivityManager? instance => LoopInstance.Get<ConnectivityManager>();

    /// <summary>Key that flips the simulated connection in --verbose runs.</summary>
    public const Key ToggleKey = Key.F4;

    readonly ABTest _ab;
    readonly NetworkState _network;

    /// <summary>Builds the watcher over the A/B values (its on/off switch) and the network state.</summary>
    public ConnectivityManager(ABTest ab, NetworkState network)
    {
        _ab = ab ?? throw new ArgumentNullException(nameof(ab));
        _network = network ?? throw new ArgumentNullException(nameof(network));
    }

    /// <summary>Full-screen panel holding the popup (scene set-up).</summary>
    public SceneObject? _networkConnectivityPanel;
    /// <summary>The popup card (scene set-up).</summary>
    public Transform? _networkConnectivityPopup;
    /// <summary>Seconds of real time between checks.</summary>
    public float _pingInterval = 2f;
    WaitSeconds? _pingWait;
    /// <summary>The running check routine, or null.</summary>
    public Routine? _networkReachabiltyRoutine;
    /// <summary>The last check found the internet reachable.</summary>
    public bool isConnected;

    bool _live;
    bool _heldTime;
    bool _checking;

    /// <summary>The popup is up.</summary>
    public bool IsPopupShowing => _networkConnectivityPanel is { ActiveSelf: true };

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (!PersistentInstance.Claim(this)) return;
        _live = true;
        _ab.Fetched += OnFetched;
        _networkConnectivityPanel?.SetActive(false);
    }

    // the remote switch is known once the A/B values were first fetched (the first game scene)
    bool _fetched;
    void OnFetched() => _fetched = true;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (_live) TestConnection();
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!_live) return;
        if (GameManager.DevelopmentKeys && Runtime.Input.KeyPressed(ToggleKey))
        {
            _network.SimulatedOffline = !_network.SimulatedOffline;
            Log.Info($"connectivity: simulated connection {(_network.SimulatedOffline ? "off" : "on")}");
        }
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (!_live) return;
        _ab.Fetched -= OnFetched;
        ReleaseTime();
        LoopInstance.Release(this);
    }

    /// <summary>Counts the device as connected and starts checking.</summary>
    public void TestConnection()
    {
        isConnected = true;
        StartChecks();
    }

    void StartChecks()
    {
        _networkReachabiltyRoutine?.Stop();
        _networkReachabiltyRoutine = StartRoutine(CheckNetworkReachability());
    }

    IEnumerator CheckNetworkReachability()
    {
        while (!_fetched) yield return null;
        if (!_ab.can_show_no_internet_popup) { _networkReachabiltyRoutine = null; yield break; }
        while (true)
        {
            bool reachable = _network.IsReachable;
            if (reachable && !isConnected) SetNetworkState(true, "reachable");
            else if (!reachable && isConnected)
            {
                _checking = true;
                try { SetNetworkState(false, "not reachable"); }
                finally { _checking = false; }
                yield break;
            }
            // one wait for the whole check, made again only if the interval was changed
            if (_pingWait == null || _pingWait.Seconds != _pingInterval) _pingWait = Wait.RealSeconds(_pingInterval);
            yield return _pingWait;
        }
    }

    /// <summary>Hides the popup (<paramref name="status"/> true) or shows it and stops checking until reconnect.</summary>
    public void SetNetworkState(bool status, string statusMessage)
    {
        isConnected = status;
        Log.Info($"connectivity: {statusMessage}");
        if (status)
        {
            _networkConnectivityPanel?.SetActive(false);
            ReleaseTime();
            return;
        }
        Autoplay.RunStats.CountFlow("offline");
        _networkConnectivityPanel?.SetActive(true);
        if (_networkConnectivityPopup != null)
        {
            _networkConnectivityPopup.LocalScale = Vector3.Zero;
            _networkConnectivityPopup.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).SetUnscaled();
        }
        HoldTime();
        // the routine that found the loss ends itself; one started elsewhere is stopped
        var running = _networkReachabiltyRoutine;
        _networkReachabiltyRoutine = null;
        if (!_checking) running?.Stop();
    }

    /// <summary>The popup's button: checks again at once and then every interval until the connection is back.</summary>
    public void ReconnectClicked()
    {
        _network.Refresh();
        StartChecks();
    }

    void HoldTime()
    {
        if (_heldTime) return;
        _heldTime = true;
        Runtime.Clock.TimeScale = 0f;
    }

    void ReleaseTime()
    {
        if (!_heldTime) return;
        _heldTime = false;
        if (GameLoop.Current is { } loop && loop.Clock.TimeScale == 0f) loop.Clock.TimeScale = 1f;
    }
}
