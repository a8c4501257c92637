namespace Sinkhole.Engine;

/// <summary>
/// Runs first in every frame: while an ad or the privacy screen covers the game, the pointer belongs to
/// it (the press is claimed before the UI or the world sees it) and its taps are handled here.
/// </summary>
internal sealed class OverlayInputGate : IEngineSystem
{
    readonly GameLoop _loop;
    readonly SimulatedAds? _ads;
    readonly PrivacyService? _privacy;

    public OverlayInputGate(GameLoop loop, SimulatedAds? ads, PrivacyService? privacy)
    {
        _loop = loop;
        _ads = ads;
        _privacy = privacy;
    }

    public int Order => -1000;

    public void BeginFrame()
    {
        if (_privacy is { IsSettingsOpen: true }) _privacy.HandleInput();
        else _ads?.HandleInput();
        // only the overlays have claimed anything this early in the frame
        _loop.Input.PressTakenByOverlay = _loop.Input.PressClaimedByUI;
    }
}
