/*
 * Drives the windowed game loop from a session script: QuitWhen advances the script one step per
 * call, and a step that yields a name books a screenshot. The numbered images get their screen
 * names after the run. Exit codes are 0 for success, 1 for a script that threw, 2 for bad
 * arguments and 3 for no window.
 */
using System.Globalization;
using Sinkhole.Engine;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Layout;

// Opens a window, walks one session of the screen tour and writes a screenshot of each screen it reaches,
// named after the screen (needs a display or Xvfb).
//   SESSION DATADIR SHOTS [WIDTH HEIGHT [LANGUAGE-NUMBER]]
if (args.Length < 3) { Console.Error.WriteLine("usage: SESSION DATADIR SHOTS [WIDTH HEIGHT [LANGUAGE]]"); return 2; }
var session = ScreenTour.Sessions.FirstOrDefault(s => s.Name == args[0]);
if (session == null) { Console.Error.WriteLine("sessions: " + string.Join(", ", ScreenTour.Sessions.Select(s => s.Name))); return 2; }
// Width and height count only as a pair: with four arguments the lone width is ignored.
int width = args.Length > 4 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 540;
int height = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 960;
int language = args.Length > 5 ? int.Parse(args[5], CultureInfo.InvariantCulture) : 0;
string shots = Path.GetFullPath(args[2]);
Directory.CreateDirectory(shots);

var loop = new GameLoop(3);
var wo = new WindowOptions { Width = width, Height = height, ScreenshotDir = shots, MaxFrames = 60 * 400 };
var names = new Dictionary<long, string>();
using var host = new WindowedHost(loop, wo);
if (!host.Open()) { Console.Error.WriteLine("no window"); return 3; }
var options = LaunchOptions.Parse(new[] { "--data-dir", args[1], "--no-banner", "--ad-seconds", "1" });
Directory.CreateDirectory(args[1]);
session.PrepareFolder?.Invoke(args[1]);
if (session.Scene != null) loop.Scenes.LoadNow(session.Scene(loop, options, (LanguageCode)language));
else
{
    string first = GameApp.Install(loop, options);
    if (!session.Tutorial)
    {
        SaveManager.SaveInt("level", 1);
        ScreenTour.PrepareSave(session);
    }
    SaveManager.SaveInt(SettingsStore.LanguageKey, language);
    loop.Scenes.LoadNow(first);
}

IEnumerator<string?>? script = null;
// An exception from the script is kept here and ends the loop, so shots already taken are still
// renamed before code 1 is returned.
Exception? failed = null;
wo.QuitWhen = () =>
{
    try
    {
        script ??= session.Script().GetEnumerator();
        if (!script.MoveNext()) return true;
        if (script.Current is { } screen)
        {
            // With 41 frames counted, the shot is booked for frame 42 and names[42] holds its
            // screen.
            long frame = loop.Clock.FrameCount + 1;
            wo.ScreenshotFrames.Add(frame);
            names[frame] = screen;
        }
        return false;
    }
    catch (Exception ex) { failed = ex; return true; }
};
host.Run();
foreach (var path in host.Screenshots)
{
    long frame = long.Parse(Path.GetFileNameWithoutExtension(path)["frame_".Length..], CultureInfo.InvariantCulture);
    if (!names.TryGetValue(frame, out var screen)) continue;
    // In a session "tour", the screen "shop (open)" becomes tour-shop-open.png; a repeated name
    // keeps the last file moved.
    string to = Path.Combine(shots, $"{session.Name}-{screen.Replace(' ', '-').Replace("(", "").Replace(")", "")}.png");
    File.Move(path, to, overwrite: true);
    Console.WriteLine(to);
}
if (failed != null) { Console.Error.WriteLine(failed.Message); return 1; }
return 0;
