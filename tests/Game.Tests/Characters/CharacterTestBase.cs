using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Burrowkeeps.Game.Tests.World;

namespace Burrowkeeps.Game.Tests.Characters;

/// <summary>
/// The shipped world 100 on screen with its baked graph (two floors joined by a ladder, the bus door),
/// rooms 100 to 300 built (house seats, garage, bedroom beds with a treatment bed), four residents
/// and the human view manager with the real trees.
/// </summary>
public abstract class CharacterTestBase : WorldTestBase
{
    protected static readonly int[] BuiltRooms = [100, 200, 300];

    protected HumanViewMgr Mgr = null!;

    protected void StartResidents(int residents = 4, bool build = true, Action? beforeStart = null)
    {
        if (build)
        {
            foreach (int room in BuiltRooms)
            {
                Store.SetInt($"100_Room_{room}_RoomState", 2);
                Store.SetInt($"100_Room_{room}_ShowUnlockWindow", 1);
                for (int b = room + 1; b <= room + 6; b++) Store.SetInt($"100_Building_{b}_Level", 1);
            }
        }
        for (int i = 0; i < residents; i++) Store.SetInt($"100_Normal_{i}_HumanID", 101 + i);
        Store.SetInt("100_Normal_HumanCount", residents);
        Store.SetInt("100_Normal_HumanCapacity", Math.Max(4, residents));
        Store.SetInt(TutorialMgr.TUTORIAL_ID_KEY, 3);
        beforeStart?.Invoke();
        StartWorld(shipped: true);
        Mgr = ObjectPool.Instance.Get("Human", "HumanViewMgr")!.GetComponent<HumanViewMgr>()!;
        Mgr.Init();
        Mgr.CreateHuman();
    }

    protected SurvivorView Resident(int i = 0) => Mgr.survivorViewList[i];

    protected void Frames(int n) => Loop.Run(n, Dt);

    protected bool Until(Func<bool> done, float seconds) => Loop.RunUntil(done, (int)(seconds * 60f), Dt);

    protected static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
