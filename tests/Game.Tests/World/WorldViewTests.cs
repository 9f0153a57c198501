/*
 * Starts a test world and checks what the world view makes of it: the floor cover, the moved
 * resource piles, a world change in progress, a base built from a cut-down template and the points
 * that path queries return. World tables, rooms and the current world id go in before StartWorld,
 * which reads them. A test then acts through World or a sent message and reads the resulting
 * state. Templates and the navigation graph are static, so a test that swaps them has to prepare
 * or restore them itself.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.World;

/// <summary>The world view: floor cover, defence shift, world changes, a broken base, path queries.</summary>
public class WorldViewTests : WorldTestBase
{
    /// <summary>
    /// Puts six rooms on layers 0 to 5 with id (layer + 1) * 100, the pattern ReachLayer counts on.
    /// The world id is stored before the start so that the start picks it up.
    /// </summary>
    private void SixLayers(int world)
    {
        Worlds("100|World A|1|201", "300|World C|3|201");
        Rooms(Room(100, layer: 0), Room(200, layer: 1), Room(300, layer: 2), Room(400, layer: 3), Room(500, layer: 4), Room(600, layer: 5));
        Store.SetInt(WorldMgr.CUR_WORLD_ID_KEY, world);
        StartWorld(rooms: false);
    }

    private static void ReachLayer(int layer)
    {
        var group = RoomMgr.Instance.GetRoomGroup(WorldMgr.Instance.CurWorldID);
        for (int i = 1; i <= 6; i++) group.GetRoomInfo(i * 100)!.RoomState = i - 1 <= layer ? RoomState.Unlock : RoomState.Lock;
        // The loop leaves room 100 open for layer 0, so it is locked again here: 0 means nothing
        // dug, while 2 leaves rooms 100, 200 and 300 open.
        if (layer == 0) group.GetRoomInfo(100)!.RoomState = RoomState.Lock;
    }

    /// <summary>
    /// The cover sinks 6 per layer: layer 2 gives -12, layer 5 gives -30 and hides it. The material
    /// number is layer + 1; world 300 has its own name at layer 0 but the common one at layer 2.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0f, true, "floor_cover_1")]
    [InlineData(0, 300, 0f, true, "floor_cover_1_world_3")]
    [InlineData(2, 300, -12f, true, "floor_cover_3")]
    [InlineData(5, 100, -30f, false, "floor_cover_6")]
    public void FloorCover_SinksBelowTheDeepestDugLayer_WithItsMaterial(int layer, int world, float y, bool shown, string material)
    {
        SixLayers(world);
        ReachLayer(layer);
        World.SetData(true);
        var cover = World.meshCover!;
        Assert.Equal(y, cover.Transform.Position.Y, 3);
        Assert.Equal(shown, cover.GameObject.ActiveSelf);
        Assert.Equal(material, cover.SharedMaterial.Name);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void FloorCover_KeepsOneSharedMaterialPerName_AndARoomChangeWithinTheLayerTouchesNothing()
    {
        SixLayers(100);
        ReachLayer(1);
        World.SetData(false);
        var layer1 = World.meshCover!.SharedMaterial;
        // Room 200 lies on layer 1, already the deepest open one, so this unlock must not swap the
        // material.
        Msg.RoomUnlock(200);
        Assert.Same(layer1, World.meshCover.SharedMaterial);
        ReachLayer(2);
        World.SetData(false);
        Assert.NotSame(layer1, World.meshCover.SharedMaterial);
        ReachLayer(1);
        World.SetData(false);
        Assert.Same(layer1, World.meshCover.SharedMaterial);
    }

    [Fact]
    public void DefenceShift_OpenTwiceThenClose_RestoresThePilesAndTheirCuts_AndAWorldChangeCloses()
    {
        StartWorld(rooms: false);
        var res = World.GetBaseChild("Res")!;
        var home = res.LocalPosition;
        var cut = res.GameObject.GetComponentsInChildren<NavCut>(true)[0];
        // One cut starts disabled, so closing has to bring back each cut's earlier state; enabling
        // them both would fail below.
        cut.Enabled = false;
        var other = res.GameObject.GetComponentsInChildren<NavCut>(true)[1];
        World.SetZombieHordeDefenseEnv(true);
        // The second open must neither add the offset again nor take the shifted place for home,
        // or the close would leave the piles 8.5 off.
        World.SetZombieHordeDefenseEnv(true);
        Assert.Equal(home + new Vector3(8.5f, 0, 1f), res.LocalPosition);
        Assert.False(other.Enabled);
        World.SetZombieHordeDefenseEnv(false);
        Assert.Equal(home, res.LocalPosition);
        Assert.False(cut.Enabled);
        Assert.True(other.Enabled);

        World.SetZombieHordeDefenseEnv(true);
        Send.SendMsg(SendType.WorldChange);
        Assert.Equal(home, res.LocalPosition);
        Assert.True(other.Enabled);
    }

    [Fact]
    public void ASecondWorldChange_StopsTheFirst_AndTheWaitEndsWithTheLatest()
    {
        StartWorld(rooms: false);
        var wait = CoDelegator.Coroutine(World.ChangeWorld());
        var first = World.coChangeWorld!;
        Loop.Step(Dt);
        Send.SendMsg(SendType.WorldChange);
        Assert.False(first.IsRunning);
        var second = World.coChangeWorld!;
        Assert.True(second.IsRunning);
        // The waiter started with the first change but must outlast it, ending only once the
        // second is done.
        Assert.True(wait.IsRunning);
        Assert.True(Loop.RunUntil(() => !wait.IsRunning, 20, Dt));
        Assert.False(second.IsRunning);
        var sceneries = World.Transform.Children.Count(c => c.GameObject.ActiveSelf && c.GameObject.Name.StartsWith(WorldViewMgr.SCENERY_PREFIX));
        Assert.Equal(1, sceneries);
    }

    [Fact]
    public void AMissingBaseChild_IsOneErrorNamingIt_AndTheRestIsBuilt()
    {
        // The asset loader registers the real templates when it is first made; make it first.
        _ = LocalAssetMgr.Instance;
        // This base has only Res, Drone and Tutorial, so the lookups of other children fail while
        // the pile and the drone can still be built.
        Resources.RegisterTemplate(WorldTemplates.Folder + WorldViewMgr.BASE_ENV, root =>
        {
            var res = root.AddChild("Res");
            RoomTemplates.Pile(res, WorldResType.Metal, Vector3.Zero);
            root.AddChild("Drone");
            root.AddChild("Tutorial");
        });
        try
        {
            StartWorld(rooms: false);
            Assert.Single(World.worldResViewList);
            Assert.NotNull(World.droneView);
            Assert.Null(World.mineView);
            Assert.Equal(1, Logs.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("no child mine;")));
            Assert.Equal(1, Logs.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("no child ScrapArea;")));
            Assert.Equal(6, Errors);
        }
        finally
        {
            // The template registry outlives the test, so the real base goes back even when an
            // assertion fails.
            WorldTemplates.Register();
        }
    }

    // ---- Path queries on two floors that do not meet ----

    private static void TwoAreas()
    {
        // The floors start 20 apart and are 10 wide, which leaves a gap no path crosses. The
        // objects only feed the bake and can go once the graph is loaded.
        var root = new GameObject("fixture");
        WorldNav.Floor(root.AddChild("a"), new Vector3(0, 0, 0), new Vector3(10, 0, 10));
        WorldNav.Floor(root.AddChild("b"), new Vector3(20, 0, 0), new Vector3(10, 0, 10));
        Assert.True(NavGraph.Active.LoadGraphs(NavBaker.Bake(root, new NavBakeSettings { AgentRadius = 0f })));
        EngineObject.DestroyImmediate(root);
    }

    [Fact]
    public void ClosestReachable_StaysInTheCallersArea_AndFallsBackToItsInputs()
    {
        StartWorld(rooms: false);
        NavGraph.Active.Clear();
        var cur = new Vector3(1, 0, 1);
        // With an empty graph the query hands back the caller's own position.
        Assert.Equal(cur, World.GetClosestReachable(cur, new Vector3(20, 0, 0), 0f));

        TwoAreas();
        var p = World.GetClosestReachable(cur, new Vector3(20, 0, 0), 0f);
        // The target is on the other floor, so the answer is the edge of the caller's floor, at x
        // = 5.
        Assert.InRange(p.X, 4f, 5.01f);
        // Equal positions: the nearest reachable point to the target, whatever the offset.
        Assert.Equal(World.GetClosestReachable(cur, cur, 0f), World.GetClosestReachable(cur, cur, 7f));
        // Straight above: the near-side walk is not tried.
        var above = new Vector3(1, 6, 1.05f);
        Assert.Equal(World.GetClosestReachable(above, cur, 0f), World.GetClosestReachableOnNearSide(above, cur, 1f, 4f, 0.5f));
        var near = World.GetClosestReachableOnNearSide(new Vector3(-4, 0, 0), new Vector3(2, 0, 0), 1f, 3f, 0.5f);
        Assert.True(near.X < 2f);
    }
}
