/*
 * Loads the shipped tables once per test and checks that their rows agree with each other and with
 * the identifiers used in code. The Ref classes hold those rows in static maps: cacheMap by index
 * and, for buildings, cacheListMap with the levels of one building in order. Several rules concern
 * row order as well as content, so moving a row can fail a test even when its values are
 * unchanged. Failures that concern a single row mostly name it in their message.
 */
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Construction;

/// <summary>The rules the model puts on the shipped rows: identifiers it names, digging order, sources of every resource, texts.</summary>
public class ShippedContentTests : ConstructionTestBase
{
    public ShippedContentTests() => StartShippedModel();

    /// <summary>
    /// Gives the first-level row of a building and throws if the ID has no rows.
    /// </summary>
    private static RefBuilding First(int buildingID) => RefBuilding.cacheListMap[buildingID][0];

    [Fact]
    public void TheIdentifiersTheGameNames_AreWhereTheyBelong()
    {
        Assert.Equal(new[] { 100, 200, 300 }, RefWorld.cacheMap.Keys.Order().ToArray());
        var rooms = RefRoom.cacheMap.Values.ToList();
        Assert.Equal(100, rooms[0].Index);
        Assert.Equal(RoomType.House, RefRoom.cacheMap[100].RoomType);
        Assert.Equal(RoomType.Garage, RefRoom.cacheMap[200].RoomType);
        Assert.Equal(RoomType.BedRoom, RefRoom.cacheMap[300].RoomType);
        Assert.Equal(RoomType.Institute, RefRoom.cacheMap[700].RoomType);
        Assert.Contains(600, RefRoom.cacheMap.Keys);
        Assert.True(rooms.Select(r => r.Layer).Distinct().Count() >= 4);
        // Comparing the list with its sorted self proves that layers never fall from one row to
        // the next. The search for the deepest open layer stops at the first locked room, so it
        // relies on this order.
        Assert.Equal(rooms.Select(r => r.Layer).Order(), rooms.Select(r => r.Layer));
        Assert.All(rooms, r => Assert.Equal(0, r.Index % 100));

        Assert.Equal(100, First(105).RoomID);
        Assert.Equal(400, First(409).RoomID);
        Assert.Equal(700, First(708).RoomID);
        // Single makes the test fail unless exactly one building outside the rooms uses this
        // prefab.
        var drone = RefBuilding.cacheListMap.Values.Single(l => l[0].RoomID == 0 && l[0].PrefabName == "Drone");
        Assert.Equal(BuildingType.Machine, drone[0].BuildingType);
        // A boost row is found by building ID and level, and levels count from 1 while list
        // positions count from 0.
        Assert.All(drone, lv => Assert.Equal(BuildBoostType.DroneLv, RefBuildingBoost.GetRef(lv.BuildingID, drone.IndexOf(lv) + 1)!.BuildBoostType));

        // The effect codes name their building and level.
        foreach (var code in new[] { 10601, 10602, 10603, 10604, 10605, 10606, 20601, 20602, 20603, 50701, 50702, 60501, 60502 })
            Assert.Equal((BuildBoostType)code, RefBuildingBoost.GetRef(code / 100, code % 100)!.BuildBoostType);
        Assert.Contains("car", First(206).PrefabName);

        // These looks are requested by number, so removing one of the rows would leave a request
        // without a match.
        foreach (int look in new[] { 2000, 10001, 10003, 10006, 10008 }) Assert.Contains(look, RefHuman.cacheMap.Keys);
        Assert.Equal(2000, RefHuman.refADWorker!.Index);
    }

