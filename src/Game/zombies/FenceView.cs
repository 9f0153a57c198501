using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>One segment of the wall round the base: hit points, and broken at 0.</summary>
public partial class FenceView : Behaviour
{
    public const int DEFAULT_MAX_HP = 200;

    public int m_maxHp = DEFAULT_MAX_HP;
    public int m_curHp = DEFAULT_MAX_HP;

    public int CurHp => m_curHp;
    public int MaxHp => m_maxHp;
    public bool IsBroken => m_curHp <= 0;

    public void Hurt(int damage)
    {
        if (damage <= 0 || IsBroken) return;
        SetHp(m_curHp - damage);
    }

    public void SetHp(int hp) => m_curHp = Math.Clamp(hp, 0, m_maxHp);
}
