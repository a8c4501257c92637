using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Levels;

/// <summary>
/// How much power a hole without upgrades can collect on a layout: it swallows every weapon that fits,
/// smallest first, grows by the hole's size-up rules (power past the requirement sizes it up and restarts
/// at 1) and goes on until nothing left fits. Used by the content check to prove a target is reachable.
/// </summary>
public static class HoleGrowthEstimate
{
    /// <summary>Power needed per hole level for a size-up (the game's table, already multiplied by 1.4).</summary>
    public static readonly int[] UpgradeRequirement = { 16, 56, 84, 117, 154, 196, 238, 280, 322, 364 };

    /// <summary>Result of one estimate.</summary>
    /// <param name="Power">Power collected in total.</param>
    /// <param name="FinalScale">Hole scale at the end.</param>
    /// <param name="Left">Weapons that never fitted.</param>
    public readonly record struct Outcome(int Power, float FinalScale, int Left);

    /// <summary>Runs the estimate for the weapons of a layout from <paramref name="startScale"/>.</summary>
    public static Outcome Run(IEnumerable<WeaponType> weapons, float startScale = 0.12f)
    {
        var standing = weapons.Select(WeaponKinds.Get).OrderBy(k => k.minHoleSize).ThenBy(k => k.CollectibleScore).ToList();
        float scale = startScale;
        int holeLevel = 1 + WeaponKinds.HoleScales.Count(t => startScale >= t);
        int power = 0, total = 0, threshold = 0;
        bool ate = true;
        while (ate)
        {
            ate = false;
            for (int i = 0; i < standing.Count; i++)
            {
                var kind = standing[i];
                if (kind.minHoleSize > scale + 1e-4f) continue;
                standing.RemoveAt(i--);
                ate = true;
                power += kind.CollectibleScore;
                total += kind.CollectibleScore;
                int req = holeLevel <= UpgradeRequirement.Length ? UpgradeRequirement[holeLevel - 1] : threshold;
                if (power <= req) continue;
                threshold = holeLevel <= UpgradeRequirement.Length ? req + 150 : req + 100;
                power = 1;
                scale = SizeUp(ref holeLevel, scale);
            }
        }
        return new Outcome(total, scale, standing.Count);
    }

    static float SizeUp(ref int holeLevel, float current)
    {
        var table = WeaponKinds.HoleScales;
        float scale;
        if (holeLevel > table.Length) scale = current + WeaponKinds.SizeUpStep;
        else
        {
            scale = table[holeLevel - 1];
            while (scale < current && holeLevel < table.Length) scale = table[++holeLevel - 1];
            if (scale < current) scale = current;
        }
        holeLevel++;
        return scale;
    }
}
