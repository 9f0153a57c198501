/*
 * Checks how the population model of world 100 adds, removes, names, counts and reloads its
 * residents and workers. Each test writes tables or saved values first, then starts the model,
 * because start-up is when both are read. It then acts through HumanMgr, a type group or a bus
 * message, and compares the group in memory with the store keys, the recorded messages, the
 * analytics events or the log. Restart rebuilds the managers over the same store, so what is still
 * there afterwards came from saved data.
 */
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Construction;

public class PopulationTests : ConstructionTestBase
{
    public PopulationTests()
    {
        // Replaces the base class's workers-only table before any test loads it. The number of
        // rows per type matters: five Normal and three Worker rows give the limits 0..5 and 0..3
        // that the saved-count test expects.
        Humans("11|Anna|survivor_1|Normal|Female", "12|Ben|survivor_2|Normal|Male", "13|Clara|survivor_3|Normal|Female",
            "14|David|survivor_4|Normal|Male", "15|Emma|survivor_5|Normal|Female",
            "201|Jack|worker_1|Worker|Male", "202|Mia|worker_2|Worker|Female", "205|Max|worker_5|Worker|Male");
    }

    /// <summary>
    /// Looked up on every use, so after Restart it reads the newly loaded group and not one held
    /// from before.
    /// </summary>
    private static HumanTypeGroup Residents => HumanMgr.Instance.GetHumanGroup(100).GetHumanTypeGroup(HumanType.Normal)!;
    private static HumanTypeGroup Workers => HumanMgr.Instance.GetHumanGroup(100).GetHumanTypeGroup(HumanType.Worker)!;

    /// <summary>
    /// Fills slots 0 to 3 with 11, 12, 13 and 14. Look 15 stays out, which leaves one that has
    /// neither joined nor died.
    /// </summary>
    private void FourResidents()
    {
        StartModel();
        foreach (int id in new[] { 11, 12, 13, 14 }) Residents.AddHuman(id);
    }

    [Fact]
    public void RemovingResidents_CompactsTheSlots_AndRecordsTheirDeaths()
    {
        FourResidents();
        Record(SendType.HumanChange);
        var list = Residents.humanInfoList;
        // Takes out 12 and 14 from slots 1 and 3 in one call, so 13 has to move from slot 2 to
        // slot 1, in memory and in the store.
        HumanMgr.Instance.RemoveHumanList(HumanType.Normal, new List<HumanInfo> { list[1], list[3] });

        Assert.Equal(new[] { 11, 13 }, Residents.GetCurIDList());
        Assert.Equal(new[] { 0, 1 }, Residents.humanInfoList.Select(h => h.index).ToArray());
        Assert.Equal(2, Residents.HumanCount);
        Assert.Equal(2, Store.GetInt("100_Normal_HumanCount", 0));
        Assert.Equal(13, Store.GetInt("100_Normal_1_HumanID", 0));
        Assert.Equal("Clara", Store.GetString("100_Normal_1_HumanName", ""));
        foreach (int slot in new[] { 2, 3 })
        {
            // The fallbacks -1 and "x" differ from the expected values, so a deleted key would
            // fail here: freed slots must be overwritten with 0 and an empty name.
            Assert.Equal(0, Store.GetInt("100_Normal_" + slot + "_HumanID", -1));
            Assert.Equal("", Store.GetString("100_Normal_" + slot + "_HumanName", "x"));
        }
        Assert.Equal(new[] { 12, 14 }, Residents.DeadHumanIDList);
        Assert.Equal("{\"target\":[12,14]}", Store.GetString("100_Normal_DeadHumanIDList", ""));
        // Two removals in one call send one message, and it carries only the human type.
        Assert.Equal(new object[] { HumanType.Normal }, SentOf(SendType.HumanChange).Single());

        Restart();
        Assert.Equal(new[] { 11, 13 }, Residents.GetCurIDList());
        Assert.Equal(new[] { 12, 14 }, Residents.DeadHumanIDList);
    }

