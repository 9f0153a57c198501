using System.Numerics;

namespace Burrowkeeps.Engine.Figures;

/// <summary>How a kind of figure carries itself: upright people, hunched zombies, the heavy boss.</summary>
public enum FigureStyle { Human, Zombie, Boss }

/// <summary>Everything a pose is made from in one frame.</summary>
public struct FigureMotionState
{
    public FigureMotion Motion;
    /// <summary>Share of the clip played, 0..1 (a looping clip wraps).</summary>
    public float Normalized;
    /// <summary>Ground speed in the figure's own units per second.</summary>
    public float Speed;
    /// <summary>Where the legs are in their cycle, 0..1: the left foot lands at 0, the right at 0.5.</summary>
    public float Phase;
    /// <summary>Where the limbs are in the climbing cycle, 0..1.</summary>
    public float ClimbPhase;
    /// <summary>Free-running seconds for breathing and sway.</summary>
    public float Clock;
    // Layers over walking and standing, each 0..1.
    public float Aim, Minigun, Carry, Injured, Melee, Fly;
}

/// <summary>
/// The procedural tracks: each motion poses the bones from the clip's progress, the walking cycle and
/// the layers. Walking places each foot on a path (planted while in stance, lifted in swing) and
/// bends the leg onto it, so a foot on the ground stays where it landed while the body moves on at
/// its speed: the cycle advances by distance (<see cref="CycleLength"/>), never by time.
/// </summary>
public static class FigureMotions
{
    private const float Deg = MathX.Rad2Deg;

    public static FigureStyle StyleOf(FigureKind kind) => kind switch
    {
        FigureKind.Zombie or FigureKind.BigZombie => FigureStyle.Zombie,
        FigureKind.Boss => FigureStyle.Boss,
        _ => FigureStyle.Human,
    };

    /// <summary>How much of the cycle each foot is on the ground: long when walking, short when running.</summary>
    public static float Duty(FigureStyle style, float speed) => MathX.Lerp(0.62f, 0.38f, RunAmount(style, speed));

    public static float RunAmount(FigureStyle style, float speed) => style switch
    {
        FigureStyle.Zombie => Smooth(2.6f, 4.6f, speed),
        FigureStyle.Boss => Smooth(3f, 6f, speed) * 0.6f,
        _ => Smooth(2.2f, 4.4f, speed),
    };

    /// <summary>
    /// Ground covered by one full cycle (two steps) at a speed. It grows with speed but never asks a
    /// planted foot to reach farther than the leg can, so the foot never has to slip.
    /// </summary>
    public static float CycleLength(FigureProportions p, FigureStyle style, float speed)
    {
        speed = float.IsFinite(speed) ? MathF.Max(0f, speed) : 0f;
        float wanted = 0.8f + 0.26f * speed;
        float reach = MaxReach(p);
        return MathF.Min(wanted, 2f * reach / Duty(style, speed));
    }

    private static float MaxReach(FigureProportions p) => 0.42f * p.LegLength;

    /// <summary>Poses every bone for one frame.</summary>
    public static void Evaluate(FigureProportions p, FigureStyle style, in FigureMotionState s, FigurePose pose)
    {
        pose.Clear();
        float n = float.IsFinite(s.Normalized) ? MathX.Clamp01(s.Normalized) : 0f;
        switch (s.Motion)
        {
            // Stepping onto the ladder: the walk blends into the grip while the figure is moved to the rungs.
            case FigureMotion.ClimbUpStart:
            case FigureMotion.ClimbDownStart: Stand(p, style, s, pose); Climb(p, pose, s.ClimbPhase, Smooth(0f, 1f, n)); break;
            case FigureMotion.ClimbUp:
            case FigureMotion.ClimbDown: Climb(p, pose, s.ClimbPhase, 1f); break;
            case FigureMotion.ClimbUpEnd: ClimbOff(p, pose, s, Smooth(0f, 1f, n * 3f), up: true); break;
            case FigureMotion.ClimbDownEnd: ClimbOff(p, pose, s, Smooth(0f, 1f, n * 2f), up: false); break;
            case FigureMotion.Dig: Stand(p, style, s, pose); Dig(pose, n); break;
            case FigureMotion.Hammer: Stand(p, style, s, pose); Hammer(pose, n); break;
            case FigureMotion.Phone: Stand(p, style, s, pose); Phone(pose, n, s.Clock); break;
            case FigureMotion.Shot: Stand(p, style, s, pose); Aim(pose, 1f); Recoil(pose, n); break;
            case FigureMotion.MeleeHit: Stand(p, style, s, pose); Punch(pose, n); break;
            case FigureMotion.Hurt: Stand(p, style, s, pose); Flinch(pose, n); break;
            case FigureMotion.Die: Fall(p, pose, Smooth(0f, 1f, n), backward: true, s.Clock); break;
            case FigureMotion.Lie: Fall(p, pose, 1f, backward: true, s.Clock); break;
            case FigureMotion.Rise: Rise(p, pose, n); break;
            case FigureMotion.Sit: Sit(p, pose, s.Clock); break;
            case FigureMotion.Sleep: Sleep(p, pose, s.Clock); break;
            case FigureMotion.Clean: Stand(p, style, s, pose); Sweep(pose, n); break;
            case FigureMotion.Work: Stand(p, style, s, pose); Tinker(pose, n); break;
            case FigureMotion.ZombieAttack: Stand(p, style, s, pose); ZombieSwipe(pose, n); break;
            case FigureMotion.ZombieHitReact: Stand(p, style, s, pose); HitReact(pose, n); break;
            case FigureMotion.ZombieDeath: Fall(p, pose, Smooth(0f, 1f, n), backward: false, s.Clock); break;
            case FigureMotion.BossRoar: Stand(p, style, s, pose); Roar(pose, n, s.Clock); break;
            case FigureMotion.BossAttack: Stand(p, style, s, pose); Smash(pose, n); break;
            case FigureMotion.BossRangeAttack: Stand(p, style, s, pose); Slam(p, pose, n); break;
            case FigureMotion.BossDeath: Fall(p, pose, Smooth(0.3f, 1f, n), backward: false, s.Clock); Stagger(pose, n); break;
            default: Locomotion(p, style, s, pose); break;
        }
    }

