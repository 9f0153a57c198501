/*
 * Builds a small world of three fixture rooms and checks how room, building, panel, dig block and
 * extra power views follow the model. The constructor registers the rooms; a test may then save
 * building levels, and Start saves the room states and brings the world up, so saved values must
 * be in Store before it runs. After that a test drives the model with StartBuilding, SetProgress
 * or AddRes and reads the result from the views found by View and ViewOf. Delayed effects are
 * reached by stepping the loop, and sounds are checked through the record the sound manager keeps.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.World;

/// <summary>Room layers and views, interaction points, building views, panels, dig blocks and extra power on a fixture room.</summary>
public class RoomAndBuildingViewTests : WorldTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this setup runs before each one. The
    /// three rooms lie on layers 0, 1 and 2, one room to a layer.
    /// </summary>
    public RoomAndBuildingViewTests()
    {
        RoomFixture.Register("Room_100", "Room_200", "Room_300");
        Rooms(Room(100, "BedRoom", 0), Room(200, "House", 1), Room(300, "House", 2));
    }

    /// <summary>
    /// Buildings and room states go in before StartWorld, which builds the views from them. A room
    /// in neither list gets no state saved. The single step at the end lets the first frame run
    /// before a test looks at anything.
    /// </summary>
    private void Start(int[] unlockedRooms, int[] buildingRooms, params string[] buildings)
    {
        Buildings(buildings);
        foreach (var r in unlockedRooms) Store.SetInt($"100_Room_{r}_RoomState", (int)RoomState.Unlock);
        foreach (var r in buildingRooms) Store.SetInt($"100_Room_{r}_RoomState", (int)RoomState.IsBuilding);
        StartWorld();
        Loop.Step(Dt);
    }

    /// <summary>
    /// The three rows become buildings 101, 102 and 103 of room 100. The fixture room has slots "a"
    /// and "c" but none for "b", so 102 stays without a view.
    /// </summary>
    private static readonly string[] ThreeBuildings = [B(10101, "A", prefab: "a"), B(10201, "B", prefab: "b"), B(10301, "C", prefab: "c")];

    private static RoomView View(int room) => RoomViewMgr.Instance.GetRoomView(room)!;

    private static BaseBuildingView ViewOf(int building) => RoomViewMgr.Instance.GetBuildingView(Building(building))!;

    /// <summary>
    /// Room 200 is only being built, yet that is enough for its layer to count as reached. Room 300
    /// is neither unlocked nor in building, so its layer stays hidden and gets no room view.
    /// </summary>
    [Fact]
    public void Layers_AreShownAndFilledUpToTheReachedOne()
    {
        Start([100], [200], ThreeBuildings);
        var layers = RoomViewMgr.Instance.layerViewList;
        Assert.True(layers[0].GameObject.ActiveSelf);
        Assert.True(layers[1].GameObject.ActiveSelf);
        Assert.False(layers[2].GameObject.ActiveSelf);
        Assert.Single(layers[1].roomViewList);
        Assert.Empty(layers[2].roomViewList);
        Assert.IsType<BedRoomView>(View(100));
        Assert.Equal(0, Errors);
    }

    /// <summary>
    /// Binding goes by slot name and not by position in the list: 103 lands on "c" even though 102
    /// before it found no slot.
    /// </summary>
    [Fact]
    public void BuildingViews_BindToTheSlotOfTheirTemplateName_ABuildingWithoutASlotShiftsNothing()
    {
        Start([100], [], ThreeBuildings);
        // The unlock message is sent twice to show that handling it again adds no second view
        // component to a slot that already has one.
        Msg.RoomUnlock(100);
        Msg.RoomUnlock(100);
        var room = View(100);
        Assert.Equal(2, room.buildingViewList.Count);
        Assert.Equal(101, room.buildingTrDic["a"].GameObject.GetComponent<BaseBuildingView>()!.buildingInfo!.BuildingID);
        Assert.Equal(103, room.buildingTrDic["c"].GameObject.GetComponent<BaseBuildingView>()!.buildingInfo!.BuildingID);
        Assert.Single(room.buildingTrDic["c"].GameObject.GetComponents<BaseBuildingView>());
        Assert.Null(room.GetBuildingView(102));
    }

    /// <summary>
    /// Building 103 is saved at level 1 first, because points of a building at level zero cannot be
    /// used. Bed indexes 0 and 2 have private beds, index 1 has none and gives null, and the point
    /// between them is the shared one.
    /// </summary>
    [Fact]
    public void Beds_ThePrivateBedByIndex_AndSharedPointsForEveryone()
    {
        Store.SetInt("100_Building_103_Level", 1);
        Start([100], [], ThreeBuildings);
        var beds = ViewOf(103).interactPointList;
        Assert.Same(beds[2], RoomViewMgr.Instance.GetBedInteractPoint(2));
        Assert.Null(RoomViewMgr.Instance.GetBedInteractPoint(1));
        Assert.Same(beds[0], RoomViewMgr.Instance.GetBedInteractPoint(0));
        Assert.Equal([beds[1]], RoomViewMgr.Instance.GetInteractPoint(InteractCanUseFlags.Normal, false));
        // A human point is returned in world space, the room's position plus the point's offset of
        // one along Z. An index without a point gives the zero vector instead of failing.
        Assert.Equal(new Vector3(0, 0, 1) + View(100).Transform.Position, RoomViewMgr.Instance.GetHumanPoint(0));
        Assert.Equal(Vector3.Zero, RoomViewMgr.Instance.GetHumanPoint(3));
    }

    /// <summary>
    /// Asking for the wrong view class leaves the room out of the result and writes an error naming
    /// both classes, so the caller gets an empty list and no failed cast.
    /// </summary>
    [Fact]
    public void RoomViewList_SkipsAViewOfAnotherClass_WithALogLine()
    {
        Start([100], [], ThreeBuildings);
        Assert.Empty(RoomViewMgr.Instance.GetRoomViewList<BaseHouseView>(RoomType.BedRoom));
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("has a BedRoomView, not a BaseHouseView"));
    }

    /// <summary>
    /// When the room gets dirty is random between the fourth and the thirteenth use, so three seeds
    /// sample different draws while the test holds only the two limits.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void Dirtiness_NeverBeforeTheFourthUse_AlwaysByTheThirteenth_AndCleaningStartsOver(int seed)
    {
        Start([100], [], ThreeBuildings);
        var clean = View(100).cleanProxy!;
        GameRandom.Seed(seed);
        for (int i = 0; i < 3; i++) clean.AddInteractTimes();
        Assert.False(clean.needClean);
        // Starts at 3 for the uses already made. The loop ends at the first dirty use or at 13, so
        // a room still clean then fails the next assertion.
        int uses = 3;
        while (!clean.needClean && uses < 13)
        {
            clean.AddInteractTimes();
            uses++;
        }
        Assert.True(clean.needClean);
        Assert.True(clean.cleanPoint!.GameObject.ActiveSelf);
        // A use while the room is already dirty is not counted, which keeps interactTimes at 0 and
        // gives the next round its full length after cleaning.
        clean.AddInteractTimes();
        Assert.Equal(0, clean.interactTimes);
        clean.cleanPoint.InInteract(false);
        Assert.False(clean.needClean);
        Assert.False(clean.cleanPoint.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Flags are compared as bits, and Injured is the bit of value 2. A point with 3 contains it
    /// and is usable, but not when only is set, since it serves others too; -1 has all bits set,
    /// and 1 lacks this one.
    /// </summary>
    [Theory]
    [InlineData(-1, InteractCanUseFlags.Injured, false, true)]
    [InlineData(3, InteractCanUseFlags.Injured, false, true)]
    [InlineData(1, InteractCanUseFlags.Injured, false, false)]
    [InlineData(2, InteractCanUseFlags.Injured, true, true)]
    [InlineData(3, InteractCanUseFlags.Injured, true, false)]
    public void CanUse_ByFlags(int pointFlags, InteractCanUseFlags ask, bool only, bool usable)
    {
        var point = new GameObject("p").AddComponent<InteractPoint>();
        point.flags = (InteractCanUseFlags)pointFlags;
        Assert.Equal(usable, point.CanUse(ask, only));
        // A point in use is refused whatever its flags say, so the same question is asked again
        // for each row.
        point.InUse = true;
        Assert.False(point.CanUse(ask, only));
    }

    /// <summary>
    /// No level is saved for 103 here, unlike in the bed test, so its points refuse even an
    /// ordinary request.
    /// </summary>
    [Fact]
    public void APointOfABuildingStillAtLevelZero_IsNotUsable()
    {
        Start([100], [], ThreeBuildings);
        Assert.All(ViewOf(103).interactPointList, p => Assert.False(p.CanUse(InteractCanUseFlags.Normal, false)));
    }

    // ---- Construction ----

    private static BuildingSlotInfo Slot(int building) => Group.GetBuildingSlotInfo(Building(building).type, building)!;

    /// <summary>
    /// With ten pieces, 0.35 gives 3.5, and three are shown. A delivery aims at the first hidden
    /// piece, counting those already on their way: none in flight gives index 3, one gives index 4.
    /// </summary>
    [Fact]
    public void Pieces_ShowByProgress_AndDeliveriesLandOnTheNextHiddenPiece()
    {
        Start([100], [], ThreeBuildings);
        Assert.Equal(StartBuildingResult.Started, Building(101).StartBuilding());
        Building(101).SetProgress(0.35f);
        var view = ViewOf(101);
        var pieces = view.buildPiecesProxy!.pieceList;
        Assert.Equal(3, pieces.Count(p => p.GameObject.ActiveSelf));
        Assert.Same(pieces[3], view.GetBuildingPoint());
        var item = new GameObject("flying").AddComponent<ResView>();
        view.resViewList.Add(item);
        Assert.Same(pieces[4], view.GetBuildingPoint());
        // Eight items in flight would point at index 11, beyond the list. The target is held at
        // the last piece, so surplus deliveries still have somewhere to land.
        for (int i = 0; i < 7; i++) view.resViewList.Add(item);
        Assert.Same(pieces[9], view.GetBuildingPoint());
    }

    /// <summary>
    /// Progress is spread over the four proxies in turn: 0.6 of four is 2.4, so two are full, the
    /// third stands at 0.4 and the last at 0. With one shared material they would all show the same
    /// value, hence a copy for each.
    /// </summary>
    [Fact]
    public void Dissolve_FillsTheProxiesOneAfterAnother_EachOnItsOwnMaterialCopy()
    {
        Start([100], [], ThreeBuildings);
        Building(103).StartBuilding();
        Building(103).SetProgress(0.6f);
        var proxies = ViewOf(103).buildPercentDic[0].Value;
        Assert.Equal([1f, 1f, 0.4f, 0f], proxies.Select(p => MathF.Round(p.dissolveValue, 3)));
        Assert.Equal(4, proxies.Select(p => p.curMaterial).Distinct().Count());
        Assert.Equal(0.4f, proxies[2].meshBuild!.SharedMaterial.GetFloat(Material.DissolveProperty), 3);
        Assert.All(proxies, p => Assert.Equal(WorldArt.Blueprint.Name, p.curMaterial!.Name));
    }

    /// <summary>
    /// The time is read before completion, so the unlock window must wait at least two seconds from
    /// then; the small margin absorbs float rounding. The sound is still missing after 25 steps and
    /// has played after 35, on either side of half a second.
    /// </summary>
    [Fact]
    public void CompletingADissolve_PushesTheUnlockWindow_AndPlaysItsEffectsHalfASecondLater()
    {
        Start([100], [], ThreeBuildings);
        Building(103).StartBuilding();
        float now = FrameTime.UnscaledTime;
        Building(103).SetProgress(1f);
        Assert.True(BaseBuildingView.unlockWindowReadyTime >= now + 2f - 1e-4f);
        Assert.True(CameraViewMgr.Instance.camController!.InnerBlockDrag);
        Assert.False(SoundMgr.Instance.playRecord.ContainsKey("Complete"));
        Loop.Run(25, Dt);
        Assert.False(SoundMgr.Instance.playRecord.ContainsKey("Complete"));
        Loop.Run(10, Dt);
        Assert.True(SoundMgr.Instance.playRecord.ContainsKey("Complete"));
    }

    /// <summary>
    /// A building made of pieces has no closing effect to wait for, so the sound is there without a
    /// step and neither the window time nor the camera target changes.
    /// </summary>
    [Fact]
    public void CompletingPieces_SoundsAtOnce_WithoutMovingTheCameraOrTheUnlockWindow()
    {
        Start([100], [], ThreeBuildings);
        Building(101).StartBuilding();
        // Lets the camera come to rest after the start of construction, so that a move still under
        // way is not blamed on the completion.
        Loop.Run(40, Dt);
        // The field is static and may hold a time from another test. Clearing it makes the later
        // check for exactly 0 meaningful.
        BaseBuildingView.unlockWindowReadyTime = 0f;
        var cam = CameraViewMgr.Instance.camController!;
        var target = cam.targetPos;
        Building(101).SetProgress(1f);
        Assert.True(SoundMgr.Instance.playRecord.ContainsKey("Complete"));
        Assert.Equal(0f, BaseBuildingView.unlockWindowReadyTime);
        // The room's own change may re-aim at the room; the building's completion adds no focus of its own.
        Assert.True(Vector3.Distance(target, cam.targetPos) < 0.01f);
    }

    /// <summary>
    /// A reservation of 3 metal is enough to open the panel, but the rows count only what has been
    /// delivered, so they still read "0/20" and "0/10".
    /// </summary>
    [Fact]
    public void Panel_HiddenUntilSomethingIsReserved_ThenOneRowPerResourceAndItsHeight()
    {
        Start([100], [], B(10101, "A", prefab: "a"), B(10301, "C", prefab: "c", res: "Metal,Chip", nums: "20,10"));
        Building(103).StartBuilding();
        var ui = ViewOf(103).buildingUI!;
        Assert.False(ui.GameObject.ActiveSelf);
        Slot(103).AddWaitAddRes(WorldResType.Metal, 3);
        ViewOf(103).RefreshBuildingUI();
        Assert.True(ui.GameObject.ActiveSelf);
        Assert.Equal(["0/20", "0/10"], ui.resViewList.Select(r => r.txtCount!.Value));
        Assert.Equal(200f, ui.Height);

        // A delivery rewrites its own row; the row whose numbers stand keeps its text and icon.
        var chipText = ui.resViewList[1].txtCount!.Value;
        var chipIcon = ui.resViewList[1].imgIcon?.Sprite;
        Slot(103).AddRes(WorldResType.Metal, 3);
        ViewOf(103).RefreshBuildingUI();
        Assert.Equal(["3/20", "0/10"], ui.resViewList.Select(r => r.txtCount!.Value));
        // Same compares references, so a newly built string with equal text would fail. It shows
        // that the chip row was left alone, not rewritten with the same value.
        Assert.Same(chipText, ui.resViewList[1].txtCount!.Value);
        Assert.Same(chipIcon, ui.resViewList[1].imgIcon?.Sprite);
    }

    /// <summary>
    /// The building's name picks the height above the room's centre: 6 for "Wall", 0 for "Floor"
    /// and 3 for "Old Wall". The slot's own position plays no part.
    /// </summary>
    [Theory]
    [InlineData("Wall", 6f)]
    [InlineData("Floor", 0f)]
    [InlineData("Old Wall", 3f)]
    public void Panel_OfAWallOrFloor_StandsOverTheRoomCentre(string name, float raise)
    {
        Start([100], [], B(10301, name, prefab: "c"));
        Building(103).StartBuilding();
        var ui = ViewOf(103).buildingUI!;
        Assert.Equal(View(100).GetCenterPos() + new Vector3(0, raise, 0), ui.Transform.Position);
    }

    /// <summary>
    /// Room 200 has to be in building, so that its layer and its dig block exist. The dig row has
    /// no template name; its view is kept in digCubeViewDic and not among the slots.
    /// </summary>
    [Fact]
    public void DigBlock_ShedsItsChunksWithDust_AndGoesWithTheSoundWhenDug()
    {
        Start([100], [200], ThreeBuildings.Append(B(20101, "Dig", prefab: "")).ToArray());
        var room = View(200);
        var block = room.digCubeViewDic.Values.Single();
        Assert.True(block.fullTr!.GameObject.ActiveSelf);
        Building(201).StartBuilding();
        Building(201).SetProgress(0.5f);
        block.RefreshProgress(true);
        var pieces = block.piecesProxy!.pieceList;
        // Half progress hides four chunks and three quarters hides six, so the block has eight.
        // The full model is switched off once chunks are missing, or it would cover the gaps.
        Assert.Equal(4, pieces.Count(p => !p.GameObject.ActiveSelf));
        Assert.False(block.fullTr.GameObject.ActiveSelf);
        // Searches from the roots of the pool's scene, because the dust is not tied to the block.
        // Only active clones count, so dust resting in the pool is left out.
        int Dust() => ObjectPool.Instance.PoolTrans.GameObject.Scene.Roots.Sum(r => CountNamed(r.Transform, "digCube_FX(Clone)"));
        int before = Dust();
        Building(201).SetProgress(0.75f);
        block.RefreshProgress(false);
        Assert.Equal(6, pieces.Count(p => !p.GameObject.ActiveSelf));
        // Chunks five and six fall away between the two counts, and each brings one puff of dust.
        Assert.Equal(before + 2, Dust());
        Assert.NotNull(block.buildingUI);
        Assert.True(block.buildingUI!.txtTime!.GameObject.ActiveSelf);
        // The dig's panel keeps its time row whenever it refreshes (a daily advert count, say).
        block.buildingUI.Refresh();
        Assert.Equal(125f, block.buildingUI.Height);
        Assert.True(block.buildingUI.GameObject.ActiveSelf);

        // Full progress removes the block from the room's dictionary, so its view must not be
        // looked up there afterwards.
        Building(201).SetProgress(1f);
        Assert.Empty(room.digCubeViewDic);
        Assert.True(SoundMgr.Instance.playRecord.ContainsKey("Complete"));
    }

    /// <summary>
    /// Counts the object itself and then its children, depth first. ActiveInHierarchy also rules
    /// out an object that is on but sits below one that is off.
    /// </summary>
    private static int CountNamed(Transform t, string name)
    {
        int n = t.GameObject.Name == name && t.GameObject.ActiveInHierarchy ? 1 : 0;
        foreach (var c in t.Children) n += CountNamed(c, name);
        return n;
    }

    /// <summary>
    /// Buildings 101 and 103 are saved as built, which leaves the extra power as the one still to
    /// do. Delivering 6 of 24 fills a quarter of the bar and blends its colour by the same quarter.
    /// </summary>
    [Fact]
    public void ExtraPower_BarShowsDeliveredOfNeeded_AndItsAdvertAddsEightToTheSlotOnly()
    {
        Store.SetInt("100_Building_101_Level", 1);
        Store.SetInt("100_Building_103_Level", 1);
        Start([], [100], B(10101, "A", prefab: "a"), B(10301, "C", prefab: "c"), B(10401, "Extra Power", script: "ExtraPower", prefab: "e", res: "BigBattery", nums: "24"));
        var view = (ExtraPowerView)ViewOf(104);
        Assert.True(view.lackPowerTr!.GameObject.ActiveSelf);
        Assert.True(view.tipBG!.GameObject.ActiveSelf);
        Building(104).StartBuilding();
        Slot(104).AddRes(WorldResType.BigBattery, 6);
        Slot(104).RefreshProgress();
        Assert.Equal(0.25f, view.imgPowerFill!.FillAmount, 3);
        Assert.Equal("6/24", view.txtPower!.Value);
        var expected = Color.Lerp(view.fillStartColor, view.fillEndColor, 0.25f);
        Assert.Equal(expected.G, view.imgPowerFill.Color.G, 3);
        Assert.False(view.tipBG.GameObject.ActiveSelf);
        // The advert's reward goes straight into the slot: 6 and 8 make 14, and the text follows
        // without a separate refresh by the test.
        view.SuccessAD();
        Assert.Equal(14, Slot(104).resInfoList[0].ResCount);
        Assert.Equal("14/24", view.txtPower.Value);
    }

    /// <summary>
    /// Completion starts a delayed routine, kept in coDelay, that plays the hiding clip before
    /// switching the panel off. The panel is still on after 31 steps and off after 81, when coDelay
    /// is null again.
    /// </summary>
    [Fact]
    public void ExtraPower_Finished_HidesItsPanelAfterTheAnimation_AndTheUnlockWindowWaits()
    {
        Store.SetInt("100_Building_101_Level", 1);
        Store.SetInt("100_Building_103_Level", 1);
        Start([], [100], B(10101, "A", prefab: "a"), B(10301, "C", prefab: "c"), B(10401, "Extra Power", script: "ExtraPower", prefab: "e", res: "BigBattery", nums: "24"));
        var view = (ExtraPowerView)ViewOf(104);
        Building(104).StartBuilding();
        // An offer someone else opened stays open; the power's own advert opens no window.
        WindowMgr.Instance.OpenWindow<ADRewardWindow>();
        // Set by hand so that the finish has a flag to clear. It must end up false without closing
        // the window opened above.
        view.isWindowOpen = true;
        float now = FrameTime.UnscaledTime;
        BaseBuildingView.unlockWindowReadyTime = 0f;
        Building(104).SetProgress(1f);
        Assert.True(view.coDelay is { IsRunning: true });
        // The panel's disappearing clip (0.6 s) and half a second more.
        Assert.True(BaseBuildingView.unlockWindowReadyTime >= now + 1.1f - 1e-4f);
        Loop.Step(Dt);
        Assert.Equal(ExtraPowerView.HIDE_CLIP, view.animUI!.CurrentStateName);
        Loop.Run(30, Dt);
        Assert.True(view.lackPowerTr!.GameObject.ActiveSelf);
        Loop.Run(50, Dt);
        Assert.False(view.lackPowerTr!.GameObject.ActiveSelf);
        Assert.Null(view.coDelay);
        Assert.True(WindowMgr.Instance.HasOpenWin<ADRewardWindow>());
        Assert.False(view.isWindowOpen);
    }
}
