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
    private readonly Vector3[] _appliedRotations = new Vector3[FigurePose.BoneCount];
    private Vector3 _appliedOffset;
    private bool _applied;

    public FigureKind Kind { get; private set; }
    public FigureLook Look { get; private set; } = FigureLook.Worker;
    public FigureProportions Proportions { get; private set; } = FigureProportions.Man;
    public FigureStyle Style => FigureMotions.StyleOf(Kind);

    /// <summary>The object that carries the build's scale; bones hang below it.</summary>
    public Transform Rig { get; private set; } = null!;

    public Transform Bone(FigureBone bone) => _bones[(int)bone];

    public Transform Socket(FigureSocket socket) => _sockets[(int)socket];

    /// <summary>Standing height in world units at the figure's own scale of 1.</summary>
    public float Height => Proportions.StandingHeight * (Rig?.LocalScale.Y ?? Proportions.Scale);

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

    /// <summary>
    /// Puts a pose on the bones. Bones already in that pose are left alone, and the body's subtree
    /// (every bone hangs below it) is told of the change once rather than once a bone.
    /// </summary>
    public void Apply(FigurePose pose)
    {
        var body = _bones[(int)FigureBone.Body];
        if (body is null) return;
        bool changed = false;
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            var r = pose.Rotations[i];
            bool moved = i == (int)FigureBone.Body && (!_applied || pose.BodyOffset != _appliedOffset);
            if (b is null || (_applied && r == _appliedRotations[i] && !moved)) continue;
            _appliedRotations[i] = r;
            var position = i == (int)FigureBone.Body ? _restPositions[i] + pose.BodyOffset : b.LocalPosition;
            b.SetLocalQuietly(position, Rotation(r));
            changed = true;
        }
        _appliedOffset = pose.BodyOffset;
        _applied = true;
        if (changed) body.MarkSubtreeChanged();
    }

    // Most limbs only swing about x: one half-angle instead of three.
    private static Quaternion Rotation(Vector3 euler)
    {
        if (euler.Y == 0f && euler.Z == 0f)
        {
            var (sin, cos) = MathF.SinCos(euler.X * (MathX.Deg2Rad * 0.5f));
            return new Quaternion(sin, 0f, 0f, cos);
        }
        return MathX.FromEuler(euler);
    }
}
