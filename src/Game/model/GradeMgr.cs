namespace Burrowkeeps.Game;

/// <summary>Player grade and experience; experience starts from zero on every run.</summary>
public sealed class GradeMgr : Singleton<GradeMgr>
{
    public const int DefaultMaxExp = 100;
    public const int GradeMaxExp = 100;
    public const string GRADE = "Grade";

    private int m_curGrade = 1;
    private int m_maxExp;
    private int m_curExp;

    public void Init()
    {
        m_curGrade = LocalSave.GetInt(GRADE, 1);
        MaxExpCalculation();
        m_curExp = 0;
    }

    public void Clear() { }

    public int MaxExp => m_maxExp;

    public int CurGrade
    {
        get => m_curGrade;
        set
        {
            var old = m_curGrade;
            m_curGrade = value;
            LocalSave.SetInt(GRADE, value);
            MaxExpCalculation();
            Msg.GradeChange(value - old, value);
        }
    }

    /// <summary>Reaching the maximum raises the grade by one and keeps the rest (one grade per set at most).</summary>
    public int CurExp
    {
        get => m_curExp;
        set
        {
            var max = m_maxExp;
            var old = m_curExp;
            m_curExp = value;
            if (value >= max)
            {
                m_curExp = value - max;
                CurGrade = m_curGrade + 1;
            }
            Msg.ExpChange(value - old, m_curExp, m_maxExp);
        }
    }

    public void MaxExpCalculation() => m_maxExp = m_curGrade * GradeMaxExp + DefaultMaxExp;

    public void OnExpAdd(object[] args) => CurExp = CurExp + (int)args[0];
}
