using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// A path along the spline of its node, shared by cars, conveyors and interaction points: a
/// follower placed at a distance or percent gives the path's position and orientation there.
/// </summary>
public sealed class SplinePathProxy : Behaviour
{
    public const string FOLLOWER_NAME = "SplineFollower";

    public bool isForward = true;
    public float totalLength;

    private Spline? m_spline;
    private SplineFollower? m_follower;
    private SplineSample result;

    public Spline? Spline => m_spline;

    public void Init()
    {
        m_spline = GetComponent<Spline>();
        if (m_follower is null)
        {
            // The follower lives on its own child and only reports its pose: one on the spline's own
            // node would drag the path along with it.
            var child = Transform.Find(FOLLOWER_NAME)?.GameObject ?? GameObject.AddChild(FOLLOWER_NAME);
            m_follower = child.AddMissingComponent<SplineFollower>();
            m_follower.ApplyPose = false;
        }
        m_follower.Spline = m_spline;
        if (m_spline is null)
        {
            totalLength = 0f;
            return;
        }
        m_spline.RebuildImmediate();
        totalLength = m_spline.CalculateLength(0.0, 1.0);
    }

    /// <summary>Which way along the path it is walked; the pose faces that way.</summary>
    public void SetDirection(bool forward)
    {
        isForward = forward;
        if (m_follower is not null) m_follower.Direction = forward ? SplineDirection.Forward : SplineDirection.Backward;
    }

    public Vector3 GetPosWithDistance(float distance, out Vector3 euler, out float percent)
    {
        float d = Math.Clamp(float.IsNaN(distance) ? 0f : distance, 0f, MathF.Max(0f, totalLength));
        percent = totalLength > 0f ? MathX.Clamp01(d / totalLength) : 0f;
        return Pose(d, out euler);
    }

    public Vector3 GetPosWithPercent(float percent, out Vector3 euler) => Pose(MathX.Clamp01(percent) * totalLength, out euler);

    public float GetFollowerDistance(float percent) => m_spline?.CalculateLength(0.0, MathX.Clamp01(percent)) ?? 0f;

    public void SetFollowerDistance(float distance) => m_follower?.SetDistance(distance);

    public void SetPoint(Transform node, float percent)
    {
        node.Position = GetPosWithPercent(percent, out var euler);
        node.EulerAngles = euler;
    }

    public void SetPoint(Transform node, float distance, out float percent)
    {
        node.Position = GetPosWithDistance(distance, out var euler, out percent);
        node.EulerAngles = euler;
    }

    public Vector3 GetClosePoint(Vector3 position, out float percent)
    {
        if (m_spline is null)
        {
            percent = 0f;
            return Transform.Position;
        }
        m_spline.Project(position, ref result, 0.0, 1.0, 4);
        percent = (float)result.Percent;
        return result.Position;
    }

    private Vector3 Pose(float distance, out Vector3 euler)
    {
        if (m_follower is null || m_spline is null)
        {
            euler = Transform.EulerAngles;
            return Transform.Position;
        }
        m_follower.SetDistance(distance);
        var pose = m_follower.Result;
        euler = MathX.ToEuler(pose.Rotation);
        return pose.Position;
    }
}
