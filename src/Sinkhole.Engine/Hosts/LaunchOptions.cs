using System.Globalization;

namespace Sinkhole.Engine;

/// <summary>The command line of the executable, parsed. Installed as a service of the loop.</summary>
public sealed class LaunchOptions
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
          --ad-seconds N           length of a simulated video in seconds (default 5)
          --no-banner              hide the simulated banner
          --analytics-log FILE     also write analytics events as JSON lines
          --remote-config FILE     remote configuration values (JSON object)
          --offline                behave as if the network were unreachable
          --date YYYY-MM-DD[THH:MM]  the game's calendar starts there and moves with game time
                                   (daily rewards, the wheel, ad days); default the system clock
          --width W --height H     window size (default 540 × 960)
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
            long NextLong()
            {
                var s = Next();
                if (s != null && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0) return v;
                if (s != null) o.Errors.Add($"option {a} needs a whole number, got '{s}'");
                return 0;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = NextLong(); break;
                case "--screenshot": o.ScreenshotDir = Next(); break;
                case "--screenshot-frames":
                    foreach (var part in (Next() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
                        if (long.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var f)) o.ScreenshotFrames.Add(f);
                        else o.Errors.Add($"bad frame number '{part}'");
                    break;
                case "--screenshot-every": o.ScreenshotInterval = (int)NextLong(); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--seed": o.Seed = (int)NextLong(); break;
                case "--verbose": o.Verbose = true; break;
                case "--help": case "-h": o.Help = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--attempts": o.Attempts = (int)NextLong(); break;
                case "--report": o.ReportFile = Next(); break;
                case "--level": o.Level = (int)NextLong(); break;
                case "--ads":
                    var ads = Next();
                    if (ads is "always" or "never" or "random") o.Ads = ads;
                    else if (ads != null) o.Errors.Add($"--ads takes always, never or random, got '{ads}'");
                    break;
                case "--ad-seconds":
                    var s = Next();
                    if (s != null && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) && sec >= 0) o.AdSeconds = sec;
                    else if (s != null) o.Errors.Add($"--ad-seconds needs a number, got '{s}'");
                    break;
                case "--no-banner": o.NoBanner = true; break;
                case "--analytics-log": o.AnalyticsLog = Next(); break;
                case "--remote-config": o.RemoteConfig = Next(); break;
                case "--offline": o.Offline = true; break;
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
                case "--width": o.Width = (int)NextLong(); break;
                case "--height": o.Height = (int)NextLong(); break;
                default: o.Errors.Add($"unknown option '{a}'"); break;
            }
        }
        return o;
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
