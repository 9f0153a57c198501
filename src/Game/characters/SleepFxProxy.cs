/*
 * Moves, fades and scales the texts found among its direct children at Awake, all from one clock
 * that restarts on enable.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>Drifting Z's over a sleeper: each letter rises, sways and fades, then starts again below.</summary>
public sealed class SleepFxProxy : Behaviour
{
    public const float CYCLE = 2.4f;
    public const float RISE = 1.1f;

    private readonly List<WorldText> m_letters = new();
    private float m_time;

    protected override void Awake()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.GetComponent<WorldText>() is { } t) m_letters.Add(t);
    }

    protected override void OnEnable() => m_time = 0f;

    protected override void Update()
    {
        m_time += FrameTime.DeltaTime;
        int n = m_letters.Count;
        for (int i = 0; i < n; i++)
        {
            var letter = m_letters[i];
            // Offsetting by i / n spaces the letters evenly: three letters at time 0 stand at 0,
            // 1/3 and 2/3. Alpha is 0.5 at k 0.1, peaks at 1 at k 0.2 and is back to 0.5 at k 0.6.
            float k = (m_time / CYCLE + (float)i / n) % 1f;
            letter.Transform.LocalPosition = new Vector3(0.25f * MathF.Sin(k * MathF.Tau) + 0.15f * k, RISE * k, 0f);
            letter.Color = letter.Color.WithAlpha(k < 0.2f ? k / 0.2f : 1f - (k - 0.2f) / 0.8f);
            letter.FontSize = 0.32f + 0.22f * k;
        }
    }
}
