namespace Burrowkeeps.Game;

/// <summary>Score of the run and the best score; the best score is also the task counter of its kind.</summary>
public sealed class ScoreMgr : Singleton<ScoreMgr>
{
    private int m_score;
    private int m_bestScore;

    public void Init() => m_bestScore = LocalSave.GetInt(TaskType.BestScore, 0);

    public void Clear() { }

    public int Score
    {
        get => m_score;
        set
        {
            var old = m_score;
            m_score = value;
            if (value > m_bestScore) BestScore = value;
            Msg.ScoreChange(value - old, value);
        }
    }

    public int BestScore
    {
        get => m_bestScore;
        set
        {
            m_bestScore = value;
            LocalSave.SetInt(TaskType.BestScore, value);
            Msg.TaskValueChange(TaskType.BestScore);
        }
    }
}
