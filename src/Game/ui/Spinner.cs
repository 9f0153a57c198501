using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>Turns its object steadily on real time: the "working on it" wheel, or a model on its podium.</summary>
public sealed class Spinner : Behaviour
{
    public enum Axis { Z, Y }

    public Axis axis = Axis.Z;
    public float degreesPerSecond = -270f;
    private float m_angle;

    protected override void Update()
    {
        m_angle = (m_angle + degreesPerSecond * FrameTime.UnscaledDeltaTime) % 360f;
        Transform.LocalEulerAngles = axis == Axis.Z ? new Vector3(0f, 0f, m_angle) : new Vector3(0f, m_angle, 0f);
    }
}