    // ---- Walking and standing ----

    /// <summary>
    /// The legs and posture under an action that plays on the upper body: standing, or walking on if
    /// the figure is moved meanwhile (a call that ends as the figure sets off), so feet never slide.
    /// </summary>
    private static void Stand(FigureProportions p, FigureStyle style, in FigureMotionState s, FigurePose pose)
    {
        var legs = s;
        legs.Aim = legs.Minigun = legs.Carry = legs.Melee = legs.Fly = 0f;
        Locomotion(p, style, legs, pose);
    }

    private static void Locomotion(FigureProportions p, FigureStyle style, in FigureMotionState s, FigurePose pose)
    {
        float v = float.IsFinite(s.Speed) ? MathF.Max(0f, s.Speed) : 0f;
        float phase = float.IsFinite(s.Phase) ? s.Phase - MathF.Floor(s.Phase) : 0f;
        float t = float.IsFinite(s.Clock) ? s.Clock : 0f;
        float move = Smooth(0f, 0.45f, v);
        float run = RunAmount(style, v);
        float duty = Duty(style, v);
        float cycle = CycleLength(p, style, v);
        float fly = MathX.Clamp01(s.Fly) * move;
        float injured = MathX.Clamp01(s.Injured);
        float breath = MathF.Sin(t * MathF.Tau / 3.2f);
        float cosL = MathF.Cos(phase * MathF.Tau);

        // Posture: lean into the stride; zombies hunch and reach, the boss looms.
        ref var body = ref pose[FigureBone.Body];
        ref var chest = ref pose[FigureBone.Chest];
        ref var head = ref pose[FigureBone.Head];
        body.X = move * (4f + 10f * run) + 30f * fly;
        chest.X = 1.5f * breath + 8f * injured;
        chest.Y = -7f * cosL * move * (1f - fly);
        head.X = -body.X * 0.4f + 10f * injured;
        head.Y = 4f * cosL * move;
        float armSwing = move * MathX.Lerp(24f, 46f, run) * (1f - fly);
        float forearm = -(12f + 55f * run * move);
        pose[FigureBone.UpperArmL] = new Vector3(armSwing * cosL + 2f * breath, 0f, -5f);
        pose[FigureBone.UpperArmR] = new Vector3(-armSwing * cosL + 2f * breath, 0f, 5f);
        pose[FigureBone.ForearmL].X = forearm;
        pose[FigureBone.ForearmR].X = forearm;
        float sway = 0f;
        switch (style)
        {
            case FigureStyle.Zombie:
                body.X += 14f * p.Hunch;
                chest.X += 16f * p.Hunch;
                head.X -= 26f * p.Hunch;
                head.Z = 9f * MathF.Sin(t * 1.3f);
                sway = 5f * MathF.Sin(phase * MathF.Tau) * move + 2f * MathF.Sin(t * 0.9f);
                float reach = 6f * MathF.Sin(t * 2.1f);
                pose[FigureBone.UpperArmL] = new Vector3(-78f + 8f * cosL * move + reach, 0f, 6f);
                pose[FigureBone.UpperArmR] = new Vector3(-70f - 8f * cosL * move - reach, 0f, -6f);
                pose[FigureBone.ForearmL].X = -12f;
                pose[FigureBone.ForearmR].X = -22f;
                break;
            case FigureStyle.Boss:
                body.X += 6f;
                chest.X += 8f;
                head.X -= 12f;
                sway = 4f * MathF.Sin(phase * MathF.Tau) * move;
                pose[FigureBone.UpperArmL].Z = -18f;
                pose[FigureBone.UpperArmR].Z = 18f;
                pose[FigureBone.ForearmL].X = -30f;
                pose[FigureBone.ForearmR].X = -30f;
                break;
        }
        sway += injured * 6f * MathF.Sin(phase * MathF.Tau) * move;
        body.Z = sway;

        // Legs: each foot on its path, the body lowered just enough for the leg to reach it.
        float half = duty * cycle * 0.5f;
        float lift = move * MathX.Lerp(0.10f, 0.2f, run);
        float liftR = lift * (style == FigureStyle.Zombie ? 0.45f : 1f) * (1f - 0.65f * injured);
        var footL = Foot(phase, duty, half, lift);
        var footR = Foot(phase + 0.5f, duty, half, liftR);
        if (fly > 0f)
        {
            // Off the ground the feet trail behind under the jetpack.
            footL = Vector2.Lerp(footL, new Vector2(-0.22f, 0.1f), fly);
            footR = Vector2.Lerp(footR, new Vector2(-0.32f, 0.18f), fly);
        }
        float reachY = p.LegLength * 0.995f;
        float standY = p.HipHeight - p.AnkleHeight;
        float hipY = MathF.Min(standY - 0.015f, MathF.Min(Reachable(footL, reachY), Reachable(footR, reachY)));
        float bob = move * (0.012f + 0.03f * run) * MathF.Cos(phase * MathF.Tau * 2f);
        hipY = MathF.Min(hipY, standY - 0.015f - MathF.Abs(bob));
        float hover = fly * (0.45f + 0.05f * MathF.Sin(t * 6f));
        pose.BodyOffset = new Vector3(0f, hipY - standY + hover, 0f);
        float parentPitch = body.X + pose[FigureBone.Hips].X;
        // Feet level with the ground; off it (swing, flight) they point down a little.
        Leg(p, pose, FigureBone.ThighL, FigureBone.ShinL, FigureBone.FootL, footL.X, footL.Y - hipY - hover, parentPitch, 40f * (footL.Y + fly * 0.3f));
        Leg(p, pose, FigureBone.ThighR, FigureBone.ShinR, FigureBone.FootR, footR.X, footR.Y - hipY - hover, parentPitch, 40f * (footR.Y + fly * 0.3f));

        // Layers on the arms.
        if (s.Carry > 0f) CarryArms(pose, MathX.Clamp01(s.Carry));
        if (s.Melee > 0f) Guard(pose, MathX.Clamp01(s.Melee));
        if (s.Minigun > 0f) HipGun(pose, MathX.Clamp01(s.Minigun));
        if (s.Aim > 0f) Aim(pose, MathX.Clamp01(s.Aim));
        if (injured > 0f) HoldSide(pose, injured * (1f - MathX.Clamp01(s.Aim + s.Minigun + s.Carry)));
        if (fly > 0f) FlyArms(pose, fly);
    }