    [Fact]
    public void ARecordFromBeforeACompaction_StillRemovesTheHumanItNames()
    {
        FourResidents();
        var stale = Residents.humanInfoList[3];   // 14, in slot 3 before anything moves
        HumanMgr.Instance.RemoveHuman(Residents.humanInfoList[0]);
        Assert.Equal(new[] { 12, 13, 14 }, Residents.GetCurIDList());
        // By now 14 sits in slot 2, although the record was taken from slot 3. Removing by the old
        // position would miss it, so the human has to be found by its id.
        HumanMgr.Instance.RemoveHuman(stale);
        Assert.Equal(new[] { 12, 13 }, Residents.GetCurIDList());
        Assert.Equal(new[] { 11, 14 }, Residents.DeadHumanIDList);

        // The view manager's list of records kept since before the compaction.
        var stalePair = new List<HumanInfo> { stale, Residents.humanInfoList[1] };
        // The pair names 14, already gone, and 13. Only 13 leaves, and 14 is not added to the
        // death list a second time.
        HumanMgr.Instance.RemoveHumanList(HumanType.Normal, stalePair);
        Assert.Equal(new[] { 12 }, Residents.GetCurIDList());
        Assert.Equal(new[] { 11, 14, 13 }, Residents.DeadHumanIDList);

        // A human that is not there changes nothing.
        Record(SendType.HumanChange);
        HumanMgr.Instance.RemoveHuman(stale);
        HumanMgr.Instance.RemoveHuman(null);
        Assert.Empty(Sent);
    }

    [Fact]
    public void RemovingAWorker_RecordsNoDeath()
    {
        StartModel();
        Workers.AddHuman(201);
        Workers.AddHuman(202);
        HumanMgr.Instance.RemoveHuman(Workers.humanInfoList[0]);
        Assert.Equal(new[] { 202 }, Workers.GetCurIDList());
        Assert.Empty(Workers.DeadHumanIDList);
        // The key must be absent altogether; a stored empty list would fail.
        Assert.False(Store.HasKey("100_Worker_DeadHumanIDList"));
    }

    [Fact]
    public void Names_AreKept_OrTheLooksName_OrANewOneForALookThatDied()
    {
        FourResidents();
        HumanMgr.Instance.RecordDeadHuman(Residents.humanInfoList[1]);   // Ben, 12, male
        // Ben's death was already recorded by the line before, and removing him must not record it
        // twice. Clara then moves into slot 1, which is why the next line reads the same index.
        HumanMgr.Instance.RemoveHuman(Residents.humanInfoList[1]);
        HumanMgr.Instance.RecordDeadHuman(Residents.humanInfoList[1]);   // Clara, 13, female, recorded but still there
        Assert.Equal(new[] { 12, 13 }, Residents.DeadHumanIDList);

        var returned = Residents.AddHuman(12);
        // A look on the death list comes back under a name drawn for its gender, not its table
        // name.
        Assert.NotEqual("Ben", returned.HumanName);
        Assert.Contains(returned.HumanName, RandomName.MALE_FIRST_NAMES);
        Assert.Contains(Residents.GetHumanName(13), RandomName.FEMALE_FIRST_NAMES);
        // A name passed in wins even for a look recorded as dead. Without one, 15 gets its table
        // name because it never died, and an id with no row gives an empty string.
        Assert.Equal("Dora", Residents.GetHumanName(13, "Dora"));
        Assert.Equal("Emma", Residents.GetHumanName(15));
        Assert.Equal("", Residents.GetHumanName(999));

        var worker = Workers.AddHuman(201);
        Assert.Equal("Jack", worker.HumanName);
        Assert.Equal("Jack", Store.GetString("100_Worker_0_HumanName", ""));
    }

    [Fact]
    public void Capacity_IsStored_AndAnnouncedOnlyWhenItChanges()
    {
        StartModel();
        Record(SendType.HumanChange);
        // Capacity is already 0 here, so setting 0 must send nothing, while the later change to 4
        // sends one message.
        Msg.SetHumanCapacity(100, 0);
        Assert.Empty(Sent);
        Msg.SetHumanCapacity(100, 4);
        Assert.Equal(4, Residents.HumanCapacity);
        Assert.Equal(4, Store.GetInt("100_Normal_HumanCapacity", 0));
        Assert.Single(Sent);
        Assert.False(Residents.IsFull);
        foreach (int id in new[] { 11, 12, 13, 14 }) Residents.AddHuman(id);
        Assert.True(Residents.IsFull);
        Assert.True(HumanMgr.Instance.GetHumanGroup(100).IsFull(HumanType.Normal));
    }

