using System.Globalization;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

public enum TaskState
{
    Doing = 0,
    Complete = 1,
}

/// <summary>
/// Tasks: goals on named counters (the key of a counter is its <see cref="TaskType"/> name). A task
/// completes once for good when its counter reaches the condition.
/// </summary>
public sealed class TaskMgr : Singleton<TaskMgr>
{
    public readonly List<TaskInfo> taskInfoList = new();

    public void Init()
    {
        InitList();
        Send.RegisterMsg(SendType.TaskValueChange, OnTaskValueChange);
    }

    public void Clear() => Send.UnregisterMsg(SendType.TaskValueChange, OnTaskValueChange);

    private void InitList()
    {
        taskInfoList.Clear();
        foreach (var row in RefTask.cacheMap.Values) taskInfoList.Add(new TaskInfo(row));
    }

    public TaskInfo? GetTaskInfo(int taskId)
    {
        foreach (var info in taskInfoList)
            if (info.refTask.TaskId == taskId) return info;
        return null;
    }

    public bool TaskHasComplete(int taskId)
    {
        var info = GetTaskInfo(taskId);
        if (info is null)
        {
            Log.Error("taskinfo is null:" + taskId.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        return info.taskState == TaskState.Complete;
    }

    /// <summary>Writes the counter of the kind and lets its tasks re-check.</summary>
    public void TaskValueChange(TaskType taskType, int value)
    {
        LocalSave.SetInt(taskType, value);
        Msg.TaskValueChange(taskType);
    }

    public void OnTaskValueChange(object[] args)
    {
        if (args.Length == 0 || args[0] is not TaskType type) return;
        foreach (var info in taskInfoList)
            if (info.refTask.TaskType == type) info.Refresh();
    }
}

public sealed class TaskInfo
{
    public const string TASK_COMPLETE = "TaskComplete";

    public readonly RefTask refTask;
    public TaskState taskState;
    private int m_curValue;

    public TaskInfo(RefTask row)
    {
        refTask = row;
        Refresh();
    }

    private string CompleteKey => TASK_COMPLETE + refTask.TaskId.ToString(CultureInfo.InvariantCulture);

    public void Refresh()
    {
        taskState = LocalSave.GetBool(CompleteKey) ? TaskState.Complete : TaskState.Doing;
        CurValue = LocalSave.GetInt(refTask.TaskType, 0);
    }

    /// <summary>Kept in memory only: the counter itself is stored by its owner.</summary>
    public int CurValue
    {
        get => m_curValue;
        set
        {
            var wasDoing = taskState == TaskState.Doing;
            m_curValue = value;
            if (wasDoing && value >= refTask.Condition) CompleteTask();
        }
    }

    public void CompleteTask()
    {
        LocalSave.SetBool(CompleteKey, true);
        Refresh();
        Msg.TaskComplete(refTask.TaskId);
    }
}