    [Fact]
    public void EveryRoomIsDugFirst_AndHasAtMostOneExtraPower_OfferedAsItsLast()
    {
        foreach (var room in RefRoom.cacheMap.Values)
        {
            // Takes the first level of each building in the room and keeps table order, which the
            // check on the dig row's position needs.
            var buildings = RefBuilding.cacheListMap.Values.Where(l => l[0].RoomID == room.Index).Select(l => l[0]).ToList();
            Assert.NotEmpty(buildings);
            Assert.True(buildings.Count(b => b.BuildingScriptType == BuildingScriptType.ExtraPower) <= 1, "room " + room.Index);
            Assert.All(buildings.Where(b => b.BuildingScriptType == BuildingScriptType.ExtraPower), b =>
            {
                Assert.Equal("Extra Power", b.Name);
                Assert.Equal(BuildingType.Shelter, b.BuildingType);
                Assert.Equal(new[] { WorldResType.BigBattery }, b.resCostDic.Keys);
            });
            // Returns null when there is no dig row and throws when there are two. Room 100 is the
            // one room that must have none.
            var dig = buildings.SingleOrDefault(b => b.Name == "Dig");
            if (room.Index == 100)
            {
                Assert.Null(dig);
                continue;
            }
            Assert.NotNull(dig);
            Assert.Equal(dig, buildings[0]);
            // Being first in the table does not force the order of work. Each other building must
            // also reach the dig row through its prerequisites, directly or through further
            // buildings.
            foreach (var other in buildings.Where(b => b != dig))
                Assert.True(Requires(other, dig!.Index), "building " + other.BuildingID + " can start before room " + room.Index + " is dug");
        }
    }

    /// <summary>
    /// Walks the prerequisites backwards from a row and tells whether the given index is among them
    /// at any depth. The stack holds indexes still to visit.
    /// </summary>
    private static bool Requires(RefBuilding row, int index)
    {
        var seen = new HashSet<int>();
        var open = new Stack<int>(row.PreIndexList);
        while (open.Count > 0)
        {
            int pre = open.Pop();
            if (pre == index) return true;
            // Skipping indexes already seen ends the walk even if prerequisites form a circle. An
            // index without a row leads nowhere and is dropped.
            if (!seen.Add(pre) || !RefBuilding.cacheMap.TryGetValue(pre, out var preRow)) continue;
            // A level can be reached only after the ones below it, so their prerequisites count
            // too: needing level 3 pulls in those of levels 1, 2 and 3. Stopping at the index
            // works because rows rise with their level.
            foreach (var p in RefBuilding.cacheListMap[preRow.BuildingID].TakeWhile(r => r.Index <= pre).SelectMany(r => r.PreIndexList)) open.Push(p);
        }
        return false;
    }

    [Fact]
    public void EveryLevel_CanBeCompleted()
    {
        foreach (var levels in RefBuilding.cacheListMap.Values)
        {
            // For a building outside the rooms the check starts at the second level, so its first
            // row may have no cost.
            for (int i = levels[0].RoomID == 0 ? 1 : 0; i < levels.Count; i++)
            {
                var row = levels[i];
                Assert.True(row.resCostDic.Values.All(n => n > 0), "row " + row.Index);
                // Only diggers spend time on a building; everything else is built by deliveries.
                if (row.Name == "Dig") Assert.True(row.resCostDic.Count == 0 && row.BuildTime > 0, "row " + row.Index);
                else Assert.NotEmpty(row.resCostDic);
                // Rising indexes are what lets the prerequisite walk above cut a building's list
                // at a given level.
                Assert.True(row.Index > (i == 0 ? 0 : levels[i - 1].Index), "row " + row.Index + " does not rise with its level");
            }
            Assert.True(levels[0].BuildingType == BuildingType.Machine || levels.Count == 1, "shelter " + levels[0].BuildingID + " has levels");
        }
        Assert.True(First(101).CashCost <= 500);
    }

