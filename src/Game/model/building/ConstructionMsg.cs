namespace Burrowkeeps.Game;

public static partial class Msg
{
    /// <summary>A building changed; <paramref name="started"/> only when a construction has just begun.</summary>
    public static void BuildingRefresh(BuildingInfo building, bool started) =>
        Send.SendMsg(SendType.BuildingRefresh, [building, started]);

    /// <summary>Workers reserved more of a building's resources; its resource panel redraws.</summary>
    public static void BuildingUIRefresh(BuildingInfo building) => Send.SendMsg(SendType.BuildingUIRefresh, [building]);

    /// <summary>A worker that has no view yet is to be placed in the scene.</summary>
    public static void SpawnNewWorker(HumanInfo human) => Send.SendMsg(SendType.SpawnNewWorker, [human]);
}
