using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Construction;

/// <summary>The construction model across a world change: each world's buildings act on that world's rooms.</summary>
public class WorldSeamTests : ConstructionTestBase
{
    [Fact]
    public void AConstructionOfTheOldWorld_CompletedAfterTheWorldMoved_ChangesItsOwnRoom()
    {
        Rooms(Room(100), Room(200, "BedRoom"));
        Buildings(B(10101, cash: 0), B(20101, cash: 0));
        StartModel();
        var world100 = BuildingMgr.Instance.GetBuildingGroup(100);
        Assert.Equal(StartBuildingResult.Started, world100.GetBuildingInfo(101)!.StartBuilding());
        Assert.Equal(RoomState.IsBuilding, RoomMgr.Instance.GetRoomGroup(100).GetRoomInfo(100)!.RoomState);

        // The identifier moves at once; the old world's scene lives on until the mask has covered it.
        WorldMgr.Instance.NextWorld();
        Assert.Equal(200, WorldMgr.Instance.CurWorldID);
        world100.GetBuildingSlotInfo(BuildingType.Shelter, 101)!.Skip();

        Assert.Equal(RoomState.Unlock, RoomMgr.Instance.GetRoomGroup(100).GetRoomInfo(100)!.RoomState);
        Assert.Equal(RoomState.Lock, RoomMgr.Instance.GetRoomGroup(200).GetRoomInfo(100)!.RoomState);
        Assert.False(Store.HasKey("200_Room_100_RoomState"));
    }
}