    [Fact]
    public void AtStart_TheWorkerOfAnUnlockedRoomThatIsMissing_JoinsOnce()
    {
        // NewCharIndex counts from zero into the world's CharIDs: index 2 of 201,202,205 is worker
        // 205. The room and its unlocked state must be in place before StartModel, whose start-up
        // step adds the missing worker.
        Rooms(Room(300, "BedRoom", newChar: 2));
        Store.SetInt("100_Room_300_RoomState", (int)RoomState.Unlock);
        StartModel();
        Assert.Equal(new[] { 205 }, Workers.GetCurIDList());
        Assert.Single(TrackedEvents("WorkerUnlock"), "WorkerUnlock:100:1");
        Restart();
        Assert.Equal(new[] { 205 }, Workers.GetCurIDList());
        // The fake analytics service outlives Restart, so a second join would show up as a second
        // event.
        Assert.Empty(TrackedEvents("WorkerUnlock").Skip(1));
    }

    [Fact]
    public void ANewWorker_JoinsOnce_AndItsRevealOpens()
    {
        StartModel();
        Msg.UnlockNewWorker(100, 2);
        Assert.Equal(new[] { 205 }, Workers.GetCurIDList());
        Assert.Contains("NewWorkerWindow.OpenWindow 205", PendingCalls.Calls);
        Assert.True(WindowMgr.Instance.HasOpenWin<NewWorkerWindow>());

        PendingCalls.Clear();
        // Both ways in are tried again, the message and a direct AddHuman. Neither may add a
        // second 205 or open another reveal.
        Msg.UnlockNewWorker(100, 2);
        Workers.AddHuman(205);
        Assert.Equal(new[] { 205 }, Workers.GetCurIDList());
        Assert.Empty(PendingCalls.Calls);
        Assert.True(Logs.Contains("worker 205 is already in world 100"));

        // CharIDs has three entries, so 3 is the first index past the end. Indexes outside 0..2
        // are ignored without a reveal.
        foreach (int index in new[] { -1, 3, 99 }) Msg.UnlockNewWorker(100, index);
        Assert.Equal(new[] { 205 }, Workers.GetCurIDList());
        Assert.Empty(PendingCalls.Calls);
    }

    [Fact]
    public void ASavedCountBeyondAnyPossiblePopulation_IsCapped_WithALogLine()
    {
        Store.SetInt("100_Normal_HumanCount", 2_000_000_000);
        Store.SetInt("100_Normal_0_HumanID", 11);
        Store.SetInt("100_Worker_HumanCount", -4);
        StartModel();
        // The count is cut to the five Normal rows even though only slot 0 has a saved id, and the
        // negative worker count becomes 0.
        Assert.Equal(5, Residents.HumanCount);
        Assert.Equal(11, Residents.humanInfoList[0].HumanID);
        Assert.Equal(0, Workers.HumanCount);
        Assert.True(Logs.Contains("stored count 2000000000 is outside 0..5"));
        Assert.True(Logs.Contains("stored count -4 is outside 0..3"));
    }

    [Fact]
    public void TheGarageDrawsFromLooksNobodyCarries()
    {
        StartModel();
        Residents.AddHuman(11);
        Residents.AddHuman(12);
        var group = HumanMgr.Instance.GetHumanGroup(100);
        // With 11 and 12 taken, the looks left are 13, 14 and 15, of which only 14 is male.
        Assert.Equal(new[] { 13, 14, 15 }, group.GetCanGetHumanList(HumanType.Normal).Select(r => r.Index).ToArray());
        Assert.Equal(new[] { 14 }, group.GetCanGetHumanList(HumanType.Normal, HumanGender.Male).Select(r => r.Index).ToArray());
    }
}
