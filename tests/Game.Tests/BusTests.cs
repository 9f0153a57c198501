/*
 * Drives the message bus through Send, which keeps handlers per SendType and calls them with an
 * object[] payload, and through Msg, whose typed methods wrap single messages. Handlers append to
 * a list and the tests compare it with the exact sequence expected, so both the order and the
 * number of calls matter. Several handlers send or change registrations while a delivery is
 * running, which pins down what the outer delivery may still see. A table-driven theory then calls
 * the typed senders by reflection and compares the runtime types of the delivered elements.
 */
using System.Reflection;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests;

public class BusTests : GameTestBase
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the list starts empty; a test
    /// with two phases clears it in between.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// Being named methods, A and B can be unregistered by name: each mention builds a new delegate
    /// that equals the earlier ones. A lambda has to be kept in a variable to be removed later.
    /// </summary>
    private void A(object[] o) => _calls.Add("A");
    private void B(object[] o) => _calls.Add("B");

    [Fact]
    public void HandlersBuiltTwiceFromOneMethod_AreOneHandler()
    {
        // The two registrations pass different delegate objects with the same target and method.
        // The bus has to match them by delegate equality; matching by reference would record "A"
        // twice.
        Send.RegisterMsg(SendType.GoldChange, A);
        Send.RegisterMsg(SendType.GoldChange, new BroadcastCallBack(A));
        Send.SendMsg(SendType.GoldChange, [1.0, 2.0]);
        Assert.Equal(new[] { "A" }, _calls);
        // One removal is enough after two registrations, so the next send leaves the count at one.
        Send.UnregisterMsg(SendType.GoldChange, A);
        Send.SendMsg(SendType.GoldChange, [1.0, 2.0]);
        Assert.Single(_calls);
        Send.UnregisterMsg(SendType.GoldChange, A); // harmless
        // B was never registered for this type. Nothing is asserted afterwards: the test passes if
        // neither removal throws.
        Send.UnregisterMsg(SendType.DiamondChange, B);
    }

    [Fact]
    public void ALentPayload_StaysWholeForTheOuterDelivery_WhenAHandlerSendsAgain()
    {
        var seen = new List<string>();
        bool resent = false;
        Send.RegisterMsg(SendType.WaitDrone, o =>
        {
            // The text is built at once, so it keeps what the array held at this moment, whatever
            // happens to the array later.
            seen.Add("first " + o[0]);
            if (resent) return;
            // Set before the nested send; otherwise the handler would send again from inside
            // itself without end.
            resent = true;
            Msg.WaitDrone(WorldResType.Chip);
        });
        Send.RegisterMsg(SendType.WaitDrone, o => seen.Add("second " + o[0]));
        // Metal reaches the first handler, which sends Chip to both handlers before the second one
        // gets Metal. If the nested send wrote into the array lent to the outer one, the last
        // entry would read "second Chip".
        Msg.WaitDrone(WorldResType.Metal);
        Assert.Equal(new[] { "first Metal", "first Chip", "second Chip", "second Metal" }, seen);
        // Assert.Same compares references, so equal values must come back as one shared box and
        // not as a fresh one per call.
        Assert.Same(Boxed.Of(WorldResType.Metal), Boxed.Of(WorldResType.Metal));
        Assert.Same(Boxed.Of(true), Boxed.True);
    }

    [Fact]
    public void GoldNumbers_StayWholeForTheOuterDelivery_AndCarryEachSendsValues()
    {
        var seen = new List<string>();
        Send.RegisterMsg(SendType.GoldChange, o =>
        {
            seen.Add($"{o[0]} {o[1]}");
            // Only the 10/10 message sends again; the nested one carries 15, which ends the
            // recursion. The cast unboxes, so the element must be exactly a double: a boxed int
            // would throw.
            if ((double)o[1] == 10) Msg.GoldChange(5, 15);
            seen.Add($"after {o[0]} {o[1]}");
        });
        Msg.GoldChange(10, 10);
        // Sent once the nested pair is over, to show that a later message carries its own numbers
        // and nothing left from 10/10 or 5/15.
        Msg.GoldChange(-3, 12);
        Assert.Equal(new[] { "10 10", "5 15", "after 5 15", "after 10 10", "-3 12", "after -3 12" }, seen);
    }

    [Fact]
    public void ReRegistering_PutsTheHandlerLast()
    {
        Send.RegisterMsg(SendType.LangChange, A);
        Send.RegisterMsg(SendType.LangChange, B);
        // Order follows the latest registration: A, B becomes B after the removal, then B, A.
        // Keeping A's old place would give A, B.
        Send.UnregisterMsg(SendType.LangChange, A);
        Send.RegisterMsg(SendType.LangChange, A);
        Send.SendMsg(SendType.LangChange);
        Assert.Equal(new[] { "B", "A" }, _calls);
    }

    [Fact]
    public void ChangesDuringDelivery_AffectLaterMessagesOnly()
    {
        // Declared before the lambda is assigned because the lambda removes itself; by the time it
        // runs, the variable holds the delegate.
        BroadcastCallBack? self = null;
        self = _ => { _calls.Add("self"); Send.UnregisterMsg(SendType.FocusOn, self!); Send.RegisterMsg(SendType.FocusOn, B); };
        Send.RegisterMsg(SendType.FocusOn, self);
        Send.RegisterMsg(SendType.FocusOn, A);
        // The first handler removes itself and adds B, yet this delivery goes on with the handlers
        // it began with: A still runs and B does not.
        Send.SendMsg(SendType.FocusOn);
        Assert.Equal(new[] { "self", "A" }, _calls);
        _calls.Clear();
        Send.SendMsg(SendType.FocusOn);
        Assert.Equal(new[] { "A", "B" }, _calls);
    }

    [Fact]
    public void NestedSend_CompletesBeforeTheOuterGoesOn()
    {
        // Sending is synchronous: the inner message is fully delivered before SendMsg returns, so
        // "inner" lands between the two outer entries.
        Send.RegisterMsg(SendType.SaveGame, _ => { _calls.Add("outer1"); Send.SendMsg(SendType.FocusOn); });
        Send.RegisterMsg(SendType.SaveGame, _ => _calls.Add("outer2"));
        Send.RegisterMsg(SendType.FocusOn, _ => _calls.Add("inner"));
        Send.SendMsg(SendType.SaveGame);
        Assert.Equal(new[] { "outer1", "inner", "outer2" }, _calls);
    }

    [Fact]
    public void ASendOfTheSameMessageFromItsHandler_LeavesTheOuterDeliveryWhole()
    {
        bool again = true;
        BroadcastCallBack first = _ =>
        {
            _calls.Add("first");
            if (!again) return;
            again = false;
            // A goes before the nested send, so that send reaches only "first". The outer delivery
            // began while A was registered and still calls it, hence first, first, A.
            Send.UnregisterMsg(SendType.FocusOn, A);
            Send.SendMsg(SendType.FocusOn);
        };
        Send.RegisterMsg(SendType.FocusOn, first);
        Send.RegisterMsg(SendType.FocusOn, A);
        Send.SendMsg(SendType.FocusOn);
        Assert.Equal(new[] { "first", "first", "A" }, _calls);
        _calls.Clear();
        // With both deliveries over, A's removal shows: only "first" is left.
        Send.SendMsg(SendType.FocusOn);
        Assert.Equal(new[] { "first" }, _calls);
    }

    [Fact]
    public void FailingHandler_StopsDelivery_AndReachesTheSender()
    {
        // Registered ahead of A so that it throws first. Assert.Throws accepts only this exact
        // type, so the bus must let the exception through unwrapped, and A must not run.
        Send.RegisterMsg(SendType.RemoveAD, _ => throw new InvalidOperationException("bad"));
        Send.RegisterMsg(SendType.RemoveAD, A);
        Assert.Throws<InvalidOperationException>(() => Send.SendMsg(SendType.RemoveAD));
        Assert.Empty(_calls);
    }

    [Fact]
    public void AllUnregistered_OrNone_DoesNothing()
    {
        // Covers a type this test has not registered for yet, then one whose only handler was
        // removed.
        Send.SendMsg(SendType.CallDrone);
        Send.RegisterMsg(SendType.CallDrone, A);
        Send.UnregisterMsg(SendType.CallDrone, A);
        Send.SendMsg(SendType.CallDrone);
        Assert.Empty(_calls);
        object[]? seen = null;
        Send.RegisterMsg(SendType.CallDrone, o => seen = o);
        // A null payload must arrive as an empty array, so handlers can read its length without a
        // null check.
        Send.SendMsg(SendType.CallDrone, null!);
        Assert.NotNull(seen);
        Assert.Empty(seen!);
    }

    [Fact]
    public void SendTypes_AreOneToSixty()
    {
        // GetValues returns the values in ascending order and repeats duplicates, so a gap, a
        // shared number or a 61st member breaks the comparison, while the order of declaration
        // does not matter.
        var values = Enum.GetValues<SendType>().Select(v => (int)v).ToArray();
        Assert.Equal(Enumerable.Range(1, 60), values);
    }

    // The payload table: each typed sender puts exactly these element types, in this order.
    public static IEnumerable<object[]> Payloads() => new[]
    {
        P(nameof(Msg.LoadingProgress), SendType.LoadingProgress, typeof(float)),
        P(nameof(Msg.GradeChange), SendType.GradeChange, typeof(int), typeof(int)),
        P(nameof(Msg.ExpChange), SendType.ExpChange, typeof(int), typeof(int), typeof(int)),
        P(nameof(Msg.GoldChange), SendType.GoldChange, typeof(double), typeof(double)),
        P(nameof(Msg.DiamondChange), SendType.DiamondChange, typeof(int), typeof(int)),
        P(nameof(Msg.ScoreChange), SendType.ScoreChange, typeof(int), typeof(int)),
        P(nameof(Msg.SignDayChange), SendType.SignDayChange, typeof(int)),
        P(nameof(Msg.TryUnLockItem), SendType.TryUnLockItem, typeof(int)),
        P(nameof(Msg.UseItemChange), SendType.UseItemChange, typeof(int)),
        P(nameof(Msg.TaskComplete), SendType.TaskComplete, typeof(int)),
        P(nameof(Msg.LangChange), SendType.LangChange),
        P(nameof(Msg.CurrentLevelChange), SendType.CurrentLevelChange, typeof(int)),
        P(nameof(Msg.MaxUnlockedLevelChange), SendType.MaxUnlockedLevelChange, typeof(int)),
        P(nameof(Msg.RecycleAll), SendType.RecycleAll),
        P(nameof(Msg.WorldChange), SendType.WorldChange),
        P(nameof(Msg.WorldResCountChange), SendType.WorldResCountChange, typeof(WorldResType)),
        P(nameof(Msg.TryUnlockRoom), SendType.TryUnlockRoom, typeof(int), typeof(bool)),
        P(nameof(Msg.RoomUnlock), SendType.RoomUnlock, typeof(int)),
        P(nameof(Msg.BuildingSlotRefresh), SendType.BuildingSlotRefresh),
        P(nameof(Msg.WaitDrone), SendType.WaitDrone, typeof(WorldResType)),
        P(nameof(Msg.CallDrone), SendType.CallDrone),
        P(nameof(Msg.SetHumanCapacity), SendType.SetHumanCapacity, typeof(int), typeof(int)),
        P(nameof(Msg.HumanChange), SendType.HumanChange, typeof(HumanType)),
        P(nameof(Msg.UnlockNewWorker), SendType.UnlockNewWorker, typeof(int), typeof(int)),
        P(nameof(Msg.ResearchRefresh), SendType.ResearchRefresh, typeof(int)),
        P(nameof(Msg.ADRewardReadyShow), SendType.ADRewardReadyShow, typeof(ADRewardType)),
        P(nameof(Msg.ADRewardShow), SendType.ADRewardShow, typeof(ADRewardType), typeof(bool)),
        P(nameof(Msg.ADRewardUse), SendType.ADRewardUse, typeof(ADRewardType), typeof(bool)),
        P(nameof(Msg.TutorialChange), SendType.TutorialChange),
        P(nameof(Msg.BoostBackpackChange), SendType.BoostBackpackChange),
        P(nameof(Msg.TotalBoostMulChange), SendType.TotalBoostMulChange),
        P(nameof(Msg.FocusOn), SendType.FocusOn),
        P(nameof(Msg.SaveGame), SendType.SaveGame),
        P(nameof(Msg.RemoveAD), SendType.RemoveAD),
        P(nameof(Msg.CheckRemoveADLimitTime), SendType.CheckRemoveADLimitTime),
        P(nameof(Msg.RemoveADLimitDayStateChange), SendType.RemoveADLimitDayStateChange, typeof(bool)),
        P(nameof(Msg.ADTicketCountChange), SendType.ADTicketCountChange),
        P(nameof(Msg.DailyADCountChange), SendType.DailyADCountChange, typeof(ADRewardType)),
        P(nameof(Msg.RefreshPurchView), SendType.RefreshPurchView),
        P(nameof(Msg.PurchaseRestoreResult), SendType.PurchaseRestoreResult, typeof(bool)),
        P(nameof(Msg.PurchaseSuccess), SendType.PurchaseSuccess, typeof(string)),
        P(nameof(Msg.PurchaseFail), SendType.PurchaseFail, typeof(string)),
        P(nameof(Msg.PurchasePending), SendType.PurchasePending),
        P(nameof(Msg.RefreshScrapAreaZombie), SendType.RefreshScrapAreaZombie),
        P(nameof(Msg.ShowScrapAreaGuide), SendType.ShowScrapAreaGuide),
        P(nameof(Msg.BossZombieRefresh), SendType.BossZombieRefresh),
        P(nameof(Msg.ZombieHordeDefenseChange), SendType.ZombieHordeDefenseChange, typeof(bool)),
        P(nameof(Msg.ZombieHordeDefenseTimeChange), SendType.ZombieHordeDefenseTimeChange, typeof(bool), typeof(int)),
        P(nameof(Msg.ZombieHordeDefenseResultClose), SendType.ZombieHordeDefenseResultClose),
    };

    /// <summary>
    /// Packs one theory row, whose three items must match the parameters of
    /// TypedSenders_PutTheTabledTypes. The types stay together as one array item, and a message
    /// without payload gets an empty array.
    /// </summary>
    private static object[] P(string method, SendType type, params Type[] types) => [method, type, types];

    [Theory]
    [MemberData(nameof(Payloads))]
    public void TypedSenders_PutTheTabledTypes(string method, SendType type, Type[] types)
    {
        object[]? seen = null;
        Send.RegisterMsg(type, o => seen = o.ToArray()); // a lent payload is only read while delivered
        // Looked up by name alone, so a second public static overload of a sender would make
        // GetMethod throw for an ambiguous match.
        var m = typeof(Msg).GetMethod(method, BindingFlags.Public | BindingFlags.Static)!;
        // Value types get their default (0, false, the zero enum value). String has no
        // parameterless constructor and needs its own case; it also must not be null, since
        // GetType is called on each delivered element below.
        var args = m.GetParameters().Select(p => p.ParameterType == typeof(string) ? "x" : Activator.CreateInstance(p.ParameterType)).ToArray();
        m.Invoke(null, args);
        Assert.NotNull(seen);
        Assert.Equal(types, seen!.Select(o => o.GetType()).ToArray());
    }
}