    /// <summary>
    /// A foot's place relative to the hip at a cycle phase (x forward, y over the ground): in stance it
    /// moves back at exactly the body's speed, in swing it is lifted and brought forward.
    /// </summary>
    public static Vector2 Foot(float phase, float duty, float half, float lift)
    {
        phase -= MathF.Floor(phase);
        if (phase < duty)
            return new Vector2(half - 2f * half * (phase / duty), 0f);
        float s = (phase - duty) / (1f - duty);
        return new Vector2(-half + 2f * half * Smooth(0f, 1f, s), lift * MathF.Sin(s * MathF.PI));
    }

    // The highest the hip may be for a leg of that reach to touch the foot.
    private static float Reachable(Vector2 foot, float reach)
    {
        float dz = MathF.Min(MathF.Abs(foot.X), reach * 0.98f);
        return foot.Y + MathF.Sqrt(reach * reach - dz * dz);
    }

    /// <summary>
    /// Bends a leg so its ankle lands at (forward, up) from the hip joint, the knee pointing forward,
    /// and turns the foot to the given pitch in the world (0: flat).
    /// </summary>
    private static void Leg(FigureProportions p, FigurePose pose, FigureBone thigh, FigureBone shin, FigureBone foot, float dz, float dy, float parentPitch, float footPitch)
    {
        float a = p.Thigh, b = p.Shin;
        float d = MathF.Sqrt(dz * dz + dy * dy);
        d = Math.Clamp(d, 0.05f * (a + b), 0.999f * (a + b));
        float aim = MathF.Atan2(-dz, -dy);
        float cosA = Math.Clamp((a * a + d * d - b * b) / (2f * a * d), -1f, 1f);
        float cosK = Math.Clamp((a * a + b * b - d * d) / (2f * a * b), -1f, 1f);
        float thighWorld = aim - MathF.Acos(cosA);
        pose[thigh].X = thighWorld * Deg - parentPitch;
        pose[shin].X = (MathF.PI - MathF.Acos(cosK)) * Deg;
        pose[foot].X = footPitch - (thighWorld * Deg + pose[shin].X);
    }

