using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Game;

namespace Burrowkeeps.Bench;

/// <summary>
/// A save in which every building of a world stands at its first level, every room is unlocked and
/// its reveal was shown, and the tutorial is passed: the fully built shelter.
/// </summary>
public static class BuiltWorldSave
{
    public static void Write(IKeyValueStore store, int worldID, string buildingTablePath, string roomTablePath)
    {
        foreach (var row in Rows(buildingTablePath))
        {
            // Level rows: BuildingID × 100 + level; the first row of each building sets level 1.
            if (!int.TryParse(row[0], out int index) || !int.TryParse(row[1], out int buildingID) || index % 100 != 1) continue;
            store.SetInt($"{worldID}_Building_{buildingID}_Level", 1);
        }
        foreach (var row in Rows(roomTablePath))
        {
            if (!int.TryParse(row[0], out int room)) continue;
            store.SetInt($"{worldID}_Room_{room}_RoomState", 2);
            store.SetInt($"{worldID}_Room_{room}_ShowUnlockWindow", 1);
        }
        store.SetInt(TutorialMgr.TUTORIAL_ID_KEY, 3);
        store.SetInt(WorldMgr.CUR_WORLD_ID_KEY, worldID);
    }

    private static IEnumerable<string[]> Rows(string path)
    {
        var lines = File.ReadAllLines(path);
        for (int i = 2; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            yield return lines[i].Split('\t');
        }
    }
}
