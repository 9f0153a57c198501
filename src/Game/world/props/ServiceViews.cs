using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// The props, vehicles and machines of the shelter world come with their own work; until then each
// class answers the calls the world, room and building views make of it, and does nothing more.



/// <summary>One guard of the scrap area.</summary>
public sealed class ScrapWorkerView : Behaviour
{
    public void RefreshData() { }
}

/// <summary>The scrap yard with its wrecks, guards and tap target.</summary>
public sealed class ScrapAreaView : Behaviour
{
    public readonly List<ScrapWorkerView> scrapWorkerList = new();

    public void Init() { }
    public void Clear() { }
    public void Refresh() { }
    public void SetUse(bool inUse) { }
    public void CheckScrapWorkerShow() { }
    public void SpawnScrapWorker() { }
    public void AddWorker(WorkerView worker) { }
    public void RemoveWorker(WorkerView worker) { }
    public System.Collections.IEnumerator ScrapWorkerGuide() { yield break; }
}