    // ---- Layers ----

    private static void Mix(FigurePose pose, FigureBone bone, Vector3 target, float w)
    {
        ref var r = ref pose[bone];
        r += (target - r) * w;
    }

    private static void Aim(FigurePose pose, float w)
    {
        Mix(pose, FigureBone.UpperArmR, new Vector3(-84f, 0f, 4f), w);
        Mix(pose, FigureBone.ForearmR, new Vector3(-6f, 0f, 0f), w);
        Mix(pose, FigureBone.UpperArmL, new Vector3(-80f, 0f, 26f), w);
        Mix(pose, FigureBone.ForearmL, new Vector3(-20f, 0f, 0f), w);
    }

    private static void Recoil(FigurePose pose, float n)
    {
        float k = Smooth(0.2f, 0.27f, n) - Smooth(0.3f, 0.75f, n);
        pose[FigureBone.Chest].X -= 7f * k;
        pose[FigureBone.UpperArmR].X -= 12f * k;
        pose[FigureBone.UpperArmL].X -= 10f * k;
        pose[FigureBone.Head].X -= 4f * k;
    }

    private static void HipGun(FigurePose pose, float w)
    {
        Mix(pose, FigureBone.UpperArmR, new Vector3(-28f, 0f, 10f), w);
        Mix(pose, FigureBone.ForearmR, new Vector3(-62f, 0f, 0f), w);
        Mix(pose, FigureBone.UpperArmL, new Vector3(-36f, 0f, 22f), w);
        Mix(pose, FigureBone.ForearmL, new Vector3(-70f, 0f, 0f), w);
        pose[FigureBone.Chest].X -= 5f * w;
    }

    private static void CarryArms(FigurePose pose, float w)
    {
        Mix(pose, FigureBone.UpperArmL, new Vector3(-22f, 0f, 14f), w);
        Mix(pose, FigureBone.UpperArmR, new Vector3(-22f, 0f, -14f), w);
        Mix(pose, FigureBone.ForearmL, new Vector3(-118f, 0f, 0f), w);
        Mix(pose, FigureBone.ForearmR, new Vector3(-118f, 0f, 0f), w);
        pose[FigureBone.Chest].X += 9f * w;
        pose[FigureBone.Head].X -= 6f * w;
    }

    private static void Guard(FigurePose pose, float w)
    {
        Mix(pose, FigureBone.UpperArmL, new Vector3(-42f, 0f, 16f), w);
        Mix(pose, FigureBone.UpperArmR, new Vector3(-42f, 0f, -16f), w);
        Mix(pose, FigureBone.ForearmL, new Vector3(-105f, 0f, 0f), w);
        Mix(pose, FigureBone.ForearmR, new Vector3(-100f, 0f, 0f), w);
    }

    private static void HoldSide(FigurePose pose, float w)
    {
        Mix(pose, FigureBone.UpperArmL, new Vector3(-18f, 0f, 22f), w);
        Mix(pose, FigureBone.ForearmL, new Vector3(-85f, 0f, 0f), w);
    }

    private static void FlyArms(FigurePose pose, float w)
    {
        Mix(pose, FigureBone.UpperArmL, new Vector3(30f, 0f, -16f), w);
        Mix(pose, FigureBone.UpperArmR, new Vector3(30f, 0f, 16f), w);
        Mix(pose, FigureBone.ForearmL, new Vector3(-10f, 0f, 0f), w);
        Mix(pose, FigureBone.ForearmR, new Vector3(-10f, 0f, 0f), w);
        pose[FigureBone.Head].X -= 24f * w;
    }

    // ---- Actions ----

    private static void BothArms(FigurePose pose, float pitch, float forearm, float inward)
    {
        pose[FigureBone.UpperArmL] = new Vector3(pitch, 0f, inward);
        pose[FigureBone.UpperArmR] = new Vector3(pitch, 0f, -inward);
        pose[FigureBone.ForearmL].X = forearm;
        pose[FigureBone.ForearmR].X = forearm;
    }

