using System.Globalization;
using System.Text;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Levels;

// dotnet run --project tools/ContentCheck                 check every pattern of every set (exit 1 on problems)
// dotnet run --project tools/ContentCheck -- --footprints print ground footprints of all models (JSON)
// dotnet run --project tools/ContentCheck -- --summary    one line per pattern: items, power, target, reach
// dotnet run --project tools/ContentCheck -- --parts      weapon model parts seen from above (JSON)
// dotnet run --project tools/ContentCheck -- --sizes      prop and coin item heights and sizes
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

if (args.Contains("--parts"))
{
    // every weapon model's parts as seen from above, for tools/preview_models.py
    var sb = new StringBuilder("[\n");
    foreach (var t in Enum.GetValues<WeaponType>())
        foreach (var l in Enum.GetValues<ModelLook>())
            foreach (var part in WeaponModels.Get(t, l).Parts)
            {
                var (min, max) = part.Bounds();
                var (r, g, b, _) = part.Color.ToBytes();
                bool upright = MathF.Abs(part.EulerDegrees.X % 180) < 1 && MathF.Abs(part.EulerDegrees.Z % 180) < 1;
                sb.Append($"  [\"{t}\", \"{l}\", \"{part.Shape}\", {upright.ToString().ToLowerInvariant()}, {min.X:0.#####}, {min.Z:0.#####}, {max.X:0.#####}, {max.Z:0.#####}, {max.Y:0.#####}, \"#{r:X2}{g:X2}{b:X2}\", {part.EulerDegrees.Y:0.#}],\n");
            }
    Console.WriteLine(sb.ToString().TrimEnd(',', '\n') + "\n]");
    return 0;
}

if (args.Contains("--sizes"))
{
    foreach (var p in Enum.GetValues<PropKind>()) Console.WriteLine($"{p} {PropModels.Get(p).BoundsMin.Y:0.####} {PropModels.Get(p).LargestDimension:0.###}");
    foreach (var p in Enum.GetValues<BonusItemKind>()) Console.WriteLine($"{p} {BonusItemModels.Get(p).BoundsMin.Y:0.####} {BonusItemModels.Get(p).LargestDimension:0.###}");
    return 0;
}

if (args.Contains("--footprints"))
{
    var sb = new StringBuilder("{\n");
    void Add(string name, ModelRecipe m)
        => sb.Append($"  \"{name}\": [{m.BoundsMin.X:0.####}, {m.BoundsMin.Z:0.####}, {m.BoundsMax.X:0.####}, {m.BoundsMax.Z:0.####}],\n");
    foreach (var t in Enum.GetValues<WeaponType>())
    {
        var (min, max) = WeaponModels.BoundsOfAllLooks(t); // room for the biggest skin
        sb.Append($"  \"{t}\": [{min.X:0.####}, {min.Z:0.####}, {max.X:0.####}, {max.Z:0.####}],\n");
    }
    foreach (var p in Enum.GetValues<PropKind>()) Add(p.ToString(), PropModels.Get(p));
    foreach (var b in Enum.GetValues<BonusItemKind>()) Add(b.ToString(), BonusItemModels.Get(b));
    Console.WriteLine(sb.ToString().TrimEnd(',', '\n') + "\n}");
    return 0;
}

Sinkhole.Engine.Log.ToConsole = false;
var loader = new LevelPatternLoader();
int problems = 0;
foreach (var set in LevelPatternSets.All)
{
    if (args.Contains("--summary"))
        foreach (var path in set.AllPaths())
        {
            var r = loader.Load(path);
            if (!r.Success) { Console.WriteLine($"{path}: {r.Error}"); continue; }
            var p = r.Data!.levelTemplate;
            int? index = LevelContentCheck.IndexOf(set, path);
            var growth = HoleGrowthEstimate.Run(p.Weapons.Select(w => w.Type));
            int target = index is > 0 ? Sinkhole.Game.Content.Tables.LevelTables.PowerTarget(index.Value, p.TotalPower, false) : p.TotalPower;
            Console.WriteLine($"{path,-40} {p.Name,-22} weapons {p.Weapons.Count,3} props {p.Props.Count,3} coins {p.TotalBonusCoins,4} power {p.TotalPower,4} target {target,4} reach {growth.Power,4} left {growth.Left}");
        }
    foreach (var line in LevelContentCheck.CheckSet(loader, set))
    {
        Console.WriteLine(line);
        problems++;
    }
}
Console.WriteLine(problems == 0 ? "content check: all patterns clean" : $"content check: {problems} problems");
return problems == 0 ? 0 : 1;
