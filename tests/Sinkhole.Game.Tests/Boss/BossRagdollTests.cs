/*
 * Plays one won boss fight frame by frame and measures whether the giant's limbs stay joined. The
 * loop plays the part of the player, firing bullets, then grenades, then claiming the unlocked
 * weapon, while it records the widest joint gap and the farthest body. Gaps are kept apart for the
 * animated phase and the fall, since the reference pose is taken anew when the giant dies. The
 * limits are checked after the loop, once the fight is known to have reached both the collapse and
 * the end screen.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Boss;
using Sinkhole.Game.Tests.Flow;
using Xunit;

namespace Sinkhole.Game.Tests.Boss;

/// <summary>The giant's ragdoll in a whole fight of the real scene: walk, hits, collapse and the swallow.</summary>
public sealed class BossRagdollTests
{
    // one joint of the giant with its anchor as seen from the connected bone, to see the two halves stay together
    sealed record Link(BallJoint Joint, Transform Own, Transform Other, Vector3 AnchorOnOther)
    {
        /// <summary>
        /// Turns the joint's anchor into a world point and then into the connected bone's local
        /// space. Both halves therefore meet at the moment of the call, and the gap starts at about
        /// zero whatever the pose.
        /// </summary>
        public static Link Of(BallJoint j) => new(j, j.Transform, j.ConnectedBody!.Transform,
            j.ConnectedBody.Transform.InverseTransformPoint(j.Transform.TransformPoint(j.Anchor)));

        /// <summary>
        /// Maps the same anchor through each bone. If the bones move as one joint the points
        /// coincide; any distance between them is how far the limb has come apart.
        /// </summary>
        public float Gap => Vector3.Distance(Own.TransformPoint(Joint.Anchor), Other.TransformPoint(AnchorOnOther));
    }

    [Fact]
    public void The_giants_limbs_hold_together_through_the_walk_the_hits_and_the_collapse()
    {
        using var host = new GameTestHost();
        Assert.True(host.RunToHomeScreen());
        var gm = host.Gm!;
        var battle = gm.bossBattleManager!;
        gm.isBossLevel = true;
        gm.attempt.PowerRequired = 100;
        gm.attempt.Power = 150;
        gm.attempt.WeaponCounts[0] = 30; gm.attempt.WeaponCounts[3] = 4;
        gm.attempt.WeaponDamage[0] = 60; gm.attempt.WeaponDamage[3] = 80;
        battle.InitBattle();

        List<Link>? links = null;
        float worstAnimated = 0f, worstFallen = 0f, farthest = 0f;
        bool fired = false, grenades = false, fell = false;
        // At most 1200 steps, so a fight that stalls ends the loop and fails the checks after it
        // instead of hanging.
        for (int frame = 0; frame < 60 * 20 && !gm.isRoundDone; frame++)
        {
            host.Host.Step();
            var refs = battle._bossRefs!;
            if (links == null)
            {
                // Nothing is measured until the giant is shown; the links are then built once from
                // the pose of that frame.
                if (!refs.SceneObject.ActiveInHierarchy) continue;
                links = refs.SceneObject.GetComponentsInChildren<BallJoint>(true).Select(Link.Of).ToList();
                Assert.Equal(4, links.Count);
            }
            if (battle._canInteract && !fired) { battle.FireWeapon(0); fired = true; }
            // The flags let each shot happen once, and the grenades wait until the bullets are
            // used up and released.
            if (fired && !grenades && battle.isWeaponUsed[0]) { battle.OnWeaponUp(); battle.FireWeapon(3); grenades = true; }
            // The panel asks for a click after the win, so the loop gives it to carry the fight on
            // to the end screen.
            if (battle._weaponClaimButton is { ActiveInHierarchy: true }) battle.NewWeaponClaimClicked();
            if (battle._hasBossDied && !fell)
            {
                // from here the bones are the simulation's: measure against the pose they fell from
                fell = true;
                links = links.Select(l => Link.Of(l.Joint)).ToList();
                // The new links have no gap yet, so this frame is skipped and measuring resumes
                // with the next one.
                continue;
            }
            float gap = links.Max(l => l.Gap);
            if (fell) worstFallen = MathF.Max(worstFallen, gap);
            else worstAnimated = MathF.Max(worstAnimated, gap);
            foreach (var rb in battle._bossRbs)
            {
                var p = rb.Transform.Position;
                // One sum covers all three axes: a NaN or an infinity in any of them leaves the
                // sum not finite.
                Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"{rb.Name} at {p}");
                farthest = MathF.Max(farthest, p.Length());
            }
        }
        // Without a collapse worstFallen would still be 0 and pass its limit, so this is checked
        // first.
        Assert.True(fell, "the giant never collapsed");
        Assert.True(gm.isRoundDone, "the fight never reached the end screen");
        Assert.All(battle._bossRbs, rb => Assert.False(rb.IsKinematic));
        // the giant stands about 1.6 units tall here; a thigh is 0.65 long
        Assert.True(worstAnimated < 0.1f, $"animated limbs came apart by {worstAnimated}");
        Assert.True(worstFallen < 0.1f, $"fallen limbs came apart by {worstFallen}");
        // Catches a body flung away by the simulation, which the joint gaps might miss if the
        // limbs flew off together.
        Assert.True(farthest < 50f, $"a body went {farthest} from the origin");
    }
}
