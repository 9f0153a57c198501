namespace Burrowkeeps.Game;

public static partial class Msg
{
    /// <summary>[BoostType, long seconds left (negative once over), float multiple].</summary>
    public static void BoostTime(BoostType type, long secondsLeft, float multiple) =>
        Send.SendMsg(SendType.BoostTime, [type, secondsLeft, multiple]);

    /// <summary>[TaskType]: the counter of that kind has changed; its tasks re-check their condition.</summary>
    public static void TaskValueChange(TaskType type) => Send.SendMsg(SendType.TaskValueChange, [type]);
}
