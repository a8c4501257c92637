/*
 * Checks what a swallowed weapon adds to the power total, the label and the attack bar, and the
 * rules that hold this back: one score per weapon, spaced haptics, bonus levels and items with no
 * rigid body. Some tests call AddScore directly with a weapon from ScoreTen, others send items
 * through the pit's detector. Power gains are measured against a total read just before, so a test
 * does not depend on the starting value.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Tests.Hole;

public class HoleScoringTests
{
    /// <summary>
    /// Stands well away from the hole, so the score comes from the test's own AddScore call. The
    /// single zero perk keeps the weapon from adding a percentage of its own.
    /// </summary>
    static Weapon ScoreTen(HoleTestScene s)
    {
        var w = s.Weapon(WeaponType.Bullet, 1f, 1.5f).GetComponent<Weapon>()!;
        w.CollectibleScore = 10;
        w.skinPowerPerk = new[] { 0f };
        return w;
    }

    /// <summary>
    /// Both percentages are taken from the base and then added: 10 + 2 + 1 = 13, where compounding
    /// them would give 13.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10.0f)]
    [InlineData(20f, 10f, 13.0f)]
    public void AWeaponOfScoreTen_AddsItsScore_PlusEachPercentOfTheBase(float upgrade, float skinPerk, float expected)
    {
        using var s = new HoleTestScene();
        var w = ScoreTen(s);
        s.Pc.powerPercentModifier = upgrade;
        s.Pc.powerPerk = skinPerk;
        float before = s.Pc.totalPower;
        s.Pc.AddScore(w.CollectibleScore * s.Pc.scoreMultiplier, w);
        Assert.Equal(expected, s.Pc.totalPower - before, 5);
        // Compared without a value read before, so this tally has to start at zero in a new scene.
        Assert.Equal(expected, s.Gm.weaponWiseDamage[0], 5);
        // The label must use a dot for decimals whatever the machine's culture; text may follow
        // the number.
        Assert.StartsWith(expected.ToString("F1", System.Globalization.CultureInfo.InvariantCulture), s.Pc.attackPowerCurrentValue!.Text);
    }

    [Fact]
    public void AWeaponThatEntersThePitTwice_ScoresOnce()
    {
        using var s = new HoleTestScene();
        s.Play();
        // lift the detector above the ground so leaving it does not count as falling through
        s.Pc.detector!.Center = new Vector3(0f, 0.3f, 0f);
        var o = s.Weapon(WeaponType.Grenade, 0.8f, 0.8f);
        var rb = o.GetComponent<RigidBody>()!;
        // Makes it a loose item by hand; with gravity off it stays at the height it is put at.
        o.Layer = Scenes.GameLayers.SuckableItem;
        rb.IsKinematic = false;
        rb.UseGravity = false;
        float before = s.Pc.totalPower;
        for (int i = 0; i < 2; i++)
        {
            // Three frames inside and three outside make the second round a new entry, not one
            // long overlap.
            o.Transform.Position = new Vector3(0f, 0.3f, 0f);
            s.Host.RunFrames(3);
            o.Transform.Position = new Vector3(0.8f, 0.3f, 0.8f);
            s.Host.RunFrames(3);
        }
        Assert.Equal(WeaponKinds.Get(WeaponType.Grenade).CollectibleScore, s.Pc.totalPower - before, 4);
        Assert.Single(s.Pc.collectedWeapons);
        Assert.True(o.ActiveInHierarchy);
    }

    [Fact]
    public void ManyItemsFallingTogether_PlayTheHapticAtMostOncePerTenthOfASecond()
    {
        using var s = new HoleTestScene();
        // Fills a 3 by 3 grid around the centre except its last cell: i = 5 gives x = 0.015, z =
        // 0.
        for (int i = 0; i < 8; i++) s.Weapon(WeaponType.Bullet, (i % 3 - 1) * 0.015f, (i / 3 - 1) * 0.015f);
        var times = new List<double>();
        Runtime.Haptics.Played += (p, _) => { if (p == HapticPreset.MediumImpact) times.Add(Runtime.Clock.Time); };
        s.Play();
        s.Host.RunSeconds(3f);
        Assert.Equal(8, s.Pc.collectedWeapons.Count);
        Assert.NotEmpty(times);
        // The small allowance absorbs rounding in the clock times.
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= 0.1 - 1e-6, $"gap {times[i] - times[i - 1]}");
    }

    [Fact]
    public void OnABonusLevel_TheAttackBarNeverMoves_AndCompleteIsNeverShown()
    {
        using var s = new HoleTestScene();
        s.Gm.isBonusLevel = true;
        // Ten points pass this target of 5, so only the bonus flag can keep the bar still; the
        // same score completes the level once the flag is off.
        s.Gm.powerRequiredForThisLevel = 5;
        var bar = s.Gm.attackPowerSlider!;
        float barBefore = bar.Value;
        string label = s.Pc.levelAttemptLabel!.Text;
        s.Pc.AddScore(10, ScoreTen(s));
        s.Host.RunSeconds(0.3f);
        Assert.Equal(barBefore, bar.Value);
        Assert.Equal(label, s.Pc.levelAttemptLabel.Text);
        Assert.False(s.Gm.targetPowerReached);

        s.Gm.isBonusLevel = false;
        s.Pc.AddScore(10, ScoreTen(s));
        s.Host.RunSeconds(0.3f);
        Assert.True(s.Gm.targetPowerReached);
        Assert.Contains("COMPLETE", s.Pc.levelAttemptLabel.Text.ToUpperInvariant());
        Assert.Equal(s.Pc.totalPower, bar.Value, 3);
    }

    [Fact]
    public void AnItemWithoutARigidBody_IsSkipped_WithOneLineNamingIt()
    {
        using var s = new HoleTestScene();
        var lines = new List<string>();
        void Capture(LogLevel level, string line) { if (line.Contains("BrokenCrate")) lines.Add(line); }
        // The log event is static and outlives the scene, so the handler is removed even when an
        // assert fails.
        Log.LineWritten += Capture;
        try
        {
            var o = new SceneObject("BrokenCrate", s.Field);
            o.AddComponent<BoxCollider>();
            var item = o.AddComponent<SuckableItem>();
            // Two frames with a single line show that the message is not repeated each frame.
            s.Host.RunFrames(2);
            Assert.Single(lines);
            Assert.DoesNotContain(item, SuckableItem.Instances);
        }
        finally { Log.LineWritten -= Capture; }
    }
}
