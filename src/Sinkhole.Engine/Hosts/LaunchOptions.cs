using System.Globalization;

namespace Sinkhole.Engine;

/// <summary>The command line of the executable, parsed. Installed as a service of the loop.</summary>
public sealed partial class LaunchOptions
{
    public bool Headless { get; set; }
    public long Frames { get; set; }
    public string? ScreenshotDir { get; set; }
    public List<long> ScreenshotFrames { get; } = new();
    public int ScreenshotInterval { get; set; }
    public string? DataDir { get; set; }
    public int Seed { get; set; }
    public bool Verbose { get; set; }
    public bool Help { get; set; }
    public bool Autoplay { get; set; }
    public int Attempts { get; set; }
    public string? ReportFile { get; set; }
    /// <summary>Saved level to start at (the level test hook); -1 for none.</summary>
    public int Level { get; set; } = -1;
    public string Ads { get; set; } = "always";
    public float AdSeconds { get; set; } = 5f;
    public bool NoBanner { get; set; }
    public string? AnalyticsLog { get; set; }
    public string? RemoteConfig { get; set; }
    /// <summary>The game's bundled remote values, read beneath <see cref="RemoteConfig"/> (set by the game, not the command line).</summary>
    public string? BundledRemoteConfig { get; set; }
    public bool Offline { get; set; }
    /// <summary>With <see cref="Offline"/>: seconds of real time after which the simulated connection returns (0: never).</summary>
    public float OnlineAfter { get; set; }
    /// <summary>Run the engine's demo scene instead of the game.</summary>
    public bool Demo { get; set; }
    /// <summary>Opens the level editor instead of the game.</summary>
    public bool Editor { get; set; }
    /// <summary>Name of the editor level to open (empty field when null).</summary>
    public string? EditorPattern { get; set; }
    /// <summary>Run the UI demo screen instead of the game.</summary>
    public bool DemoUi { get; set; }
    /// <summary>The demo scene includes a component that throws every frame.</summary>
    public bool DemoThrow { get; set; }
    /// <summary>Local start of the game calendar (--date); null for the system clock.</summary>
    public DateTime? Date { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>--width or --height was given (the window then does not take its remembered size).</summary>
    public bool SizeGiven { get; set; }
    /// <summary>Start the window in fullscreen.</summary>
    public bool Fullscreen { get; set; }
    /// <summary>Write the game's icon as a PNG to this file and exit.</summary>
    public string? WriteIcon { get; set; }
    /// <summary>Key presses scripted by frame (--press KEY@FRAME), for screenshots and replays of keyboard play.</summary>
    public List<(long Frame, Key Key)> Presses { get; } = new();
    /// <summary>Gamepad stick positions scripted by frame (--stick X,Y@FRAME, headless runs): a pad is plugged in from the first.</summary>
    public List<(long Frame, System.Numerics.Vector2 Stick)> Sticks { get; } = new();
    public List<string> Errors { get; } = new();

    public const string Usage = """
        Sinkhole Siege — drag the hole, swallow the weapons, beat the giant.

        Usage: Sinkhole [options]
          --headless               run without a window (virtual clock, no drawing, no sound)
          --frames N               stop after N frames
          --screenshot DIR         write PNG screenshots of the window into DIR
          --screenshot-frames A,B  frames to capture (default: the last frame)
          --screenshot-every N     capture every N frames
          --data-dir DIR           where saves, analytics and logs live
                                   (default $XDG_DATA_HOME/sinkhole-siege or ~/.local/share/sinkhole-siege)
          --seed N                 seed of the game's random generator
          --autoplay               a built-in bot plays
          --attempts N             stop after N level attempts
          --report FILE            write a JSON run report at the end
          --level N                start at saved level N (tester hook)
          --ads always|never|random  simulated ad fill (default always)
          --ad-seconds N           length of a simulated video in seconds, 0 to 600 (default 5)
          --no-banner              hide the simulated banner
          --analytics-log FILE     also write analytics events as JSON lines
          --remote-config FILE     remote configuration values (JSON object)
          --offline                behave as if the network were unreachable
          --online-after N         with --offline: the connection returns after N seconds
          --date YYYY-MM-DD[THH:MM]  the game's calendar starts there and moves with game time
                                   (daily rewards, the wheel, ad days); default the system clock
          --width W --height H     window size (default 540 × 960, or the size you left it at)
          --fullscreen             start in fullscreen (F11 toggles it)
          --press KEY@FRAME        press a key at a frame (repeatable; e.g. Enter@200 Escape@400)
          --stick X,Y@FRAME        headless: a gamepad's left stick at X,Y (-1..1) from a frame on (repeatable)
          --record FILE            write this run's input, time steps and start (seed, options, save) to FILE
          --replay FILE            play FILE back headless (with --headless; --report and --data-dir allowed)
          --editor [NAME]          the level editor, on an empty field or on the saved editor level NAME
          --demo                   the engine's demo scene instead of the game
          --demo-ui                the UI demo screen instead of the game
          --verbose                debug log lines
          --help                   this text
        """;

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                o.Errors.Add($"option {a} needs a value");
                return null;
            }
            // each numeric option is read in its own range: nothing wraps, nothing is taken silently
            long NextWhole(long min, long max, long otherwise) => Whole(a, Next(), min, max, o.Errors) ?? otherwise;
            if (a.StartsWith("--", StringComparison.Ordinal)) o._given.Add(a);
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = NextWhole(1, MaxFrames, o.Frames); break;
                case "--screenshot": o.ScreenshotDir = Next(); break;
                case "--screenshot-frames":
                    foreach (var part in (Next() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
                        if (Whole(a, part, 0, MaxFrames, o.Errors) is long f) o.ScreenshotFrames.Add(f);
                    break;
                case "--screenshot-every": o.ScreenshotInterval = (int)NextWhole(1, int.MaxValue, o.ScreenshotInterval); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--seed": o.Seed = (int)NextWhole(0, int.MaxValue, o.Seed); break;
                case "--verbose": o.Verbose = true; break;
                case "--help": case "-h": o.Help = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--attempts": o.Attempts = (int)NextWhole(1, MaxAttempts, o.Attempts); break;
                case "--report": o.ReportFile = Next(); break;
                case "--level": o.Level = (int)NextWhole(0, MaxLevel, o.Level); break;
                case "--ads":
                    var ads = Next();
                    if (ads is "always" or "never" or "random") o.Ads = ads;
                    else if (ads != null) o.Errors.Add($"--ads takes always, never or random, got '{ads}'");
                    break;
                case "--ad-seconds": o.AdSeconds = Seconds(a, Next(), MaxAdSeconds, o.Errors) ?? o.AdSeconds; break;
                case "--no-banner": o.NoBanner = true; break;
                case "--analytics-log": o.AnalyticsLog = Next(); break;
                case "--remote-config": o.RemoteConfig = Next(); break;
                case "--offline": o.Offline = true; break;
                case "--online-after":
                    var oa = Next();
                    if (oa != null && float.TryParse(oa, NumberStyles.Float, CultureInfo.InvariantCulture, out var oas) && oas >= 0) o.OnlineAfter = oas;
                    else o.Errors.Add($"--online-after needs a number of seconds, got '{oa}'");
                    break;
                case "--editor":
                    o.Editor = true;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.EditorPattern = Next();
                    break;
                case "--demo": o.Demo = true; break;
                case "--demo-ui": o.Demo = true; o.DemoUi = true; break;
                case "--demo-throw": o.Demo = true; o.DemoThrow = true; break;
                case "--date":
                    var d = Next();
                    if (d != null && DateTime.TryParseExact(d, new[] { "yyyy-MM-dd", "yyyy-MM-dd'T'HH:mm" }, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                        o.Date = DateTime.SpecifyKind(day, DateTimeKind.Local);
                    else if (d != null) o.Errors.Add($"--date takes YYYY-MM-DD or YYYY-MM-DDTHH:MM, got '{d}'");
                    break;
                case "--width": o.Width = (int)NextWhole(MinWindow, MaxWindow, o.Width); o.SizeGiven = true; break;
                case "--height": o.Height = (int)NextWhole(MinWindow, MaxWindow, o.Height); o.SizeGiven = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--press":
                    var press = Next();
                    var parts = press?.Split('@');
                    if (parts is { Length: 2 } && Enum.TryParse<Key>(parts[0], true, out var key) && key != Key.None
                        && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var at) && at > 0)
                        o.Presses.Add((at, key));
                    else if (press != null) o.Errors.Add($"--press takes KEY@FRAME (for example Escape@300), got '{press}'");
                    break;
                case "--stick":
                    var stick = Next();
                    var sp = stick?.Split('@');
                    var xy = sp is { Length: 2 } ? sp[0].Split(',') : null;
                    if (xy is { Length: 2 } && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var sx) && MathF.Abs(sx) <= 1f
                        && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var sy) && MathF.Abs(sy) <= 1f
                        && long.TryParse(sp![1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var sat) && sat > 0)
                        o.Sticks.Add((sat, new System.Numerics.Vector2(sx, sy)));
                    else if (stick != null) o.Errors.Add($"--stick takes X,Y@FRAME with X and Y in -1..1 (for example 1,0@300), got '{stick}'");
                    break;
                case "--write-icon": o.WriteIcon = Next(); break;
                case "--record": o.RecordFile = Next(); break;
                case "--replay": o.ReplayFile = Next(); break;
                default: o.Errors.Add($"unknown option '{a}'"); break;
            }
        }
        o.CheckReplayOptions();
        return o;
    }

    /// <summary>Longest run in frames (about 190 days at 60 frames a second).</summary>
    public const long MaxFrames = 1_000_000_000;
    /// <summary>Most attempts one run plays.</summary>
    public const int MaxAttempts = 1_000_000;
    /// <summary>Highest level the tester hook starts at.</summary>
    public const int MaxLevel = 1_000_000;
    /// <summary>Window size limits, each side.</summary>
    public const int MinWindow = 160, MaxWindow = 8192;
    /// <summary>Longest simulated video.</summary>
    public const float MaxAdSeconds = 600;

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>]; else null and one line naming the option and its range.</summary>
    public static long? Whole(string option, string? text, long min, long max, List<string> errors)
    {
        if (text == null) return null;
        if (long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) && v >= min && v <= max) return v;
        errors.Add($"{option} takes a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, got '{text}'");
        return null;
    }

    /// <summary>A finite number of seconds in [0, <paramref name="max"/>]; else null and one line naming the option and its range.</summary>
    public static float? Seconds(string option, string? text, float max, List<string> errors)
    {
        if (text == null) return null;
        if (double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) && v >= 0 && v <= max) return (float)v;
        errors.Add($"{option} takes a number of seconds from 0 to {max.ToString(CultureInfo.InvariantCulture)}, got '{text}'");
        return null;
    }

    /// <summary>
    /// Output files named on the command line (report, analytics log) that cannot be written, each as one
    /// line; checked at start so that a long run does not end in a failure to write its result.
    /// </summary>
    public List<string> UnwritableOutputs()
    {
        var problems = new List<string>();
        foreach (var (option, file) in new[] { ("--report", ReportFile), ("--analytics-log", AnalyticsLog) })
        {
            if (string.IsNullOrEmpty(file)) continue;
            string path;
            try { path = Path.GetFullPath(file); }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                problems.Add($"{option}: '{file}' is not a usable path ({ex.Message})");
                continue;
            }
            if (Directory.Exists(path)) { problems.Add($"{option}: {path} is a folder, not a file"); continue; }
            bool existed = File.Exists(path);
            try
            {
                string? dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
                if (!existed) File.Delete(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{option}: {path} cannot be written ({ex.Message})");
            }
        }
        return problems;
    }

    /// <summary>The player's data folder: --data-dir, else $XDG_DATA_HOME/sinkhole-siege, else ~/.local/share/sinkhole-siege.</summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrEmpty(DataDir)) return Path.GetFullPath(DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "sinkhole-siege");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "sinkhole-siege");
    }
}
