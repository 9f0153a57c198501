/*
 * Adds two saved timestamps to a room, one for the car and one for the last survivor taken in.
 * Both are loaded on construction and written through on every set. Nothing counts down: the
 * waiting time is worked out from the current time at each query, so it also runs while the game
 * is closed. The Set methods stamp the current time and thereby restart the wait.
 */
namespace Burrowkeeps.Game;

/// <summary>The garage: a room with the car's cool-down between expeditions and the survivor cool-down.</summary>
public sealed class GarageInfo : RoomInfo
{
    public const string CAR_START_CD_TIME_KEY = "CarStartCDTime";
    public const string LAST_GET_HUMAN_TIME_KEY = "LastGetHumanTime";

    public readonly int CoolDownTime = 180;
    public readonly int GetHumanCDTime = 600;

    private long m_carStartCDTime;
    private long m_lastGetHumanTime;

    public GarageInfo(RoomGroup group, RefRoom refRoom) : base(group, refRoom)
    {
        SavedValue.TryGetLong(GetSaveKey(CAR_START_CD_TIME_KEY), out m_carStartCDTime);
        SavedValue.TryGetLong(GetSaveKey(LAST_GET_HUMAN_TIME_KEY), out m_lastGetHumanTime);
    }

    public long CarStartCDTime
    {
        get => m_carStartCDTime;
        set
        {
            m_carStartCDTime = value;
            LocalSave.SetLong(GetSaveKey(CAR_START_CD_TIME_KEY), value);
        }
    }

    public long LastGetHumanTime
    {
        get => m_lastGetHumanTime;
        set
        {
            m_lastGetHumanTime = value;
            LocalSave.SetLong(GetSaveKey(LAST_GET_HUMAN_TIME_KEY), value);
        }
    }

    public override void ChangeState(RoomState state) => base.ChangeState(state);

    /// <summary>Seconds left of the car's cool-down (0 or less: the car may leave), in 64-bit time.</summary>
    public int GetCarCDTime()
    {
        // The boost is cut to whole seconds and added, so a negative value shortens the wait.
        long fix = (long)(int)BuildingMgr.Instance.GetBoostValue(BuildBoostType.CarFixCD);
        // With a start of 1000, a boost of -60 and the time at 1050, 180 - 60 + 1000 - 1050 leaves
        // 70 seconds.
        long left = CoolDownTime + fix + m_carStartCDTime - TimeMgr.GetTimeStamp(true);
        // Clamping keeps a far-off timestamp from wrapping round to the opposite sign in the cast.
        return (int)Math.Clamp(left, int.MinValue, int.MaxValue);
    }

    public void SetCarStartCDTime() => CarStartCDTime = TimeMgr.GetTimeStamp(true);

    /// <summary>
    /// A stamp of 0 means no survivor was taken yet and passes at once. After a stamp of 1000 the
    /// answer is false at 1599 and true from 1600; the car's boost plays no part.
    /// </summary>
    public bool CanGetHuman() => m_lastGetHumanTime == 0 || TimeMgr.GetTimeStamp(true) - m_lastGetHumanTime >= GetHumanCDTime;

    public void SetGetHumanTime() => LastGetHumanTime = TimeMgr.GetTimeStamp(true);
}
