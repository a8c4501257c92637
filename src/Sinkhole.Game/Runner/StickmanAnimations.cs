/*
 * Builds a state machine whose clips are computed by code instead of stored keyframes. Build
 * registers each state with a pose function, and the transitions between them are driven by the
 * triggers, bools and weapon index named in PlayerStickman. Each pose function writes hip
 * positions and joint angles into the Pose it is given, using clip time t or normalised time n.
 * Walk, Shoot and Switch call Legs first and then set the upper body, so a later SetEuler on the
 * same joint replaces the stride's value.
 */
using System.Numerics;
using Sinkhole.Engine;
using static Sinkhole.Game.Runner.RunnerModels;

namespace Sinkhole.Game.Runner;

/// <summary>
/// The player stickman's animations: idle, walk, a throw per weapon type with the prop in hand (overhand
/// for small items, aiming for guns, a two-handed lob for the heavy ones), the switch, the finish jump into
/// the hole and the sad pose. Driven by the triggers "Walk", "Jump", "Sad", the bools "Shoot", "Switch" and
/// the float "WeaponIndex".
/// </summary>
public static class StickmanAnimations
{
    const float HipHeight = 1.15f;

    /// <summary>Builds the states and transitions on <paramref name="a"/>.</summary>
    public static void Build(Animator a)
    {
        var idle = a.AddState("Idle", new AnimationClip("Idle", 2f, true, Idle));
        var walk = a.AddState("Walk", new AnimationClip("Walk", 0.6f, true, Walk));
        var sw = a.AddState("Switch", new AnimationClip("Switch", 0.25f, false, Switch));
        var jump = a.AddState("Jump", new AnimationClip("Jump", 1.4f, false, Jump));
        var sad = a.AddState("Sad", new AnimationClip("Sad", 2f, true, Sad));
        a.DefaultState = idle;

        a.AddAnyStateTransition(sad, 0.2f).When(PlayerStickman.SadTrigger);
        a.AddAnyStateTransition(jump, 0.1f).When(PlayerStickman.JumpTrigger);
        a.AddAnyStateTransition(sw, 0.08f).When(PlayerStickman.SwitchBool);
        // Switching ends in Walk once the bool clears; if Shoot is still set, the any-state
        // transitions below can then pick the state for the current weapon index.
        sw.AddTransition(walk, 0.08f).When(PlayerStickman.SwitchBool, ConditionMode.IfNot);
        for (int i = 0; i < 11; i++)
        {
            // Declared inside the loop so that each lambda captures its own style; a variable
            // shared across iterations would give all the clips the last one.
            var style = StyleOf(i);
            var shoot = a.AddState("Shoot_" + i, new AnimationClip("Shoot_" + i, style == Style.Gun ? 0.25f : 0.5f, true,
                (t, n, p) => Shoot(style, t, n, p)));
            // The half-unit window selects one state per whole index: 5 lies between 4.5 and 5.5
            // only. Requiring Switch to be off keeps these from competing with the switch
            // transition.
            a.AddAnyStateTransition(shoot, 0.1f)
                .When(PlayerStickman.ShootBool)
                .When(PlayerStickman.SwitchBool, ConditionMode.IfNot)
                .When(PlayerStickman.WeaponIndexFloat, ConditionMode.Greater, i - 0.5f)
                .When(PlayerStickman.WeaponIndexFloat, ConditionMode.Less, i + 0.5f);
            shoot.AddTransition(walk, 0.15f).When(PlayerStickman.ShootBool, ConditionMode.IfNot);
        }
        a.AddAnyStateTransition(walk, 0.15f).When(PlayerStickman.WalkTrigger);
    }

    enum Style { Toss, Gun, Lob }

    /// <summary>
    /// Types 0 to 4 fall through to Toss, as would a number not listed here.
    /// </summary>
    static Style StyleOf(int type) => type switch { 5 or 7 => Style.Gun, 6 or 8 or 9 or 10 => Style.Lob, _ => Style.Toss };

    static void Idle(float t, float n, Pose p)
    {
        float b = MathF.Sin(n * MathF.Tau);
        p.SetPosition(Hips, new Vector3(0f, HipHeight + 0.02f * b, 0f));
        p.SetEuler(ArmL, 0f, 0f, -8f - 2f * b);
        p.SetEuler(ArmR, 0f, 0f, 8f + 2f * b);
        p.SetEuler(LegL, 0f, 0f, 0f);
        p.SetEuler(LegR, 0f, 0f, 0f);
    }

