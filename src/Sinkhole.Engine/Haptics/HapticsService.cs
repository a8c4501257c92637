using System.Runtime.CompilerServices;

namespace Sinkhole.Engine;

/// <summary>
/// Haptic feedback. The desktop has no motor: a played preset is recorded (tests read
/// <see cref="History"/>), written as a debug log line and raised through <see cref="Played"/> so the camera
/// can give a small nudge instead.
/// </summary>
public sealed class HapticsService : IEngineSystem
{
    const int HistoryCap = 256;
    readonly List<HapticPreset> _history = new();

#pragma warning disable CA2255 // every loop gets this system, wherever it is created
    [ModuleInitializer]
    internal static void Install() => GameLoop.AddSystemFactory(static loop => new HapticsService(loop));
#pragma warning restore CA2255

    /// <summary>Creates the service of <paramref name="loop"/> and installs it as its service.</summary>
    public HapticsService(GameLoop loop)
    {
        _loop = loop;
        loop.Services.Set(this);
    }

    /// <inheritdoc />
    public int Order => 60;

    /// <summary>Global switch (the player's haptics setting). While off, nothing is played or raised.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The presets played, oldest first (the last 256).</summary>
    public IReadOnlyList<HapticPreset> History => _history;

    /// <summary>The preset playing now, if any (a pattern lasts <see cref="DurationOf"/> seconds).</summary>
    public HapticPreset? Current { get; private set; }

    /// <summary>Raised with the preset and its strength (0..1) each time one plays.</summary>
    public event Action<HapticPreset, float>? Played;

    /// <summary>Raised when a playing pattern is stopped.</summary>
    public event Action? Stopped;

    double _endsAt;
    GameLoop? _loop;

    /// <summary>Plays a preset pattern (nothing while <see cref="Enabled"/> is false).</summary>
    public void Play(HapticPreset preset)
    {
        if (!Enabled) return;
        if (_history.Count == HistoryCap) _history.RemoveAt(0);
        _history.Add(preset);
        Current = preset;
        _loop ??= GameLoop.Current;
        _endsAt = (_loop?.Clock.UnscaledTime ?? 0) + DurationOf(preset);
        if (Log.Wants(LogLevel.Debug)) Log.Debug($"haptic {preset}"); // a swallow plays one: no text unless someone reads it
        try { Played?.Invoke(preset, StrengthOf(preset)); }
        catch (Exception ex) { Log.Exception(ex, "haptic listener"); }
    }

    /// <summary>Stops the pattern that is playing.</summary>
    public void Stop()
    {
        if (Current == null) return;
        Current = null;
        Log.Debug("haptic stop");
        try { Stopped?.Invoke(); } catch (Exception ex) { Log.Exception(ex, "haptic listener"); }
    }

    /// <summary>Forgets the recorded presets.</summary>
    public void ClearHistory() => _history.Clear();

    /// <summary>How strong a preset feels, 0..1 (the camera nudge scales with it).</summary>
    public static float StrengthOf(HapticPreset p) => p switch
    {
        HapticPreset.LightImpact => 0.25f,
        HapticPreset.MediumImpact => 0.5f,
        HapticPreset.HeavyImpact => 1f,
        HapticPreset.Success => 0.6f,
        _ => 0.7f,
    };

    /// <summary>How long a preset's pattern lasts in seconds.</summary>
    public static float DurationOf(HapticPreset p) => p switch
    {
        HapticPreset.LightImpact => 0.02f,
        HapticPreset.MediumImpact => 0.04f,
        HapticPreset.HeavyImpact => 0.08f,
        HapticPreset.Success => 0.25f,
        _ => 0.35f,
    };

    /// <inheritdoc />
    public void EndUpdate()
    {
        _loop ??= GameLoop.Current;
        if (Current != null && _loop != null && _loop.Clock.UnscaledTime >= _endsAt) Current = null;
    }
}