    // Pickaxe over the head, down onto the ground at the "Dig" event (0.55), back up.
    private static void Dig(FigurePose pose, float n)
    {
        float up = Smooth(0f, 0.42f, n) - Smooth(0.45f, 0.55f, n);
        float down = Smooth(0.45f, 0.55f, n) - Smooth(0.62f, 1f, n);
        BothArms(pose, -60f - 105f * up + 10f * down, -25f - 20f * up + 15f * down, 16f);
        pose[FigureBone.Chest].X += -12f * up + 30f * down;
        pose[FigureBone.Head].X += 6f * up - 10f * down;
        pose[FigureBone.Body].X += 6f * down;
    }

    // One hand hammers, the other holds the piece; the blow lands at the "Hammer" event (0.42).
    private static void Hammer(FigurePose pose, float n)
    {
        float up = Smooth(0f, 0.32f, n) - Smooth(0.34f, 0.42f, n);
        float hit = Smooth(0.34f, 0.42f, n) - Smooth(0.5f, 1f, n);
        pose[FigureBone.UpperArmR] = new Vector3(-45f - 80f * up + 8f * hit, 0f, 6f);
        pose[FigureBone.ForearmR].X = -40f - 55f * up + 20f * hit;
        pose[FigureBone.UpperArmL] = new Vector3(-38f, 0f, 14f);
        pose[FigureBone.ForearmL].X = -58f;
        pose[FigureBone.Chest].X += 12f + 6f * hit;
        pose[FigureBone.Head].X += 14f;
    }

    private static void Phone(FigurePose pose, float n, float t)
    {
        float w = Smooth(0f, 0.1f, n) - Smooth(0.9f, 1f, n);
        Mix(pose, FigureBone.UpperArmR, new Vector3(-22f, 0f, 38f), w);
        Mix(pose, FigureBone.ForearmR, new Vector3(-150f, 0f, 0f), w);
        Mix(pose, FigureBone.HandR, new Vector3(0f, 0f, -20f), w);
        Mix(pose, FigureBone.UpperArmL, new Vector3(-8f, 0f, -28f), w);
        Mix(pose, FigureBone.ForearmL, new Vector3(-75f, 0f, 0f), w);
        pose[FigureBone.Head].Z -= 10f * w;
        pose[FigureBone.Head].X += w * 6f * MathF.Sin(t * 3.4f);
        pose[FigureBone.Head].Y += w * 10f * MathF.Sin(t * 0.8f);
    }

    // The right fist goes out at the "MeleeHit" event (0.25).
    private static void Punch(FigurePose pose, float n)
    {
        Guard(pose, 1f);
        float wind = Smooth(0f, 0.14f, n) - Smooth(0.16f, 0.25f, n);
        float hit = Smooth(0.16f, 0.25f, n) - Smooth(0.35f, 0.85f, n);
        pose[FigureBone.UpperArmR] += new Vector3(20f * wind - 50f * hit, 0f, 10f * hit);
        pose[FigureBone.ForearmR].X += -20f * wind + 95f * hit;
        pose[FigureBone.Chest].Y += -18f * wind + 26f * hit;
        pose[FigureBone.Body].X += 6f * hit;
    }

    private static void Flinch(FigurePose pose, float n)
    {
        float k = Smooth(0f, 0.2f, n) - Smooth(0.3f, 1f, n);
        pose[FigureBone.Chest].X -= 16f * k;
        pose[FigureBone.Head].X -= 22f * k;
        pose[FigureBone.UpperArmL] += new Vector3(-20f * k, 0f, -22f * k);
        pose[FigureBone.UpperArmR] += new Vector3(-20f * k, 0f, 22f * k);
        pose.BodyOffset.Z -= 0.06f * k;
    }

    private static void HitReact(FigurePose pose, float n)
    {
        float k = Smooth(0f, 0.12f, n) - Smooth(0.2f, 1f, n);
        pose[FigureBone.Head].X -= 38f * k;
        pose[FigureBone.Chest].X -= 18f * k;
        pose[FigureBone.UpperArmL].X += 30f * k;
        pose[FigureBone.UpperArmR].X += 34f * k;
        pose.BodyOffset.Z -= 0.1f * k;
    }

    // Both arms up, then down across whatever is in front: "Hit" at 0.45.
    private static void ZombieSwipe(FigurePose pose, float n)
    {
        float up = Smooth(0f, 0.36f, n) - Smooth(0.38f, 0.45f, n);
        float down = Smooth(0.38f, 0.45f, n) - Smooth(0.55f, 1f, n);
        var rest = pose[FigureBone.UpperArmL].X;
        BothArms(pose, rest + (-150f - rest) * up + (-30f - rest) * down, -15f - 25f * up, 12f);
        pose[FigureBone.Chest].X += -14f * up + 24f * down;
        pose[FigureBone.Head].X += 10f * down;
        pose.BodyOffset.Z += 0.18f * down;
    }

