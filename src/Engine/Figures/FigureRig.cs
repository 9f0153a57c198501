using System.Numerics;

namespace Burrowkeeps.Engine.Figures;

/// <summary>What a figure is built as: its proportions, its clips and how it moves.</summary>
public enum FigureKind
{
    Man,
    Woman,
    Zombie,
    BigZombie,
    Boss,
}

/// <summary>
/// The bones of every figure. <see cref="Body"/> carries the whole body (bob, lean, falling over);
/// the rest hang from it: hips, chest and head, two arms of three bones, two legs of three (the feet
/// stay flat on the ground while the legs bend over them).
/// </summary>
public enum FigureBone
{
    Body,
    Hips,
    Chest,
    Head,
    UpperArmL,
    ForearmL,
    HandL,
    UpperArmR,
    ForearmR,
    HandR,
    ThighL,
    ShinL,
    ThighR,
    ShinR,
    FootL,
    FootR,
}

/// <summary>Empty objects on the bones that props hang from; they follow their bone.</summary>
public enum FigureSocket
{
    /// <summary>In the right hand, the tool's forward along the arm's reach.</summary>
    HandTool,

    /// <summary>Across the back: a holstered gun.</summary>
    BackWeapon,

    /// <summary>On the back above the shoulders: the carried stack of items.</summary>
    CarryStack,

    /// <summary>Just above the head: bars, bubbles, icons.</summary>
    HeadTop,
}

/// <summary>
/// Sizes of one kind of figure in world units, at rest (standing, arms down). The joints sit where the
/// bones meet; limb lengths run from a joint to the next. A human is 1.8 tall with a 0.45 head.
/// </summary>
public sealed record FigureProportions
{
    public float HipHeight { get; init; } = 0.82f;
    public float HipWidth { get; init; } = 0.40f;
    public float HipsHeight { get; init; } = 0.22f;
    public float ChestHeight { get; init; } = 0.42f;
    public float ChestWidth { get; init; } = 0.52f;
    public float ChestDepth { get; init; } = 0.32f;
    public float ShoulderWidth { get; init; } = 0.66f;
    public float HeadSize { get; init; } = 0.45f;
    public float UpperArm { get; init; } = 0.28f;
    public float Forearm { get; init; } = 0.24f;
    public float ArmThickness { get; init; } = 0.15f;
    public float HandSize { get; init; } = 0.15f;
    public float Thigh { get; init; } = 0.40f;
    public float Shin { get; init; } = 0.36f;
    public float LegThickness { get; init; } = 0.18f;
    public float LegSpacing { get; init; } = 0.11f;
    /// <summary>Height of the ankle over the sole: where the leg's reach ends.</summary>
    public float AnkleHeight { get; init; } = 0.06f;
    /// <summary>How far a zombie of this build stoops (1 the usual shamble, less for a heavy body).</summary>
    public float Hunch { get; init; } = 1f;
    /// <summary>Uniform size of the whole build (a big zombie is a bulked-up zombie, larger).</summary>
    public float Scale { get; init; } = 1f;

    public float ChestBase => HipsHeight * 0.5f;
    public float NeckHeight => ChestBase + ChestHeight;
    public float ShoulderHeight => NeckHeight - ArmThickness * 0.5f;
    public float LegLength => Thigh + Shin;
    /// <summary>Standing height (unscaled) from the sole to the top of the head.</summary>
    public float StandingHeight => HipHeight + NeckHeight + HeadSize;

    public static FigureProportions For(FigureKind kind) => kind switch
    {
        FigureKind.Woman => Woman,
        FigureKind.Zombie => Zombie,
        FigureKind.BigZombie => BigZombie,
        FigureKind.Boss => Boss,
        _ => Man,
    };

    public static readonly FigureProportions Man = new();

    public static readonly FigureProportions Woman = new()
    {
        HipWidth = 0.42f, ChestHeight = 0.40f, ChestWidth = 0.46f, ChestDepth = 0.30f, ShoulderWidth = 0.58f,
        HeadSize = 0.44f, UpperArm = 0.26f, Forearm = 0.23f, ArmThickness = 0.13f, HandSize = 0.13f,
        Thigh = 0.39f, Shin = 0.35f, LegThickness = 0.16f, HipHeight = 0.80f,
    };

    // Stands 1.8 like a worker, reads 1.7 once it hunches; longer arms reach out in front.
    public static readonly FigureProportions Zombie = new()
    {
        ChestWidth = 0.50f, ShoulderWidth = 0.64f, HeadSize = 0.43f, UpperArm = 0.31f, Forearm = 0.28f,
        ArmThickness = 0.14f, HandSize = 0.15f, LegThickness = 0.17f,
    };

    // The heavy variant: broad chest, thick limbs, 2.6 tall hunched.
    public static readonly FigureProportions BigZombie = new()
    {
        HipWidth = 0.48f, ChestHeight = 0.48f, ChestWidth = 0.66f, ChestDepth = 0.42f, ShoulderWidth = 0.86f,
        HeadSize = 0.40f, UpperArm = 0.32f, Forearm = 0.30f, ArmThickness = 0.21f, HandSize = 0.20f,
        Thigh = 0.38f, Shin = 0.34f, LegThickness = 0.23f, LegSpacing = 0.14f, HipHeight = 0.78f, Scale = 1.5f, Hunch = 0.55f,
    };

    // Twice a worker's height: hulking shoulders over short legs.
    public static readonly FigureProportions Boss = new()
    {
        HipWidth = 0.50f, HipsHeight = 0.24f, ChestHeight = 0.54f, ChestWidth = 0.74f, ChestDepth = 0.46f, ShoulderWidth = 0.98f,
        HeadSize = 0.38f, UpperArm = 0.34f, Forearm = 0.32f, ArmThickness = 0.24f, HandSize = 0.24f,
        Thigh = 0.38f, Shin = 0.34f, LegThickness = 0.26f, LegSpacing = 0.15f, HipHeight = 0.78f, Scale = 2.0f,
    };
}

/// <summary>
/// One pose of a figure: a local rotation per bone (Euler degrees, x pitch, y yaw, z roll) over its
/// rest pose, and how far the body is moved from its rest place. A limb that hangs down swings back
/// for a positive pitch and outward to the right for a positive roll.
/// </summary>
public sealed class FigurePose
{
    public const int BoneCount = 16;

    public readonly Vector3[] Rotations = new Vector3[BoneCount];
    public Vector3 BodyOffset;

    public ref Vector3 this[FigureBone bone] => ref Rotations[(int)bone];

    public void Clear()
    {
        Array.Clear(Rotations);
        BodyOffset = Vector3.Zero;
    }

    public void CopyFrom(FigurePose other)
    {
        Array.Copy(other.Rotations, Rotations, BoneCount);
        BodyOffset = other.BodyOffset;
    }

    /// <summary>This pose becomes a + (b - a) · t (t clamped to 0..1).</summary>
    public void Blend(FigurePose a, FigurePose b, float t)
    {
        t = MathX.Clamp01(t);
        for (int i = 0; i < BoneCount; i++) Rotations[i] = a.Rotations[i] + (b.Rotations[i] - a.Rotations[i]) * t;
        BodyOffset = a.BodyOffset + (b.BodyOffset - a.BodyOffset) * t;
    }

    /// <summary>Whether every number of the pose is finite.</summary>
    public bool IsFinite()
    {
        for (int i = 0; i < BoneCount; i++)
        {
            var r = Rotations[i];
            if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Z)) return false;
        }
        return float.IsFinite(BodyOffset.X) && float.IsFinite(BodyOffset.Y) && float.IsFinite(BodyOffset.Z);
    }
}
