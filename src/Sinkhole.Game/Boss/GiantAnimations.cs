using Sinkhole.Engine;

namespace Sinkhole.Game.Boss;

/// <summary>
/// The giants' procedural clips and animator graph. Bones are named the same on every giant (see
/// <see cref="GiantModels"/>); the "Blend" parameter mixes the stomper (0) and the striker (1) variants.
/// </summary>
public static class GiantAnimations
{
    /// <summary>Height the giant drops from at the start of its landing, in model units.</summary>
    public const float DropHeight = 9f;

    /// <summary>Builds the state graph on <paramref name="animator"/> for a giant whose hips rest at <paramref name="hipY"/>.</summary>
    public static void Build(Animator animator, float hipY, float landingLength, bool maskedIdle)
    {
        float Blend() => Math.Clamp(animator.GetFloat("Blend"), 0f, 1f);

        var landing = animator.AddState("Landing", Landing(hipY, landingLength));
        var idle = animator.AddState("Idle", maskedIdle ? MaskedIdle(hipY) : Idle(hipY));
        var walk = animator.AddState("Walk", Walk(hipY, Blend));
        var kick = animator.AddState("Kick", Kick(hipY, Blend));
        var hit = animator.AddState("Hit", Hit(hipY));
        landing.AddBehaviour(new BossLandingState());
        idle.AddBehaviour(new BossIdleState());
        animator.DefaultState = landing;

        landing.AddTransition(idle, 0.25f, exitTime: 1f).When("Idle");
        idle.AddTransition(walk, 0.25f).When("Walk");
        walk.AddTransition(hit, 0.08f).When("Hit");
        hit.AddTransition(walk, 0.2f, exitTime: 1f);
        animator.AddAnyStateTransition(kick, 0.12f).When("Kick");
    }

    static float S(float x) => MathF.Sin(x);

    /// <summary>Falls from the sky, squashes on impact and straightens up.</summary>
    public static AnimationClip Landing(float hipY, float length) => new("Landing", length, false, (t, n, p) =>
    {
        const float fall = 0.45f;
        if (t < fall)
        {
            float k = t / fall;
            p.SetPosition("Hips", new(0f, hipY + DropHeight * (1f - k * k), 0f));
            Limbs(p, arms: -60f, legs: -10f, knees: 15f);
            return;
        }
        float r = Math.Clamp((t - fall) / MathF.Max(0.2f, length - fall), 0f, 1f);
        // squash hardest just after touch-down, then settle
        float squat = MathF.Exp(-6f * r) * S(MathF.PI * MathF.Min(1f, r * 3f + 0.5f));
        p.SetPosition("Hips", new(0f, hipY - 0.45f * MathF.Max(0f, squat), 0f));
        p.SetEuler("Spine", 20f * MathF.Max(0f, squat), 0f, 0f);
        Limbs(p, arms: -60f * (1f - r), legs: -50f * MathF.Max(0f, squat), knees: 90f * MathF.Max(0f, squat));
    });

    /// <summary>Standing breath: the chest rises and the arms swing a little.</summary>
    public static AnimationClip Idle(float hipY) => new("Idle", 2.4f, true, (t, n, p) =>
    {
        float b = S(n * MathF.Tau);
        p.SetPosition("Hips", new(0f, hipY - 0.02f * (1f + b), 0f));
        p.SetEuler("Chest", 3f * b, 0f, 0f);
        p.SetEuler("Head", -2f * b, 4f * S(n * MathF.PI * 2f + 1f), 0f);
        p.SetEuler("ShoulderL", 0f, 0f, -12f - 3f * b);
        p.SetEuler("ShoulderR", 0f, 0f, 12f + 3f * b);
        p.SetEuler("ThighL", 0f, 0f, 0f); p.SetEuler("ThighR", 0f, 0f, 0f);
        p.SetEuler("KneeL", 0f, 0f, 0f); p.SetEuler("KneeR", 0f, 0f, 0f);
    });