    private static void Roar(FigurePose pose, float n, float t)
    {
        float w = Smooth(0f, 0.16f, n) - Smooth(0.85f, 1f, n);
        float shake = w * Smooth(0.18f, 0.22f, n) * MathF.Sin(t * 60f);
        Mix(pose, FigureBone.UpperArmL, new Vector3(-40f, 0f, -72f), w);
        Mix(pose, FigureBone.UpperArmR, new Vector3(-40f, 0f, 72f), w);
        Mix(pose, FigureBone.ForearmL, new Vector3(-50f, 0f, 0f), w);
        Mix(pose, FigureBone.ForearmR, new Vector3(-50f, 0f, 0f), w);
        pose[FigureBone.Chest].X -= 22f * w;
        pose[FigureBone.Head].X -= 30f * w + 3f * shake;
        pose[FigureBone.Head].Z += 2f * shake;
        pose[FigureBone.Body].X -= 6f * w;
    }

    // One fist over the head and down: "Hit" at 0.55 of the clip.
    private static void Smash(FigurePose pose, float n)
    {
        float up = Smooth(0f, 0.36f, n) - Smooth(0.38f, 0.4f, n);
        float down = Smooth(0.36f, 0.4f, n) - Smooth(0.5f, 1f, n);
        pose[FigureBone.UpperArmR] = new Vector3(-30f - 145f * up + 0f * down, 0f, 12f);
        pose[FigureBone.ForearmR].X = -30f - 20f * up;
        pose[FigureBone.Chest].X += -14f * up + 30f * down;
        pose[FigureBone.Chest].Y += -18f * up + 16f * down;
    }

    // Both fists on the ground: the shock ("Hit") at 0.85 s of the 2 s clip.
    private static void Slam(FigureProportions p, FigurePose pose, float n)
    {
        float up = Smooth(0f, 0.3f, n) - Smooth(0.33f, 0.42f, n);
        float down = Smooth(0.33f, 0.42f, n) - Smooth(0.6f, 1f, n);
        BothArms(pose, -20f - 150f * up - 40f * down, -20f - 10f * up, 10f);
        pose[FigureBone.Chest].X += -20f * up + 48f * down;
        pose[FigureBone.Head].X += -16f * up - 20f * down;
        pose.BodyOffset.Y -= 0.12f * p.LegLength * down;
    }

    private static void Stagger(FigurePose pose, float n)
    {
        float k = Smooth(0f, 0.3f, n);
        pose[FigureBone.Head].X -= 20f * (k - Smooth(0.3f, 0.6f, n));
    }

    /// <summary>Knees give, then the body tips over onto its back (or its face) and lies.</summary>
    private static void Fall(FigureProportions p, FigurePose pose, float k, bool backward, float t)
    {
        float buckle = Smooth(0f, 0.3f, k);
        float tip = Smooth(0.2f, 0.85f, k);
        float settle = Smooth(0.85f, 1f, k);
        float dir = backward ? -1f : 1f;
        float lying = p.HipHeight - LyingHeight(p);
        // Landing, the body bounces up a touch and settles.
        pose[FigureBone.Body].X = dir * 90f * tip;
        pose.BodyOffset = new Vector3(0f, -0.18f * p.LegLength * buckle * (1f - tip) - lying * tip + 0.06f * (settle - settle * settle) * 4f, -dir * 0.1f * tip);
        pose[FigureBone.ThighL].X = -35f * buckle * (1f - tip) - 8f * tip;
        pose[FigureBone.ThighR].X = -30f * buckle * (1f - tip) + 6f * tip;
        pose[FigureBone.ShinL].X = 60f * buckle * (1f - tip) + 10f * tip;
        pose[FigureBone.ShinR].X = 55f * buckle * (1f - tip);
        pose[FigureBone.ThighL].Z = -8f * tip;
        pose[FigureBone.ThighR].Z = 10f * tip;
        float arms = backward ? -70f : -172f;
        pose[FigureBone.UpperArmL] = new Vector3(arms * tip, 0f, -30f - 25f * tip);
        pose[FigureBone.UpperArmR] = new Vector3(arms * tip * 0.8f, 0f, 30f + 30f * tip);
        pose[FigureBone.ForearmL].X = -20f * tip;
        pose[FigureBone.ForearmR].X = -35f * tip;
        // On the back the chin drops to the chest, which keeps the back of the head (and a hat) off the ground.
        pose[FigureBone.Head].X = backward ? 20f * tip : 0f;
        pose[FigureBone.Head].Y = (backward ? 10f : 25f) * tip;
        KeepLegsAboveGround(p, pose);
        // The chest still breathes a little while a fallen person waits for help.
        if (backward) pose[FigureBone.Chest].X = 1.2f * MathF.Sin(t * 2.4f) * tip;
    }

