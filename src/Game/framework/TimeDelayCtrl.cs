namespace Burrowkeeps.Game;

/// <summary>Runs actions once after a delay of game time, counted by the frame clock rather than by a task.</summary>
public sealed class TimeDelayCtrl : SingletonComponent<TimeDelayCtrl>
{
    /// <summary>Every record ever made; idle ones are reused, so a steady stream of delays stops allocating.</summary>
    public readonly List<TimeDelayProxy> delayList = new();

    /// <summary>Runs the action once after <paramref name="time"/> seconds of game time; never inside this call.</summary>
    public void AddDelay(float time, Action action) => GetDelay().SetData(time, action);

    public TimeDelayProxy GetDelay()
    {
        for (int i = 0; i < delayList.Count; i++)
            if (delayList[i].IsIdle) return delayList[i];
        var record = new TimeDelayProxy();
        delayList.Add(record);
        return record;
    }

    /// <summary>Makes idle records up to <paramref name="count"/> at set-up, so the busiest moments of play add none.</summary>
    public void Reserve(int count)
    {
        if (delayList.Capacity < count) delayList.Capacity = count;
        while (delayList.Count < count) delayList.Add(new TimeDelayProxy());
    }

    public void StopDelay(TimeDelayProxy record) => record.Stop();

    protected override void Update()
    {
        // The count is read at every step: a delay added by an action is stepped in the same pass.
        for (int i = 0; i < delayList.Count; i++) delayList[i].m_Update();
    }
}
