namespace Burrowkeeps.Game;

public static partial class Msg
{
    /// <summary>A building changed; <paramref name="started"/> only when a construction has just begun.</summary>
    public static void BuildingRefresh(BuildingInfo building, bool started) =>
        Send.SendLent(SendType.BuildingRefresh, building, Boxed.Of(started));

    /// <summary>Workers reserved more of a building's resources; its resource panel redraws.</summary>
    public static void BuildingUIRefresh(BuildingInfo building) => Send.SendLent(SendType.BuildingUIRefresh, building);

    /// <summary>A worker that has no view yet is to be placed in the scene.</summary>
    public static void SpawnNewWorker(HumanInfo human) => Send.SendMsg(SendType.SpawnNewWorker, [human]);
}
