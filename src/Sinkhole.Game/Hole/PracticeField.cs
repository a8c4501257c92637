using Sinkhole.Engine;
using System.Collections;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Levels;

namespace Sinkhole.Game.Hole;

/// <summary>
/// Lays out a small practice field of weapons and props when the level manager spawned nothing, so the hole
/// always has something to swallow.
/// </summary>
public sealed class PracticeField : Component
{
    /// <summary>Switch off where an empty field is wanted (per loop).</summary>
    public static bool Allowed
    {
        get => GameLoop.Current?.Services.Find<Switch>()?.Allowed ?? true;
        set => (GameLoop.Current ?? throw new InvalidOperationException("No game loop is running")).Services.Ensure<Switch>().Allowed = value;
    }

    sealed class Switch { public bool Allowed = true; }

    protected override void OnStarted() => StartRoutine(BuildWhenEmpty());

    IEnumerator BuildWhenEmpty()
    {
        // the level manager spawns its layout during the first two frames
        yield return null;
        yield return null;
        if (!Allowed || SuckableItem.Instances.Count > 0) yield break;
        var lm = SceneObject.FindFirst<LevelManager>(true);
        if (lm != null && lm.totalWeapons.Count > 0) yield break;
        var root = new SceneObject("PracticeField", Transform.Parent);
        SampleField.Build(root.Transform);
        var gm = GameManager.gm;
        if (gm != null && gm.powerRequiredForThisLevel <= 0)
        {
            int total = 0;
            foreach (var item in SuckableItem.Instances) if (item.Weapon != null) total += item.Weapon.CollectibleScore;
            gm.powerRequiredForThisLevel = Math.Max(1, (int)(total * 0.7f));
            if (gm.attackPowerSlider != null) gm.attackPowerSlider.MaxValue = gm.powerRequiredForThisLevel;
        }
        Log.Info("no level layout was spawned: practice field laid out");
    }
}
