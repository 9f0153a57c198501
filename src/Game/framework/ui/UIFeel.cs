using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// A pressed button sinks: it scales to 0.92 and darkens while held and springs back in 0.12 s of
/// real time, so the feel is the same while the game is paused or sped up.
/// </summary>
public sealed class PressFeel : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float PressedScale = 0.92f;
    public const float SpringTime = 0.12f;

    private Tween? m_tween;
    private Button? m_button;

    protected override void Awake() => m_button = GetComponent<Button>();

    public void OnPointerDown(PointerEventData e)
    {
        if (m_button is not null && !m_button.IsInteractable) return;
        To(PressedScale, Ease.OutQuad);
    }

    public void OnPointerUp(PointerEventData e) => To(1f, Ease.OutBack);

    public void OnPointerExit(PointerEventData e) => To(1f, Ease.OutBack);

    private void To(float scale, Ease ease)
    {
        m_tween?.Kill();
        if (Transform.LocalScale.X == scale) { m_tween = null; return; }
        m_tween = Transform.DoScale(scale, SpringTime).SetEase(ease).SetUpdate(true);
    }

    protected override void OnDisable()
    {
        m_tween?.Kill();
        m_tween = null;
        Transform.LocalScale = Vector3.One;
    }
}

/// <summary>A gentle endless motion for attention marks: a pulse (hint dots) or a bob (the airdrop crate).</summary>
public sealed class IdleMotion : Behaviour
{
    public enum Kind { Pulse, Bob }

    public Kind kind;
    public float period = 1.1f;
    public float amount = 0.12f;
    private float m_time;
    private Vector3 m_base;
    private bool m_hasBase;

    protected override void OnEnable()
    {
        m_time = 0f;
        if (!m_hasBase) { m_base = Transform.LocalPosition; m_hasBase = true; }
    }

    protected override void Update()
    {
        m_time += FrameTime.UnscaledDeltaTime;
        float s = MathF.Sin(m_time / period * MathF.Tau);
        if (kind == Kind.Pulse) Transform.LocalScale = new Vector3(1f + amount * (0.5f + 0.5f * s));
        else Transform.LocalPosition = m_base + new Vector3(0, amount * s, 0);
    }
}