    /// <summary>From lying on the back to sitting up, knees in, and up onto the feet.</summary>
    private static void Rise(FigureProportions p, FigurePose pose, float n)
    {
        float sit = Smooth(0f, 0.35f, n);
        float tuck = Smooth(0.3f, 0.6f, n);
        float stand = Smooth(0.55f, 1f, n);
        float lying = p.HipHeight - LyingHeight(p);
        pose[FigureBone.Body].X = -90f * (1f - sit) + 25f * sit * (1f - stand);
        pose[FigureBone.Chest].X = 20f * sit * (1f - stand);
        pose.BodyOffset = new Vector3(0f, -lying * (1f - stand), 0.1f * (1f - sit));
        float thigh = -(10f + 80f * tuck) * (1f - stand);
        float shin = (10f + 120f * tuck) * (1f - stand);
        pose[FigureBone.ThighL].X = thigh;
        pose[FigureBone.ThighR].X = thigh * 0.9f;
        pose[FigureBone.ShinL].X = shin;
        pose[FigureBone.ShinR].X = shin * 0.9f;
        KeepLegsAboveGround(p, pose);
        float push = sit * (1f - stand);
        pose[FigureBone.UpperArmL] = new Vector3(20f * push, 0f, -25f * push);
        pose[FigureBone.UpperArmR] = new Vector3(20f * push, 0f, 25f * push);
        pose[FigureBone.Head].X = 10f * (1f - sit);
    }

    // A broom held low in both hands, swept side to side with the shoulders.
    private static void Sweep(FigurePose pose, float n)
    {
        float side = MathF.Sin(n * MathF.Tau);
        BothArms(pose, -38f, -30f, 18f);
        pose[FigureBone.UpperArmL].Y += 12f * side;
        pose[FigureBone.UpperArmR].Y += 12f * side;
        pose[FigureBone.Chest].Y += 22f * side;
        pose[FigureBone.Chest].X += 14f;
        pose[FigureBone.Head].X += 12f;
    }

    // Both hands busy at bench height, in turn, the head bent over the work.
    private static void Tinker(FigurePose pose, float n)
    {
        float a = MathF.Sin(n * MathF.Tau * 2f), b = MathF.Sin(n * MathF.Tau * 2f + 1.9f);
        pose[FigureBone.UpperArmL] = new Vector3(-42f + 6f * a, 0f, 14f);
        pose[FigureBone.UpperArmR] = new Vector3(-42f + 6f * b, 0f, -14f);
        pose[FigureBone.ForearmL].X = -55f - 10f * a;
        pose[FigureBone.ForearmR].X = -55f - 10f * b;
        pose[FigureBone.Chest].X += 10f;
        pose[FigureBone.Head].X += 16f + 3f * MathF.Sin(n * MathF.Tau);
    }

    private static void Sit(FigureProportions p, FigurePose pose, float t)
    {
        const float seat = 0.46f;
        pose.BodyOffset = new Vector3(0f, seat - p.HipHeight, 0.05f);
        pose[FigureBone.Body].X = -6f;
        pose[FigureBone.Chest].X = 4f + 1.5f * MathF.Sin(t * MathF.Tau / 3.6f);
        pose[FigureBone.ThighL] = new Vector3(-84f, 0f, -4f);
        pose[FigureBone.ThighR] = new Vector3(-84f, 0f, 4f);
        pose[FigureBone.ShinL].X = 86f;
        pose[FigureBone.ShinR].X = 86f;
        pose[FigureBone.UpperArmL] = new Vector3(-22f, 0f, 8f);
        pose[FigureBone.UpperArmR] = new Vector3(-22f, 0f, -8f);
        pose[FigureBone.ForearmL].X = -48f;
        pose[FigureBone.ForearmR].X = -48f;
        pose[FigureBone.Head].X = 4f + 3f * MathF.Sin(t * 0.7f);
    }

    private static void Sleep(FigureProportions p, FigurePose pose, float t)
    {
        float lying = p.HipHeight - LyingHeight(p);
        pose.BodyOffset = new Vector3(0f, -lying, 0f);
        pose[FigureBone.Body].X = -90f;
        pose[FigureBone.Chest].X = 2f * MathF.Sin(t * MathF.Tau / 4f);
        pose[FigureBone.UpperArmL] = new Vector3(-28f, 0f, 14f);
        pose[FigureBone.UpperArmR] = new Vector3(-28f, 0f, -14f);
        pose[FigureBone.ForearmL].X = -105f;
        pose[FigureBone.ForearmR].X = -100f;
        pose[FigureBone.Head].X = 20f;
        pose[FigureBone.Head].Y = 10f;
        pose[FigureBone.ThighR].Z = 4f;
        pose[FigureBone.ThighL].Z = -4f;
    }