    [Fact]
    public void WorkersAndResidents_FitTheRooms()
    {
        var rooms = RefRoom.cacheMap.Values.ToList();
        var newChars = rooms.Where(r => r.NewCharIndex > 0).Select(r => r.NewCharIndex).ToList();
        // Zero means that a room brings no worker, so those rooms are left out before looking for
        // repeats.
        Assert.Equal(newChars.Count, newChars.Distinct().Count());
        foreach (var world in RefWorld.cacheMap.Values)
        {
            // The value is used as a zero-based position, so the list must be longer than the
            // highest one: a highest value of 3 needs four IDs.
            Assert.True(world.CharIDList.Count > newChars.Max(), "world " + world.Index);
            Assert.Equal(world.CharIDList.Count, world.CharIDList.Distinct().Count());
            Assert.All(world.CharIDList, id => Assert.Equal(HumanType.Worker, RefHuman.cacheMap[id].HumanType));
        }
        // Adds up the places given by Resident boosts. There must be more normal humans than
        // places, so that filling them all still leaves one over.
        float beds = RefBuildingBoost.cacheMap.Values.Where(b => b.BuildBoostType == BuildBoostType.Resident).Sum(b => b.BuildBoostValue);
        Assert.True(RefHuman.cacheMap.Values.Count(h => h.HumanType == HumanType.Normal) > beds);
    }

    [Fact]
    public void ResearchShopAndBoosts_AreWhatTheirWindowsOffer()
    {
        var research = RefResearch.cacheMap.Values.ToList();
        // Compares in order, so each research type needs exactly one row and the rows must follow
        // the enum.
        Assert.Equal(Enum.GetValues<ResearchType>(), research.Select(r => r.ResearchType).ToArray());
        // Weapon tiers are thirds of the maximum level. Without a maximum the tier would stay at 1
        // and no new weapon would be revealed.
        Assert.True(RefResearch.cacheMap.Values.Single(r => r.ResearchType == ResearchType.WeaponSpeed).MaxLevel > 0);
        Assert.True(RefResearch.cacheMap.Values.Single(r => r.ResearchType == ResearchType.Pickaxe).MaxLevel > 0);
        Assert.Single(RefBoost.cacheMap.Values.Select(b => b.Multiple).Distinct());
        Assert.All(RefShop.cacheMap.Values, item =>
        {
            Assert.Equal(UnLockType.Diamond, item.UnLockType);
            Assert.Contains(item.ItemType, new[] { ItemType.TimeWarp, ItemType.Boost });
            // For a boost item the value is the key of a boost row, so a wrong number would sell
            // something that does not exist.
            if (item.ItemType == ItemType.Boost) Assert.Contains(item.Value, RefBoost.cacheMap.Keys);
        });
    }

    [Fact]
    public void EveryShownText_HasATranslationInEveryLanguage()
    {
        // Gathers the texts that serve as translation keys: enum names, table columns and messages
        // written in code. A new message in code has to be added to the list by hand to be
        // covered.
        var keys = new List<string>();
        keys.AddRange(Enum.GetNames<RoomType>());
        keys.AddRange(Enum.GetNames<WorldResType>());
        keys.AddRange(RefRoom.cacheMap.Values.Select(r => r.RoomDesc));
        keys.AddRange(RefBuilding.cacheMap.Values.Select(b => b.Name));
        keys.AddRange(RefResearch.cacheMap.Values.SelectMany(r => new[] { r.Name, r.Desc }));
        keys.AddRange(RefHuman.cacheMap.Values.Select(h => h.Name));
        keys.AddRange(RefWorld.cacheMap.Values.Select(w => w.Name));
        keys.AddRange(new[] { "Not enough cash", "The queue is full", "Complete the previous task first", "Complete the machine task first",
            "Complete the shelter task first", "Please finish the house first.", "Please finish the institute first",
            "Unlock {0} Processing", "Boost {0} Processing", "Processing of {0}", "Pistol", "Shotgun", "Rifle", "Laser Gun" });
        foreach (var key in keys.Distinct())
        {
            Assert.True(RefLanguage.cacheMap.TryGetValue(key, out var row), "no text row for \"" + key + "\"");
            var cells = new[] { row!.CN, row.DE, row.ES, row.FR, row.ID, row.IT, row.JA, row.KO, row.PT, row.RU, row.TH, row.TR, row.VI, row.ZH_TW };
            Assert.All(cells, c => Assert.False(string.IsNullOrEmpty(c), "\"" + key + "\" lacks a language"));
            // A translation that lost its placeholder would silently drop the inserted value.
            if (key.Contains("{0}")) Assert.All(cells, c => Assert.Contains("{0}", c));
        }
    }
}
