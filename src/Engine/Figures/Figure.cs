using System.Numerics;

namespace Burrowkeeps.Engine.Figures;

/// <summary>
/// The root of a built figure: its kind, its look, the bone and socket transforms. The object tree is
/// root → "Rig" (the build's scale) → "Body" → "Hips" → … with one object per bone named after it and
/// the sockets as children of their bones ("HandTool", "BackWeapon", "CarryStack", "HeadTop").
/// </summary>
public sealed class Figure : Behaviour
{
    private readonly Transform[] _bones = new Transform[FigurePose.BoneCount];
    private readonly Vector3[] _restPositions = new Vector3[FigurePose.BoneCount];
    private readonly Transform[] _sockets = new Transform[4];

    public FigureKind Kind { get; private set; }
    public FigureLook Look { get; private set; } = FigureLook.Worker;
    public FigureProportions Proportions { get; private set; } = FigureProportions.Man;
    public FigureStyle Style => FigureMotions.StyleOf(Kind);

    /// <summary>The object that carries the build's scale; bones hang below it.</summary>
    public Transform Rig { get; private set; } = null!;

    public Transform Bone(FigureBone bone) => _bones[(int)bone];

    public Transform Socket(FigureSocket socket) => _sockets[(int)socket];

    /// <summary>Standing height in world units at the figure's own scale of 1.</summary>
    public float Height => Proportions.StandingHeight * Proportions.Scale;

    internal Vector3 RestPosition(FigureBone bone) => _restPositions[(int)bone];

    internal void Setup(FigureKind kind, FigureLook look, FigureProportions p, Transform rig, Transform[] bones, Transform[] sockets)
    {
        Kind = kind;
        Look = look;
        Proportions = p;
        Rig = rig;
        for (int i = 0; i < _bones.Length; i++)
        {
            _bones[i] = bones[i];
            _restPositions[i] = bones[i].LocalPosition;
        }
        for (int i = 0; i < _sockets.Length; i++) _sockets[i] = sockets[i];
    }

    /// <summary>Whether the carried-stack socket holds anything shown: the arms then hold the load.</summary>
    public bool IsCarrying
    {
        get
        {
            var s = _sockets[(int)FigureSocket.CarryStack];
            if (s is null) return false;
            var children = s.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].GameObject.ActiveSelf) return true;
            return false;
        }
    }

    /// <summary>Puts a pose on the bones.</summary>
    public void Apply(FigurePose pose)
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (b is null) continue;
            b.LocalRotation = MathX.FromEuler(pose.Rotations[i]);
        }
        var body = _bones[(int)FigureBone.Body];
        if (body is not null) body.LocalPosition = _restPositions[(int)FigureBone.Body] + pose.BodyOffset;
    }
}
