using System.Numerics;

namespace Burrowkeeps.Engine.Figures;

/// <summary>
/// Builds figure objects: the bone tree of the kind with its chunky parts, the sockets, an
/// <see cref="Animator"/> on the kind's shared controller and the <see cref="FigureAnimator"/> that
/// poses it. The parts' meshes are shared by every figure of a kind, so a crowd draws in a few
/// instanced batches.
/// </summary>
public static class FigureBuilder
{
    /// <summary>The name a kind's model object gets unless the caller names it.</summary>
    public static string DefaultName(FigureKind kind) => kind switch
    {
        FigureKind.Woman => "FemaleChar",
        FigureKind.Zombie => "Zombie",
        FigureKind.BigZombie => "Zombie_ex",
        FigureKind.Boss => "bossZombie",
        _ => "MaleChar",
    };

    public static string SocketName(FigureSocket socket) => socket switch
    {
        FigureSocket.HandTool => "HandTool",
        FigureSocket.BackWeapon => "BackWeapon",
        FigureSocket.CarryStack => "CarryStack",
        _ => "HeadTop",
    };

    /// <summary>
    /// A new figure of a kind in a look (the kind's usual look when null), at the scene root.
    /// <paramref name="size"/> scales the build (for a holder that scales its model, pass the inverse
    /// to keep the art direction's heights).
    /// </summary>
    public static Figure Build(FigureKind kind, FigureLook? look = null, string? name = null, float size = 1f)
    {
        look ??= FigureLook.DefaultFor(kind);
        var p = FigureProportions.For(kind);
        if (!float.IsFinite(size) || size <= 0f) size = 1f;
        var root = new GameObject(name ?? DefaultName(kind));
        var rig = Child("Rig", root.Transform, Vector3.Zero);
        rig.LocalScale = new Vector3(p.Scale * size);

        var bones = new Transform[FigurePose.BoneCount];
        var body = bones[(int)FigureBone.Body] = Child("Body", rig, new Vector3(0f, p.HipHeight, 0f));
        var hips = bones[(int)FigureBone.Hips] = Child("Hips", body, Vector3.Zero);
        var chest = bones[(int)FigureBone.Chest] = Child("Chest", hips, new Vector3(0f, p.ChestBase, 0f));
        bones[(int)FigureBone.Head] = Child("Head", chest, new Vector3(0f, p.ChestHeight, 0f));
        float shoulderX = p.ShoulderWidth * 0.5f - p.ArmThickness * 0.5f;
        float shoulderY = p.ChestHeight - p.ArmThickness * 0.6f;
        for (int side = 0; side < 2; side++)
        {
            float sx = side == 0 ? -1f : 1f;
            int o = side * 3;
            var upper = bones[(int)FigureBone.UpperArmL + o] = Child(side == 0 ? "UpperArmL" : "UpperArmR", chest, new Vector3(sx * shoulderX, shoulderY, 0f));
            var fore = bones[(int)FigureBone.ForearmL + o] = Child(side == 0 ? "ForearmL" : "ForearmR", upper, new Vector3(0f, -p.UpperArm, 0f));
            bones[(int)FigureBone.HandL + o] = Child(side == 0 ? "HandL" : "HandR", fore, new Vector3(0f, -p.Forearm, 0f));
            int l = side * 2;
            var thigh = bones[(int)FigureBone.ThighL + l] = Child(side == 0 ? "ThighL" : "ThighR", hips, new Vector3(sx * p.LegSpacing, 0f, 0f));
            var shin = bones[(int)FigureBone.ShinL + l] = Child(side == 0 ? "ShinL" : "ShinR", thigh, new Vector3(0f, -p.Thigh, 0f));
            bones[(int)FigureBone.FootL + side] = Child(side == 0 ? "FootL" : "FootR", shin, new Vector3(0f, -p.Shin, 0f));
        }

        var sockets = new Transform[4];
        var hand = Child(SocketName(FigureSocket.HandTool), bones[(int)FigureBone.HandR], new Vector3(0f, -p.HandSize * 0.45f, 0.02f));
        // A tool's forward runs out of the fist along the forearm, so an aimed arm aims the gun.
        hand.LocalRotation = MathX.AngleAxis(90f, Vector3.UnitX);
        sockets[(int)FigureSocket.HandTool] = hand;
        var back = Child(SocketName(FigureSocket.BackWeapon), chest, new Vector3(0f, p.ChestHeight * 0.55f, -(p.ChestDepth * 0.5f + 0.07f)));
        // Slung across the back, muzzle up over the left shoulder.
        back.LocalRotation = MathX.AngleAxis(35f, Vector3.UnitZ) * MathX.AngleAxis(-90f, Vector3.UnitX);
        sockets[(int)FigureSocket.BackWeapon] = back;
        sockets[(int)FigureSocket.CarryStack] = Child(SocketName(FigureSocket.CarryStack), chest,
            new Vector3(0f, p.ChestHeight * 0.45f, -(p.ChestDepth * 0.5f + 0.46f)));
        sockets[(int)FigureSocket.HeadTop] = Child(SocketName(FigureSocket.HeadTop), bones[(int)FigureBone.Head], new Vector3(0f, p.HeadSize + 0.15f, 0f));

        var figure = root.AddComponent<Figure>();
        figure.Setup(kind, look, p, rig, bones, sockets);
        FigureParts.Add(figure);
        var animator = root.AddComponent<Animator>();
        animator.Controller = FigureControllers.For(kind);
        var figureAnimator = root.AddComponent<FigureAnimator>();
        figureAnimator.UnitsPerSpeed = FigureMotions.StyleOf(kind) == FigureStyle.Human ? 2.5f : 2f;
        figureAnimator.Step(0f);
        return figure;
    }

    private static Transform Child(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }
}