    static void Legs(float t, Pose p)
    {
        // Phase comes from t over 0.6, Walk's clip length, so the stride keeps its pace inside
        // shorter clips such as the 0.25 s Switch.
        float s = MathF.Sin(t / 0.6f * MathF.Tau);
        p.SetPosition(Hips, new Vector3(0f, HipHeight + 0.07f * MathF.Abs(s), 0f));
        p.SetEuler(LegL, 35f * s, 0f, 0f);
        p.SetEuler(LegR, -35f * s, 0f, 0f);
        p.SetEuler(Spine, 6f, 0f, 0f);
    }

    static void Walk(float t, float n, Pose p)
    {
        Legs(t, p);
        // Same phase as Legs in this 0.6 s clip; the opposite signs swing each arm against the leg
        // on its side.
        float s = MathF.Sin(n * MathF.Tau);
        p.SetEuler(ArmL, -28f * s, 0f, -6f);
        p.SetEuler(ArmR, 28f * s, 0f, 6f);
    }

    static void Shoot(Style style, float t, float n, Pose p)
    {
        Legs(t, p);
        switch (style)
        {
            case Style.Gun:
                // The negative half of the sine is cut off, so the arm kicks from -90 to -102
                // degrees at n = 0.25 and rests from n = 0.5.
                float kick = MathF.Max(0f, MathF.Sin(n * MathF.Tau));
                p.SetEuler(ArmR, -90f - 12f * kick, 0f, 4f);
                p.SetEuler(ArmL, -70f, 0f, 28f);
                break;
            case Style.Lob:
                // Arms go from -175 to -65 degrees, but only reach -158.5 by n = 0.7, where Smooth
                // gives 0.15.
                float lob = Smooth(n);
                p.SetEuler(ArmR, -175f + 110f * lob, 0f, 14f);
                p.SetEuler(ArmL, -175f + 110f * lob, 0f, -14f);
                p.SetEuler(Spine, 6f - 14f * (1f - lob), 0f, 0f);
                break;
            default:
                float wind = Smooth(n);
                p.SetEuler(ArmR, -165f + 125f * wind, 0f, 10f);
                p.SetEuler(ArmL, -40f + 30f * wind, 0f, -10f);
                p.SetEuler(Spine, 6f, -18f + 30f * wind, 0f);
                break;
        }
    }

    // wind up over the first 70 %, snap through over the rest
    static float Smooth(float n) => n < 0.7f ? 0f + 0.15f * (n / 0.7f) : 0.15f + 0.85f * ((n - 0.7f) / 0.3f);

    static void Switch(float t, float n, Pose p)
    {
        Legs(t, p);
        // Half a sine wave: zero at both ends, so the arm dips and returns within the clip.
        float d = MathF.Sin(n * MathF.PI);
        p.SetEuler(ArmR, 25f * d, 0f, 10f + 20f * d);
        p.SetEuler(ArmL, -10f, 0f, -8f);
    }

    // up out of the stride, then down into the hole
    static void Jump(float t, float n, Pose p)
    {
        // Both branches meet at 3.35 when n = 0.3; the fall is quadratic and ends at 3.35 - 8 =
        // -4.65, below ground level.
        float y = n < 0.3f ? HipHeight + 2.2f * MathF.Sin(n / 0.3f * MathF.PI / 2f)
            : HipHeight + 2.2f - 8f * ((n - 0.3f) / 0.7f) * ((n - 0.3f) / 0.7f);
        p.SetPosition(Hips, new Vector3(0f, y, 0f));
        p.SetEuler(ArmL, -170f, 0f, -20f);
        p.SetEuler(ArmR, -170f, 0f, 20f);
        p.SetEuler(LegL, -55f, 0f, 0f);
        p.SetEuler(LegR, -35f, 0f, 0f);
        p.SetEuler(Spine, -8f, 0f, 0f);
    }

    static void Sad(float t, float n, Pose p)
    {
        float sway = MathF.Sin(n * MathF.Tau);
        p.SetPosition(Hips, new Vector3(0f, HipHeight - 0.08f, 0f));
        p.SetEuler(Spine, 18f, 0f, 3f * sway);
        p.SetEuler(Head, 32f, 8f * sway, 0f);
        p.SetEuler(ArmL, 4f, 0f, -3f);
        p.SetEuler(ArmR, 4f, 0f, 3f);
        p.SetEuler(LegL, 0f, 0f, -3f);
        p.SetEuler(LegR, 0f, 0f, 3f);
    }
}
