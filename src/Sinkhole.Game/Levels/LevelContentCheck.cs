using System.Numerics;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Content.Tables;

namespace Sinkhole.Game.Levels;

/// <summary>
/// Checks authored level patterns: every file of every set loads, its target is reachable by a hole without
/// upgrades, items stay on the field, clear of the hole's start and out of each other.
/// </summary>
public static class LevelContentCheck
{
    /// <summary>Half extents of the play field.</summary>
    public static readonly Vector2 FieldHalfSize = new(1.25f, 2.0f);

    /// <summary>Nothing may stand this close to the hole's start.</summary>
    public const float StartClearRadius = 0.25f;

    /// <summary>Smallest scale of the hole (where every attempt without upgrades starts).</summary>
    public const float StartScale = 0.12f;

    /// <summary>Checks every file of <paramref name="set"/>; returns one line per problem (empty when clean).</summary>
    public static List<string> CheckSet(LevelPatternLoader loader, LevelPatternSet set)
    {
        var problems = new List<string>();
        int lastTarget = -1;
        foreach (string path in set.AllPaths())
        {
            var result = loader.Load(path);
            if (!result.Success) { problems.Add($"{path}: {result.Error}"); continue; }
            var pattern = result.Data!.levelTemplate;
            int? index = IndexOf(set, path);
            problems.AddRange(CheckPattern(set, index, pattern).Select(p => $"{path}: {p}"));
            if (index is > 0)
            {
                int target = LevelTables.PowerTarget(index.Value, pattern.TotalPower, tutorial: false);
                if (target < lastTarget) problems.Add($"{path}: target {target} is below the previous pattern's {lastTarget}");
                lastTarget = target;
            }
        }
        return problems;
    }

    /// <summary>
    /// Checks one pattern: <paramref name="index"/> is its number in the set (0 the tutorial), null for the bonus level.
    /// </summary>
    public static List<string> CheckPattern(LevelPatternSet set, int? index, LevelPattern pattern)
    {
        var problems = new List<string>();
        bool tutorial = index == 0, bonus = index is null;

        if (bonus)
        {
            if (pattern.BonusItems.Count == 0) problems.Add("the bonus level has no coin items");
            if (pattern.Weapons.Count > 0) problems.Add("the bonus level holds weapons (it never reaches a fight)");
        }
        else
        {
            if (pattern.Weapons.Count == 0) problems.Add("no weapons");
            if (pattern.BonusItems.Count > 0) problems.Add("coin items outside the bonus level");
            var growth = HoleGrowthEstimate.Run(pattern.Weapons.Select(w => w.Type), StartScale);
            if (tutorial)
            {
                if (growth.Left > 0) problems.Add($"{growth.Left} tutorial weapons never fit the starting hole");
            }
            else
            {
                int target = LevelTables.PowerTarget(index!.Value, pattern.TotalPower, tutorial: false);
                if (target <= 0) problems.Add($"total power {pattern.TotalPower} is under 100, so the target is 0");
                if (growth.Power < target)
                    problems.Add($"target {target} ({LevelTables.PowerRequiredPercent(index.Value)}% of {pattern.TotalPower}) is out of reach: a hole without upgrades collects {growth.Power}");
            }
        }

        if (set == LevelPatternSets.Slide && index is > 0)
        {
            if (pattern.WeaponToUnlockAtTheEol is not { } unlock) problems.Add("a slide level must name weaponToUnlockAtTheEol");
            else if ((int)unlock < 1 || (int)unlock > UnlockWeaponSprites.unlockWeaponSprites.Count)
                problems.Add($"weaponToUnlockAtTheEol {unlock} has no slot in the unlock display");
        }

        var footprints = Footprints(pattern).ToList();
        for (int i = 0; i < footprints.Count; i++)
        {
            var a = footprints[i];
            if (new Vector2(a.Centre.X, a.Centre.Y).Length() < StartClearRadius || a.DistanceToOrigin() < StartClearRadius * 0.8f)
                problems.Add($"{a.Label} at ({a.Centre.X:0.##}, {a.Centre.Y:0.##}) is on the hole's start");
            if (!a.InsideField(FieldHalfSize)) problems.Add($"{a.Label} at ({a.Centre.X:0.##}, {a.Centre.Y:0.##}) is off the field");
            for (int j = i + 1; j < footprints.Count; j++)
                if (a.Height == footprints[j].Height && a.Overlaps(footprints[j]))
                    problems.Add($"{a.Label} at ({a.Centre.X:0.##}, {a.Centre.Y:0.##}) overlaps {footprints[j].Label} at ({footprints[j].Centre.X:0.##}, {footprints[j].Centre.Y:0.##})");
        }
        return problems;
    }

    /// <summary>The pattern number of a resource path in its set: 0…Count, or null for the bonus level.</summary>
    public static int? IndexOf(LevelPatternSet set, string path)
        => path == set.BonusPath ? null : int.Parse(path[(path.LastIndexOf('_') + 1)..]);

    static IEnumerable<LayoutFootprint> Footprints(LevelPattern p)
    {
        foreach (var w in p.Weapons)
        {
            var (min, max) = WeaponModels.BoundsOfAllLooks(w.Type);
            yield return LayoutFootprint.Of(w.Type.ToString(), min, max, w.Position, w.RotY, 1f);
        }
        foreach (var pr in p.Props)
            yield return LayoutFootprint.Of(pr.Kind.ToString(), PropModels.Get(pr.Kind), pr.Position, pr.RotY, pr.Scale);
        foreach (var b in p.BonusItems)
            yield return LayoutFootprint.Of(b.Kind.ToString(), BonusItemModels.Get(b.Kind), b.Position, b.RotY, 1f);
    }
}