    /// <summary>Idle with the upper body taunting (fists beating the chest) over breathing legs.</summary>
    public static AnimationClip MaskedIdle(float hipY) => new("MaskedIdle", 1.2f, true, (t, n, p) =>
    {
        float b = S(n * MathF.Tau);
        p.SetPosition("Hips", new(0f, hipY - 0.03f * (1f + b), 0f));
        p.SetEuler("ThighL", 0f, 0f, 0f); p.SetEuler("ThighR", 0f, 0f, 0f);
        p.SetEuler("KneeL", 0f, 0f, 0f); p.SetEuler("KneeR", 0f, 0f, 0f);
        // only the upper body is masked in
        p.SetEuler("Chest", -8f, 0f, 0f);
        p.SetEuler("Head", -15f, 0f, 0f);
        p.SetEuler("ShoulderL", -70f - 15f * b, 0f, -25f);
        p.SetEuler("ShoulderR", -70f + 15f * b, 0f, 25f);
        p.SetEuler("ElbowL", -80f, 0f, 0f);
        p.SetEuler("ElbowR", -80f, 0f, 0f);
    });

    /// <summary>Heavy walk cycle; the striker leans in and swings its arms wider.</summary>
    public static AnimationClip Walk(float hipY, Func<float> blend) => new("Walk", 1.1f, true, (t, n, p) =>
    {
        float w = blend();
        float ph = n * MathF.Tau;
        float swing = 28f + 8f * w;
        p.SetPosition("Hips", new(0f, hipY + 0.08f * MathF.Abs(S(ph)) - 0.04f, 0f));
        p.SetEuler("Hips", 0f, 6f * S(ph), 3f * S(ph));
        p.SetEuler("Spine", 6f + 8f * w, -6f * S(ph), 0f);
        p.SetEuler("ThighL", -swing * S(ph), 0f, 0f);
        p.SetEuler("ThighR", swing * S(ph), 0f, 0f);
        p.SetEuler("KneeL", 30f * MathF.Max(0f, S(ph + 1.4f)), 0f, 0f);
        p.SetEuler("KneeR", 30f * MathF.Max(0f, -S(ph + 1.4f)), 0f, 0f);
        p.SetEuler("ShoulderL", (22f + 10f * w) * S(ph), 0f, -10f);
        p.SetEuler("ShoulderR", -(22f + 10f * w) * S(ph), 0f, 10f);
        p.SetEuler("ElbowL", -15f, 0f, 0f); p.SetEuler("ElbowR", -15f, 0f, 0f);
    });

    /// <summary>The finishing move: the stomper kicks forward, the striker smashes down with its prop arm.</summary>
    public static AnimationClip Kick(float hipY, Func<float> blend) => new("Kick", 1.2f, false, (t, n, p) =>
    {
        float w = blend();
        float wind = Math.Clamp(t / 0.35f, 0f, 1f), hit = Math.Clamp((t - 0.35f) / 0.15f, 0f, 1f);
        float back = wind * (1f - hit);
        p.SetPosition("Hips", new(0f, hipY - 0.1f * hit, 0f));
        // kick: right leg back, then up and through
        float leg = (1f - w) * (35f * back - 95f * hit);
        p.SetEuler("ThighR", leg, 0f, 0f);
        p.SetEuler("KneeR", (1f - w) * (70f * back + 5f * hit), 0f, 0f);
        p.SetEuler("ThighL", 10f * hit, 0f, 0f);
        p.SetEuler("Spine", -12f * back + 18f * hit * (0.5f + w), 0f, 0f);
        // smash: right arm up overhead, then down in front
        float arm = w * (-170f * back - 60f * hit) + (1f - w) * (25f * hit);
        p.SetEuler("ShoulderR", arm, 0f, 10f);
        p.SetEuler("ShoulderL", -30f * hit, 0f, -20f);
        p.SetEuler("ElbowR", -30f * back * w, 0f, 0f);
    });

    /// <summary>A short flinch back from an impact.</summary>
    public static AnimationClip Hit(float hipY) => new("Hit", 0.45f, false, (t, n, p) =>
    {
        float k = S(MathF.PI * n);
        p.SetEuler("Spine", -18f * k, 0f, 0f);
        p.SetEuler("Head", -20f * k, 0f, 0f);
        p.SetEuler("ShoulderL", -40f * k, 0f, -30f * k);
        p.SetEuler("ShoulderR", -40f * k, 0f, 30f * k);
        p.SetPosition("Hips", new(0f, hipY - 0.05f * k, -0.1f * k));
    });

    static void Limbs(Pose p, float arms, float legs, float knees)
    {
        p.SetEuler("ShoulderL", 0f, 0f, arms); p.SetEuler("ShoulderR", 0f, 0f, -arms);
        p.SetEuler("ThighL", legs, 0f, 0f); p.SetEuler("ThighR", legs, 0f, 0f);
        p.SetEuler("KneeL", knees, 0f, 0f); p.SetEuler("KneeR", knees, 0f, 0f);
    }
}
