using System.Globalization;
using Sinkhole.Engine;

// A second process for the store durability tests.
//   write DIR N   saves "k0".."k(N-1)" = i * 7, printing "saved i" after each save returns
//   burst DIR     saves "b0", "b1", ... forever, printing "saved i" after each; the test kills it
//   check DIR N   exits 0 if "k0".."k(N-1)" hold i * 3 (written by the test process), else 1
//   overlay DIR SHOTS   opens a window and writes screenshots of a rewarded video, an interstitial,
//                       the banner and the privacy screen into SHOTS (needs a display or Xvfb)
if (args.Length < 2) { Console.Error.WriteLine("usage: write|burst|check|overlay DIR [N|SHOTS]"); return 2; }
if (args[0] == "overlay") return OverlayShots.Run(args[1], args.Length > 2 ? args[2] : "shots");
Log.ToConsole = false;
string dir = args[1];
int n = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0;
using var store = new SaveFileStore(dir);
switch (args[0])
{
    case "write":
        for (int i = 0; i < n; i++)
        {
            store.SetInt("k" + i, i * 7);
            Console.Out.WriteLine("saved " + i);
            Console.Out.Flush();
        }
        return 0;
    case "burst":
        for (int i = 0; ; i++)
        {
            store.SetText("b" + i, "value " + i);
            Console.Out.WriteLine("saved " + i);
            Console.Out.Flush();
        }
    case "check":
        for (int i = 0; i < n; i++)
            if (!store.TryGetInt("k" + i, out int v) || v != i * 3) { Console.Out.WriteLine("missing " + i); return 1; }
        Console.Out.WriteLine("all " + n);
        return 0;
    default:
        return 2;
}
