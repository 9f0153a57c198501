/*
 * Keeps the current level and the highest unlocked level, each written to the local save and
 * announced on the message bus when set. Init has to run first, since until then both read 1
 * whatever the save holds. The changing methods all go through the two property setters, so no
 * change skips the save or the message.
 */
namespace Burrowkeeps.Game;

/// <summary>Level counters (current and highest unlocked).</summary>
public sealed class LevelMgr : Singleton<LevelMgr>
{
    public const string CURRENT_LEVEL = "CurrentLevel";
    public const string MAX_UNLOCKED_LEVEL = "MaxUnlockedLevel";

    private int m_currentLevel = 1;
    private int m_maxUnlockedLevel = 1;

    public void Init()
    {
        m_currentLevel = LocalSave.GetInt(CURRENT_LEVEL, 1);
        m_maxUnlockedLevel = LocalSave.GetInt(MAX_UNLOCKED_LEVEL, 1);
    }

    public void Clear() { }

    public int CurrentLevel
    {
        get => m_currentLevel;
        set
        {
            m_currentLevel = value;
            LocalSave.SetInt(CURRENT_LEVEL, value);
            Msg.CurrentLevelChange(value);
        }
    }

    public int MaxUnlockedLevel
    {
        get => m_maxUnlockedLevel;
        set
        {
            m_maxUnlockedLevel = value;
            LocalSave.SetInt(MAX_UNLOCKED_LEVEL, value);
            Msg.MaxUnlockedLevelChange(value);
        }
    }

    public void SetCurrentLevel(int level) => CurrentLevel = level;

    public void SetMaxUnlockedLevel(int level) => MaxUnlockedLevel = level;

    public void UnlockLevel(int level)
    {
        // Only raises the mark: with 5 unlocked, unlocking 3 stores and announces nothing.
        if (level > MaxUnlockedLevel) MaxUnlockedLevel = level;
    }

    public bool IsLevelUnlocked(int level) => MaxUnlockedLevel >= level;

    public void NextLevel()
    {
        CurrentLevel = CurrentLevel + 1;
        // Going from 4 to 5 with 4 unlocked also unlocks 5; going from 2 to 3 leaves the mark at
        // 4.
        if (MaxUnlockedLevel < CurrentLevel) MaxUnlockedLevel = CurrentLevel;
    }

    public void CompleteLevel(int level)
    {
        // Other levels are ignored, so reporting level 4 twice advances to 5 only once.
        if (level == CurrentLevel) NextLevel();
    }

    public void ResetLevels()
    {
        CurrentLevel = 1;
        MaxUnlockedLevel = 1;
    }
}
