using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Content.Models;

namespace Sinkhole.Game.Content.Tables;

/// <summary>
/// The environment themes (index = level number excluding bonus levels, modulo the count; 0 on the tutorial).
/// Arena props stand on a ring beyond the fight ground, clear of the giant's path along +z.
/// </summary>
public static class EnvironmentThemes
{
    /// <summary>Distance of the arena scenery from the arena centre.</summary>
    public const float ArenaRadius = 4.5f;

    /// <summary>All themes.</summary>
    public static readonly IReadOnlyList<EnvironmentTheme> _environmentOptions = new[]
    {
        new EnvironmentTheme("Sunny Meadow", Color4.Hex("#6EC6FF"), Color4.Hex("#D6F0FF"), Color4.Hex("#CDEBFA"),
            Scenery((PropKind.Tree, 7, 9f), (PropKind.Bush, 6, 8f), (PropKind.Rock, 3, 7f), (PropKind.HayBale, 2, 6f))),
        new EnvironmentTheme("Desert Canyon", Color4.Hex("#F9A66C"), Color4.Hex("#FFE3B8"), Color4.Hex("#FCD9A8"),
            Scenery((PropKind.Cactus, 8, 10f), (PropKind.Rock, 6, 12f), (PropKind.Barrel, 2, 6f))),
        new EnvironmentTheme("Sunset Beach", Color4.Hex("#FF8FA3"), Color4.Hex("#FFD6A5"), Color4.Hex("#FFD0B0"),
            Scenery((PropKind.Parasol, 6, 8f), (PropKind.DeckChair, 4, 8f), (PropKind.BeachBall, 3, 7f), (PropKind.Lifebuoy, 3, 7f))),
        new EnvironmentTheme("Snowy Peaks", Color4.Hex("#8EC5FC"), Color4.Hex("#EEF6FF"), Color4.Hex("#E6F1FC"),
            Scenery((PropKind.PineTree, 9, 10f), (PropKind.Snowman, 3, 8f), (PropKind.Rock, 4, 9f))),
        new EnvironmentTheme("City Park", Color4.Hex("#7FA7FF"), Color4.Hex("#E3ECFF"), Color4.Hex("#D8E3FA"),
            Scenery((PropKind.LampPost, 6, 9f), (PropKind.Bench, 4, 7f), (PropKind.Tree, 4, 8f), (PropKind.Car, 2, 6f), (PropKind.Hydrant, 2, 7f))),
    };

    /// <summary>The theme for a level number excluding bonus levels (negative or tutorial gives the first).</summary>
    public static EnvironmentTheme For(int levelExcludingBonus, bool tutorial)
    {
        if (tutorial || levelExcludingBonus < 0) return _environmentOptions[0];
        return _environmentOptions[Math.Min(levelExcludingBonus % _environmentOptions.Count, _environmentOptions.Count - 1)];
    }

    // Spreads the groups around the ring, interleaved, leaving a 60° gap in front (+z) where the giant walks in.
    static ArenaProp[] Scenery(params (PropKind Kind, int Count, float Scale)[] groups)
    {
        var order = new List<(PropKind Kind, float Scale)>();
        int max = groups.Max(g => g.Count);
        for (int i = 0; i < max; i++)
            foreach (var g in groups)
                if (i < g.Count) order.Add((g.Kind, g.Scale));
        var props = new ArenaProp[order.Count];
        for (int i = 0; i < order.Count; i++)
        {
            float deg = 30f + 300f * (i + 0.5f) / order.Count;
            float rad = deg * MathF.PI / 180f;
            float r = ArenaRadius + (i % 3) * 0.6f; // staggered rows so the scenery does not look like a fence
            var at = new Vector3(MathF.Sin(rad) * r, 0, MathF.Cos(rad) * r);
            props[i] = new ArenaProp(order[i].Kind, at, deg + 180f + (i * 47 % 40 - 20), order[i].Scale * (0.85f + (i * 37 % 30) / 100f));
        }
        return props;
    }
}
