namespace Sinkhole.Engine;

/// <summary>
/// Frame time of the loop. Scaled time follows <see cref="TimeScale"/> (ads set it to 0); unscaled time
/// does not. Inside a fixed step <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDelta = 0.02f;

    /// <summary>
    /// Slack for "is this time reached" tests: frame times are floats summed into doubles, so five frames of
    /// 0.02 s add up to a hair under 0.1 s and a 0.1 s wait would otherwise slip a whole frame.
    /// </summary>
    public const double TimeEpsilon = 1e-5;

    float _timeScale = 1f;

    /// <summary>Seconds of scaled time of this frame (the fixed step while fixed updates run).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : ScaledFrameDelta;
    public float ScaledFrameDelta { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDelta;
    /// <summary>Longest frame the loop accepts; a longer hitch is cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 0.25f;
    /// <summary>Scaled seconds since the loop started.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double FixedTime { get; internal set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    internal double SceneLoadTime;
    public float TimeSinceSceneLoad => (float)(Time - SceneLoadTime);

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Frames per second the windowed host aims at (-1: as fast as possible).</summary>
    public int TargetFrameRate { get; set; } = 60;
    public bool VSync { get; set; }

    internal void BeginFrame(float rawDelta)
    {
        if (rawDelta < 0 || float.IsNaN(rawDelta)) rawDelta = 0;
        UnscaledDeltaTime = Math.Min(rawDelta, MaximumDeltaTime);
        ScaledFrameDelta = UnscaledDeltaTime * _timeScale;
        Time += ScaledFrameDelta;
        UnscaledTime += UnscaledDeltaTime;
    }

    internal void EndFrame() => FrameCount++;
}
