using System.Globalization;
using System.Numerics;
using System.Text;
using Sinkhole.Engine;
using Sinkhole.Engine.Text;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Flow;

/// <summary>
/// A developer's window on what the game reports: F3 (in --verbose runs, like the other development keys)
/// shows the latest ad events with their placements and the latest analytics events. Hidden it costs a key
/// check a frame; its text is rebuilt only when shown and something new arrived.
/// </summary>
public sealed class DevEventOverlay : Component, IComposed
{
    /// <summary>The key that shows and hides it.</summary>
    public const Key ToggleKey = Key.F3;
    /// <summary>Analytics lines shown (newest first).</summary>
    public const int AnalyticsLines = 12;
    /// <summary>Ad lines shown (newest first).</summary>
    public const int AdLines = 6;

    /// <summary>The overlay's root (shown and hidden).</summary>
    public SceneObject? panel;
    /// <summary>The label holding the lists.</summary>
    public UiLabel? text;
    /// <summary>Where analytics events come from.</summary>
    public IAnalyticsService? analytics;
    /// <summary>Where ad events come from.</summary>
    public SimulatedAds? ads;

    readonly StringBuilder _sb = new();
    bool _dirty = true;
    bool _subscribed;

    /// <inheritdoc />
    public void DeclareNeeds(Needs n) => n.Have(panel, "the overlay panel").Have(text, "the overlay text")
        .Have(analytics, "the analytics service").Have(ads, "the ads service");

    /// <summary>True while shown.</summary>
    public bool IsShown => panel is { ActiveSelf: true };

    /// <summary>The text on show (for tests).</summary>
    public string Text => text?.Text ?? "";

    /// <inheritdoc />
    protected override void OnCreated()
    {
        analytics!.EventRecorded += OnAnalytics;
        ads!.EventNoted += OnAd;
        _subscribed = true;
        panel!.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnReleased()
    {
        if (!_subscribed) return;
        _subscribed = false;
        analytics!.EventRecorded -= OnAnalytics;
        ads!.EventNoted -= OnAd;
    }

    void OnAnalytics(AnalyticsEvent e) => _dirty = true;
    void OnAd(string e) => _dirty = true;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (Runtime.Input.KeyPressed(ToggleKey) && GameManager.DevelopmentKeys) Toggle();
        if (!IsShown || !_dirty) return;
        _dirty = false;
        text!.Text = Compose();
    }

    /// <summary>Shows or hides the overlay.</summary>
    public void Toggle()
    {
        panel!.SetActive(!IsShown);
        _dirty = true;
    }

    string Compose()
    {
        var sb = _sb.Clear();
        sb.Append("<color=#FFD23F>ADS</color>\n");
        var adEvents = ads!.RecentEvents;
        if (adEvents.Count == 0) sb.Append("-\n");
        int skip = Math.Max(0, adEvents.Count - AdLines), i = 0;
        var newestFirst = new string[Math.Min(AdLines, adEvents.Count)];
        foreach (var e in adEvents) if (i++ >= skip) newestFirst[adEvents.Count - i] = e;
        foreach (var e in newestFirst) sb.Append(Escape(e)).Append('\n');

        sb.Append("<color=#FFD23F>ANALYTICS</color>\n");
        var recent = analytics!.Recent;
        if (recent.Count == 0) sb.Append("-\n");
        for (int k = recent.Count - 1, shown = 0; k >= 0 && shown < AnalyticsLines; k--, shown++)
        {
            var e = recent[k];
            sb.Append(e.Time.ToLocalTime().ToString("HH:mm:ss", CultureInfo.InvariantCulture)).Append("  ")
              .Append(e.Kind).Append("  ").Append(Escape(e.Name));
            if (e.Value != 0) sb.Append("  ").Append(e.Value.ToString("0.###", CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        return sb.ToString().TrimEnd('\n');
    }

    // event names are data: keep them from being read as text tags
    static string Escape(string s) => s.Replace("<", "\u2039", StringComparison.Ordinal);
}

/// <summary>Builds the developer event overlay of a game scene.</summary>
public static class DevEventOverlaySetup
{
    /// <summary>Above every game screen, below the simulated ads (drawn after the UI).</summary>
    public const int SortOrder = 95;

    public static DevEventOverlay Build(GameSceneContext ctx)
    {
        var canvas = Canvas(ctx.Root, "DevEventOverlay", SortOrder);
        // over the middle of the field, between the HUD's bars above and the powerup dock below
        var panel = Card(canvas, "Panel", Bottom, new Vector2(0, 590), new Vector2(1040, 700), new Color4(0.05f, 0.06f, 0.1f, 0.82f), 32f);
        panel.RaycastTarget = false;
        var label = Label(panel.SceneObject, "Events", "", Center, Vector2.Zero, new Vector2(990, 660), 24f, bold: false, align: TextAlign.Left);
        label.SceneObject.AddComponent<FixedText>().reason = "developer overlay: event names";
        var overlay = canvas.AddComponent<DevEventOverlay>();
        overlay.panel = panel.SceneObject;
        overlay.text = label;
        overlay.analytics = Runtime.Loop.Services.Find<IAnalyticsService>();
        overlay.ads = Runtime.Loop.Services.Find<SimulatedAds>();
        return overlay;
    }
}
