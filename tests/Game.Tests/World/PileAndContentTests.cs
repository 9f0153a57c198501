/*
 * Runs resource piles, single items, dig pieces and the mine through small staged scenes, then
 * checks that the shipped templates, materials and navigation graph hold what the views look up by
 * path. Pile tests start from the Pile helper, which prepares the model and stock before the view
 * is built. Time passes only through Loop.Step and Loop.Run, so tweens, landings and expiry are
 * checked by counting steps of Dt. Content tests load a template through Make and look for child
 * paths, counts and components, mostly with the missing path as the failure message. The last test
 * bakes the graph afresh and compares it byte for byte with the shipped one.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.World;

/// <summary>Piles and items, and the shipped templates and graph that the views look things up in.</summary>
public class PileAndContentTests : WorldTestBase
{
    /// <summary>
    /// The stock is written before the view is constructed. Tests read resViewList straight after
    /// this call, with no step in between, so the view has to fill itself from the count it finds
    /// at construction.
    /// </summary>
    private WorldResView Pile(WorldResType type, int count)
    {
        StartModel();
        var info = WorldMgr.Instance.GetResInfo(type)!;
        info.ResCount = count;
        var go = RoomTemplates.Pile(new GameObject("piles"), type, Vector3.Zero);
        // A graphics card pile lays its items on named children instead of the counted layout. The
        // six points, point_0 to point_5, must hang under "resource" before the view is
        // constructed, or it would have none to collect.
        if (type == WorldResType.GraphicsCard)
            for (int i = 0; i < 6; i++) go.Transform.Find("resource")!.GameObject.AddChild("point_" + i);
        return new WorldResView(go, type);
    }

    /// <summary>
    /// Shown items stop at twenty while the text keeps the real count, so 25 gives 20 items and
    /// "25". Zero still shows the bubble with "0". A negative count shows no items and hides the
    /// bubble, though the text is still written as "-1".
    /// </summary>
    [Theory]
    [InlineData(25, 20, true, "25")]
    [InlineData(3, 3, true, "3")]
    [InlineData(0, 0, true, "0")]
    [InlineData(-1, 0, false, "-1")]
    public void Pile_ShowsUpToTwentyItemsAndItsCount(int count, int shown, bool bubble, string text)
    {
        var pile = Pile(WorldResType.Metal, count);
        Assert.Equal(shown, pile.resViewList.Count);
        Assert.Equal(bubble, pile.dialogTr!.GameObject.ActiveSelf);
        Assert.Equal(text, pile.txtCount!.Value);
    }

    /// <summary>
    /// With 25 in stock only places 0 to 19 are filled, so the item handed out is none of those on
    /// show. It is a new one standing at layout place 20, just past the last. The stock drops to
    /// 24, still above the cap, and the twenty shown stay as they are.
    /// </summary>
    [Fact]
    public void Pile_TakingFromAStockAboveTheCap_MakesANewItemAndKeepsTheTwentyShown()
    {
        var pile = Pile(WorldResType.Metal, 25);
        var top = pile.resViewList[^1];
        var item = pile.GetResView()!;
        Assert.NotSame(top, item);
        Assert.Equal(pile.resLayoutProxy!.GetWorldPos(20), item.Transform.Position);
        Assert.Equal(24, pile.resInfo!.ResCount);
        Assert.Equal(20, pile.resViewList.Count);

        // Below the cap each unit has its own visible item, so the pile hands out the last one
        // itself and the list shrinks from 3 to 2. An empty pile gives null, which callers have to
        // expect.
        var small = Pile(WorldResType.Chip, 3);
        var third = small.resViewList[2];
        Assert.Same(third, small.GetResView());
        Assert.Equal(2, small.resViewList.Count);
        Assert.Null(Pile(WorldResType.Crystal, 0).GetResView());
    }

    /// <summary>
    /// The number of points is the limit here, not the cap of twenty: a stock of 10 shows 6 items.
    /// Item i is parented to point i, so the order of resPointList decides where each item stands.
    /// </summary>
    [Fact]
    public void GraphicsCardPile_PutsOneItemOnEachOfItsPoints()
    {
        var pile = Pile(WorldResType.GraphicsCard, 10);
        Assert.Equal(6, pile.resViewList.Count);
        for (int i = 0; i < 6; i++) Assert.Same(pile.resPointList[i], pile.resViewList[i].Transform.Parent);
    }

    /// <summary>
    /// The item goes back to the pool one step into its flight and comes out again as the same
    /// object. A tween left running would change the scale set on its new life, or call the old
    /// landing callback, within the 30 steps that follow.
    /// </summary>
    [Fact]
    public void ARecycledItem_IsNotPulledAboutByTheTweensOfItsLastLife()
    {
        var pile = Pile(WorldResType.Metal, 1);
        var item = pile.GetResView()!;
        // A flight also brings the scale back to one. Starting at 0.2 gives that scale tween real
        // work, so a leftover one would show against the 2 set after the item is reused.
        item.Transform.LocalScale = new Vector3(0.2f);
        bool landed = false;
        item.FlyToLocal(new Vector3(5, 0, 0), 2f, 0.25f, _ => landed = true);
        Loop.Step(Dt);
        item.Recycle();
        var again = pile.SpawnResView()!;
        Assert.Same(item, again);
        again.Transform.LocalScale = new Vector3(2f);
        Loop.Run(30, Dt);
        Assert.Equal(new Vector3(2f), again.Transform.LocalScale);
        Assert.False(landed);
    }

    /// <summary>
    /// The second flight begins five steps into the first and takes its place. Only the second
    /// landing may be reported, because a callback from the replaced flight would make its receiver
    /// handle the same item twice.
    /// </summary>
    [Fact]
    public void AFlightStartedOverARunningOne_LandsOnceAtTheNewEnd_AndTheNextFlightIsFresh()
    {
        var pile = Pile(WorldResType.Metal, 1);
        var item = pile.GetResView()!;
        var landings = new List<Vector3>();
        // Recording the position at the moment of the callback checks two things with one list:
        // how often a landing is reported, and that the item already stands at its end point when
        // it is.
        Action<ResView> land = r => landings.Add(r.Transform.LocalPosition);
        item.FlyToLocal(new Vector3(5, 0, 0), 2f, 0.25f, land);
        Loop.Run(5, Dt);
        item.FlyToLocal(new Vector3(0, 0, 5), 2f, 0.25f, land);
        Loop.Run(30, Dt);
        Assert.Equal([new Vector3(0, 0, 5)], landings);
        Assert.False(item.tweener.IsPlaying);

        // A flight after a finished one must start from clean state. It lands once more, making
        // two landings in all, and grows the item from half size back to exactly one.
        item.Transform.LocalScale = new Vector3(0.5f);
        item.FlyToLocal(new Vector3(1, 0, 1), 1f, 0.25f, land);
        Loop.Run(30, Dt);
        Assert.Equal(new Vector3(1, 0, 1), landings[^1]);
        Assert.Equal(2, landings.Count);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
    }

    /// <summary>
    /// Progress counts pieces taken away, starting from the front of the list. With three pieces,
    /// 0.7 gives 2.1, so two are gone and the third stays; 0.4 gives 1.2, so one is gone.
    /// </summary>
    [Fact]
    public void DigPieces_ShrinkAwayAndKeepTheirSizeForNextTime()
    {
        var block = new GameObject("dig");
        var root = block.AddChild("Root");
        // A scale of 2 instead of 1 shows that the proxy puts back each piece's own size after
        // shrinking it, and not a fixed size of one.
        for (int i = 0; i < 3; i++) root.AddChild("piece_" + i).Transform.LocalScale = new Vector3(2f);
        var proxy = block.AddComponent<BuildPiecesProxy>();
        // This switch turns progress round, so that pieces disappear as it rises instead of
        // appearing. It is set before Init here, so the proxy is prepared in that mode.
        proxy.isDisable = true;
        proxy.Init();
        proxy.SetProgress(0.7f, true, null);
        Loop.Run(30, Dt);
        var pieces = proxy.pieceList;
        Assert.Equal([false, false, true], pieces.Select(p => p.GameObject.ActiveSelf));
        Assert.All(pieces, p => Assert.Equal(new Vector3(2f), p.LocalScale));

        // Showing the piece again by hand stands for the block's next use. The second shrink must
        // start from the full size and restore it again, or pieces would come back smaller each
        // time.
        pieces[0].GameObject.SetActive(true);
        proxy.SetProgress(0.4f, true, null);
        Loop.Run(30, Dt);
        Assert.False(pieces[0].GameObject.ActiveSelf);
        Assert.Equal(new Vector3(2f), pieces[0].LocalScale);
    }

    /// <summary>
    /// The item is still on its way after AddResView, so the stock stays at 2 and becomes 3 only on
    /// landing. The item must also leave addList then, so that it is not taken for one still in
    /// flight.
    /// </summary>
    [Fact]
    public void ADeliveryIntoThePile_CountsWhenItLands()
    {
        var pile = Pile(WorldResType.Metal, 2);
        var item = pile.SpawnResView()!;
        pile.AddResView(item, true);
        Assert.Equal(2, pile.resInfo!.ResCount);
        Loop.Run(30, Dt);
        Assert.Equal(3, pile.resInfo.ResCount);
        Assert.Empty(pile.addList);
    }

    /// <summary>
    /// Three points serve the first three workers in list order. The fourth finds no free point and
    /// shares one picked at random, so the test has to steer that pick before it can say which
    /// point becomes free.
    /// </summary>
    [Fact]
    public void Mine_GivesFreePointsInOrder_SharesOneAtRandomWhenFull_AndAFreedPointGoesToTheNext()
    {
        var mineGo = new GameObject("mine");
        mineGo.AddChild("mine");
        var points = mineGo.AddChild("WorkPoint");
        for (int i = 0; i < 3; i++) points.AddChild("p" + i).Transform.Position = new Vector3(i, 0, 0);
        var mine = mineGo.AddComponent<MineView>();
        mine.Init();
        var workers = Enumerable.Range(0, 5).Select(i => new GameObject("w" + i).AddComponent<WorkerView>()).ToArray();
        for (int i = 0; i < 4; i++) mine.AddMiningWorker(workers[i]);
        for (int i = 0; i < 3; i++) Assert.Same(mine.workPointList[i], mine.miningWorkerDic[workers[i]]);
        // The fourth shares a point; a seed where it is not the first point frees that one when its worker leaves.
        GameRandom.Seed(3);
        // The fourth worker was placed before the seed was set, so it is taken off and placed
        // again under the known random sequence.
        mine.RemoveMiningWorker(workers[3]);
        // Draws again until the shared point is not the first one, which leaves worker 0 alone
        // there. The worker is removed before each new try, so it never holds two places at once.
        while (true)
        {
            mine.AddMiningWorker(workers[3]);
            if (!ReferenceEquals(mine.miningWorkerDic[workers[3]], mine.workPointList[0])) break;
            mine.RemoveMiningWorker(workers[3]);
        }
        // Worker 0 leaves the first point empty while the other two stay taken. The next worker
        // must get that free point and not a random share, and its entry position is then the
        // point's own place at the origin.
        mine.RemoveMiningWorker(workers[0]);
        mine.AddMiningWorker(workers[4]);
        Assert.Same(mine.workPointList[0], mine.miningWorkerDic[workers[4]]);
        Assert.Equal(new Vector3(0, 0, 0), mine.GetEnterPos(workers[4]));
    }

    /// <summary>
    /// Both items get a lifetime of five seconds, but PickUp cancels it for one of them. After 290
    /// steps the dropped item is still there; after 310 it has expired and gone back to the pool,
    /// ready for reuse.
    /// </summary>
    [Fact]
    public void ADroppedItem_ExpiresAfterItsTime_UnlessPickedUp()
    {
        var pile = Pile(WorldResType.Chip, 0);
        var dropped = pile.SpawnResView()!;
        dropped.Init(WorldResType.Chip, 5f);
        var kept = pile.SpawnResView()!;
        kept.Init(WorldResType.Chip, 5f);
        kept.PickUp();
        Loop.Run(290, Dt);
        Assert.True(dropped.GameObject.ActiveSelf);
        Loop.Run(20, Dt);
        Assert.False(dropped.GameObject.ActiveSelf);
        Assert.True(ObjectPool.Instance.IsPooled(dropped.GameObject));
        Assert.True(kept.GameObject.ActiveSelf);
    }

    // ---- The shipped content ----

    private static GameObject Make(string path) => Resources.Load<GameObjectTemplate>(path)!.Instantiate();

    /// <summary>
    /// The views find these parts by path text, so a child renamed in the template would still
    /// compile and only fail when the world is built. The message names the path that is missing.
    /// </summary>
    [Fact]
    public void BaseEnv_HasEveryPartTheWorldViewLooksUp()
    {
        _ = new GameObject("x");
        var env = Make(WorldTemplates.Folder + WorldViewMgr.BASE_ENV);
        foreach (var path in new[] { "floor_cover", "Res", "Drone", "Drone/drone/lv1", "Drone/drone/lv4", "Drone/droneGetResPoint", "mine/mine", "mine/WorkPoint",
                     "ResTruck", "ResTruck/Spline", "airdrop_pos", "bus/bus_baseDoor/DoorRoot", "Tutorial", "ScrapArea", "ScrapArea/ColliderClick" })
            Assert.True(env.Transform.Find(path) is not null, path);
        Assert.NotNull(env.Transform.Find("floor_cover")!.GameObject.GetComponent<MeshRenderer>());
        Assert.Equal(4, env.Transform.Find("mine/WorkPoint")!.ChildCount);
        Assert.Equal(6, env.Transform.Find("ScrapArea/points")!.ChildCount);
        Assert.Equal(3, env.Transform.Find("ScrapArea/ProtectPoint")!.ChildCount);
        var res = env.Transform.Find("Res")!;
        foreach (var type in new[] { "Metal", "Chip", "Crystal" })
        {
            var pile = res.Find("resourceRoot_" + type)!;
            foreach (var part in new[] { "getPoint", "resource", "dialog", "dialog/num" }) Assert.True(pile.Find(part) is not null, type + "/" + part);
            Assert.NotNull(pile.Find("dialog/num")!.GameObject.GetComponent<WorldText>());
        }
        // Passing true includes inactive children, so cuts that start switched off count as well.
        Assert.NotEmpty(res.GameObject.GetComponentsInChildren<NavCut>(true));
        var door = env.Transform.Find("bus/bus_baseDoor/DoorRoot")!;
        // The door's right axis has to point along positive Z; a dot product above 0.99 allows
        // about eight degrees of error. The graph test relies on this axis when it steps out of
        // the bus into the yard.
        Assert.True(Vector3.Dot(door.Right, Vector3.UnitZ) > 0.99f);
        Assert.Contains(door.GameObject.GetComponentsInChildren<BoxCollider>(), c => c.IsTrigger && c.GameObject.Layer == 2);
        // The door is a gap in the bus walked through, not a link.
        Assert.Null(door.GameObject.GetComponentInChildren<NavLink>());
    }

    /// <summary>
    /// The index is added to the scenery prefix to form the template name, so each of the three
    /// rows loads a different scenery and checks the same four paths.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(200)]
    [InlineData(300)]
    public void Scenery_HasItsDefencePoints(int index)
    {
        _ = new GameObject("x");
        var scenery = Make(WorldTemplates.Folder + WorldViewMgr.SCENERY_PREFIX + index);
        foreach (var path in new[] { "Defence", "Defence/SpawnPos", "Defence/CamPos", "Defence/LeavePos" })
            Assert.True(scenery.Transform.Find(path) is not null, path);
    }

    /// <summary>
    /// Compares the room templates with the data tables in both directions: what the tables name
    /// must exist, and slots must not collide by name. The shipped model is started first because
    /// the loops read their rows from the tables' cacheMap.
    /// </summary>
    [Fact]
    public void RoomsAndRoomTemplates_CarryEverySlotTheTablesName_WithoutTrapsForTheBinding()
    {
        StartShippedModel();
        var rooms = Make(RoomTemplates.Folder + RoomViewMgr.ROOMS);
        // Expected room slots on layers 0 to 3, seven in all. Each layer lies six units below the
        // one above, so Layer2 is at -12. Slots are counted by tag, which lets a layer hold other
        // children too.
        int[] slots = [2, 2, 2, 1];
        for (int n = 0; n < 4; n++)
        {
            var layer = rooms.Transform.Find("Layer" + n)!;
            Assert.Equal(-6f * n, layer.Position.Y);
            Assert.Equal(slots[n], layer.Children.Count(c => c.GameObject.Tag == RoomLayerView.ROOM_TAG));
        }
        foreach (var row in RefRoom.cacheMap.Values)
        {
            var room = Make(RoomTemplates.Folder + row.PrefabName);
            foreach (var part in new[] { "Lock", "Root", "Root/prop", "Center", "CleanRoot/cleanFX_1", "CleanRoot/InteractPoint" })
                Assert.True(room.Transform.Find(part) is not null, row.PrefabName + "/" + part);
            var root = room.Transform.Find("Root")!;
            // Views bind to slots by object name, so a name may occur once per room. Direct
            // children of "Root" and of "Root/prop" share this one set, because a repeat across
            // the two would be just as ambiguous as one within either.
            var names = new HashSet<string>();
            foreach (var child in root.Children.Concat(root.Find("prop")!.Children))
            {
                if (!RoomView.IsBuilding(child)) continue;
                Assert.True(names.Add(child.GameObject.Name), "a second slot named " + child.GameObject.Name);
                // Every direct child of a pieces slot's "Root" is a piece: no model or points there.
                if (child.GameObject.Tag == RoomViewMgr.BUILDING_PIECES_TAG)
                {
                    Assert.Null(child.Find("Root/model"));
                    Assert.Null(child.Find("Root/InteractPoints"));
                    Assert.NotNull(child.GameObject.GetComponent<BuildPiecesProxy>());
                }
            }
            // Keeps the room's rows that name a template and whose index ends in 01, such as
            // 10101. Rows without a template name have no slot to look for.
            var buildings = RefBuilding.cacheMap.Values.Where(b => b.RoomID == row.Index && !string.IsNullOrEmpty(b.PrefabName) && b.Index % 100 == 1);
            foreach (var b in buildings) Assert.True(names.Contains(b.PrefabName), row.PrefabName + " lacks a slot for " + b.PrefabName);
            // Dig rows carry no slot under "Root"; they are matched by number with the children of
            // "Lock" whose name contains "Dig". A room without dig rows must therefore have no
            // such child.
            int digs = RefBuilding.cacheMap.Values.Count(b => b.RoomID == row.Index && b.Name == "Dig");
            Assert.Equal(digs, room.Transform.Find("Lock")!.Children.Count(c => c.GameObject.Name.Contains("Dig")));
        }
        var house = Make(RoomTemplates.Folder + "Room_House");
        Assert.Equal(7, house.Transform.Find("WorkerPoint")!.ChildCount);
        var bedroom = Make(RoomTemplates.Folder + "Room_BedRoom");
        Assert.Equal(8, bedroom.Transform.Find("HumanPoint")!.ChildCount);
        var points = bedroom.GetComponentsInChildren<InteractPoint>(true);
        Assert.Equal(8, points.Count(p => p.IsPrivateBed));
        Assert.Contains(points, p => p.TreatInjured && p.flags == InteractCanUseFlags.Injured);
        Assert.NotNull(bedroom.Transform.Find("Root/ladder_1/Root/NodeLink")!.GameObject.GetComponent<NavLink>());
        Assert.NotNull(Make(RoomTemplates.Folder + "Room_Institute").Transform.Find("Root/prop/computer_2/model/icon")!.GameObject.GetComponent<SpriteRenderer>());
        var power = Make(RoomTemplates.Folder + "Room_Kitchen").Transform.Find("Root/extra_power/LackPower")!;
        foreach (var part in new[] { "scrapFx", "ScrapUI/BG", "ScrapUI/BG/percent", "ScrapUI/BG/num", "ScrapUI/BG/btn", "ScrapUI/BG/btn/layout/num", "ScrapUI/tipBG" })
            Assert.True(power.Find(part) is not null, part);
    }

    /// <summary>
    /// These templates and materials are loaded on their own by name or number. The numbered loops
    /// catch a gap in the series, which would otherwise show only when that one item or cover is
    /// needed.
    /// </summary>
    [Fact]
    public void LooseTemplates_PanelDigBlockItemsAndCoverMaterials()
    {
        _ = new GameObject("x");
        var panel = Make("Prefab/" + BaseBuildingView.BUILD_UI);
        foreach (var part in new[] { "Root/btnAD", "Root/dialog", "Root/dialog/demand", "Root/dialog/time" })
            Assert.True(panel.Transform.Find(part) is not null, part);
        var dig = Make("Prefab/" + DigCubeView.TEMPLATE);
        var proxy = dig.Transform.Find("digCube")!.GameObject.GetComponent<BuildPiecesProxy>()!;
        // The shipped dig block must carry the switch itself, or its pieces would appear with
        // progress instead of falling away.
        Assert.True(proxy.isDisable);
        Assert.Equal(8, dig.Transform.Find("digCube/Root")!.ChildCount);
        Assert.NotNull(dig.Transform.Find("digCubeFull"));
        Assert.NotNull(dig.Transform.Find("Center"));
        for (int i = 1; i <= 9; i++) Assert.NotNull(Resources.Load<GameObjectTemplate>("Prefab/Resources/resource_" + i));
        for (int i = 1; i <= 6; i++) Assert.NotNull(Resources.Load<MaterialAsset>("Materials/floor_cover_" + i));
        Assert.NotNull(Resources.Load<MaterialAsset>("Materials/floor_cover_1_world_2"));
        Assert.NotNull(Resources.Load<MaterialAsset>("Materials/floor_cover_1_world_3"));
    }

    /// <summary>
    /// The comparison is exact, so the bake has to give the same bytes for the same templates. A
    /// template change that alters the graph fails here until the file is baked again.
    /// </summary>
    [Fact]
    public void TheShippedGraph_IsTheBakeOfTheTemplates_AndJoinsTheShelterToTheYard()
    {
        var shipped = Resources.Load<TextAsset>(WorldNav.GraphPath);
        Assert.NotNull(shipped);
        var warnings = new List<string>();
        var baked = WorldNav.Bake(warnings);
        Assert.True(baked.AsSpan().SequenceEqual(shipped!.Bytes),
            "the templates changed; re-bake with: dotnet run -c Release --project bench -- bake-graph src/Game/Resources/AStarPath/graph.bytes");
        Assert.Empty(warnings);
        // Makes the fresh bake the active graph, so the lookups below ask the data just compared
        // and not a graph left by another test.
        Assert.True(NavGraph.Active.LoadGraphs(baked));
        // The two points differ in height as well as place: y 0 is the top layer and y -6 the one
        // below, so both floors must be present in the graph.
        var house = NavGraph.Active.GetNearest(new Vector3(-6.5f, 0, 3));
        var bedroom = NavGraph.Active.GetNearest(new Vector3(6.5f, -6, 3));
        Assert.True(house.Found && bedroom.Found);
        // Five units out of the bus door is walkable yard.
        _ = new GameObject("x");
        var door = Make(WorldTemplates.Folder + WorldViewMgr.BASE_ENV).Transform.Find("bus/bus_baseDoor/DoorRoot")!;
        var outside = door.Position + door.Right * 5f;
        // A nearest lookup can answer with a place far from the one asked for. The distance limit
        // of 0.5 makes sure the yard itself is walkable at that point.
        var hit = NavGraph.Active.GetNearest(outside, NavConstraint.WalkableOnly);
        Assert.True(hit.Found && Vector3.Distance(hit.Position, outside) < 0.5f);
    }
}