    // How high the hips lie off the ground on the back or the front: the head and its hat rest on it.
    private static float LyingHeight(FigureProportions p) => MathF.Max(p.ChestDepth * 0.5f, p.HeadSize * 0.64f);

    /// <summary>
    /// Lifts the body just enough that no knee or sole of a falling, lying or rising figure sinks
    /// into the ground (the legs are straight lines in the side view, which is all a fall needs).
    /// </summary>
    private static void KeepLegsAboveGround(FigureProportions p, FigurePose pose)
    {
        float body = pose[FigureBone.Body].X + pose[FigureBone.Hips].X;
        float hip = p.HipHeight + pose.BodyOffset.Y;
        float lowest = float.MaxValue;
        for (int side = 0; side < 2; side++)
        {
            float t1 = (body + pose[side == 0 ? FigureBone.ThighL : FigureBone.ThighR].X) * MathX.Deg2Rad;
            float t2 = t1 + pose[side == 0 ? FigureBone.ShinL : FigureBone.ShinR].X * MathX.Deg2Rad;
            float knee = hip - p.Thigh * MathF.Cos(t1);
            float ankle = knee - p.Shin * MathF.Cos(t2);
            lowest = MathF.Min(lowest, knee - p.LegThickness * 0.5f);
            // The shoe's four edges in the side view: heel and toe, sole and top, turned with the foot.
            float t3 = t2 + pose[side == 0 ? FigureBone.FootL : FigureBone.FootR].X * MathX.Deg2Rad;
            var (sin, cos) = MathF.SinCos(t3);
            float lt = p.LegThickness, shoe = MathF.Max(0.1f, p.AnkleHeight + 0.04f);
            for (int c = 0; c < 4; c++)
            {
                float y = (c & 1) == 0 ? -p.AnkleHeight : -p.AnkleHeight + shoe;
                float z = lt * 0.28f + ((c & 2) == 0 ? -0.8f : 0.8f) * lt;
                lowest = MathF.Min(lowest, ankle + y * cos - z * sin);
            }
        }
        if (lowest < 0f) pose.BodyOffset.Y -= lowest;
    }

    // ---- Ladders ----

    /// <summary>Hands over hands and knees up in turn, facing the rungs; w blends in from standing.</summary>
    private static void Climb(FigureProportions p, FigurePose pose, float phase, float w)
    {
        float c = MathF.Cos(phase * MathF.Tau);
        var arms = new Vector3(-150f, 0f, 0f);
        Mix(pose, FigureBone.UpperArmL, arms + new Vector3(18f * c, 0f, 8f), w);
        Mix(pose, FigureBone.UpperArmR, arms + new Vector3(-18f * c, 0f, -8f), w);
        Mix(pose, FigureBone.ForearmL, new Vector3(-30f - 15f * c, 0f, 0f), w);
        Mix(pose, FigureBone.ForearmR, new Vector3(-30f + 15f * c, 0f, 0f), w);
        Mix(pose, FigureBone.ThighL, new Vector3(-45f - 30f * c, 0f, 0f), w);
        Mix(pose, FigureBone.ThighR, new Vector3(-45f + 30f * c, 0f, 0f), w);
        Mix(pose, FigureBone.ShinL, new Vector3(70f + 30f * c, 0f, 0f), w);
        Mix(pose, FigureBone.ShinR, new Vector3(70f - 30f * c, 0f, 0f), w);
        Mix(pose, FigureBone.Head, new Vector3(-18f, 0f, 0f), w);
        pose.BodyOffset += new Vector3(0f, -0.12f * p.LegLength, 0f) * w;
    }

    private static void ClimbOff(FigureProportions p, FigurePose pose, in FigureMotionState s, float k, bool up)
    {
        // k runs 0→1 over the part of the clip the game waits for; then the figure walks on.
        var walk = s_walk;
        Locomotion(p, FigureStyle.Human, s, walk);
        Climb(p, pose, s.ClimbPhase, 1f);
        if (up)
        {
            // Over the top: lean in and step up before straightening.
            float over = Smooth(0f, 0.5f, k) - Smooth(0.5f, 1f, k);
            pose[FigureBone.Body].X += 25f * over;
        }
        s_climbing.CopyFrom(pose);
        pose.Blend(s_climbing, walk, k);
    }

    // Scratch poses for blends inside one motion; figures are posed on the main thread only.
    private static readonly FigurePose s_walk = new(), s_climbing = new();

    // ---- Helpers ----

    /// <summary>0 below a, 1 above b, a smooth step between (also for b &lt; a, where it falls).</summary>
    public static float Smooth(float a, float b, float x)
    {
        if (a == b) return x >= b ? 1f : 0f;
        float t = MathX.Clamp01((x - a) / (b - a));
        return t * t * (3f - 2f * t);
    }
}
