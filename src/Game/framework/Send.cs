namespace Burrowkeeps.Game;

/// <summary>A bus handler: it receives the message's positional payload.</summary>
public delegate void BroadcastCallBack(object[] _objs);

/// <summary>The game's message identifiers; payloads are listed on the typed senders in <see cref="Msg"/>.</summary>
public enum SendType
{
    TimeUpdate = 1,
    LoadingProgress = 2,
    SignChane = 3,
    GradeChange = 4,
    ExpChange = 5,
    GoldChange = 6,
    DiamondChange = 7,
    ScoreChange = 8,
    RoleChange = 9,
    SignDayChange = 10,
    TryUnLockItem = 11,
    UnLockItemSuccess = 12,
    UseItemChange = 13,
    TaskComplete = 14,
    TaskValueChange = 15,
    LangChange = 16,
    CurrentLevelChange = 17,
    MaxUnlockedLevelChange = 18,
    NewDate = 19,
    RecycleAll = 20,
    WorldChange = 21,
    WorldResCountChange = 22,
    TryUnlockRoom = 23,
    RoomUnlock = 24,
    BuildingRefresh = 25,
    BuildingSlotRefresh = 26,
    BuildingUIRefresh = 27,
    WaitDrone = 28,
    CallDrone = 29,
    SetHumanCapacity = 30,
    HumanChange = 31,
    UnlockNewWorker = 32,
    SpawnNewWorker = 33,
    ResearchRefresh = 34,
    ADRewardReadyShow = 35,
    ADRewardShow = 36,
    ADRewardUse = 37,
    TutorialChange = 38,
    BoostTime = 39,
    BoostBackpackChange = 40,
    TotalBoostMulChange = 41,
    FocusOn = 42,
    SaveGame = 43,
    RemoveAD = 44,
    CheckRemoveADLimitTime = 45,
    RemoveADLimitDayStateChange = 46,
    ADTicketCountChange = 47,
    DailyADCountChange = 48,
    RefreshPurchView = 49,
    PurchaseRestoreResult = 50,
    PurchaseSuccess = 51,
    PurchaseFail = 52,
    PurchasePending = 53,
    FlyItem = 54,
    RefreshScrapAreaZombie = 55,
    ShowScrapAreaGuide = 56,
    BossZombieRefresh = 57,
    ZombieHordeDefenseChange = 58,
    ZombieHordeDefenseTimeChange = 59,
    ZombieHordeDefenseResultClose = 60,
}

/// <summary>
/// A synchronous publish-and-subscribe table. Delivery walks a copy of the handler list (in a reused
/// array: sending allocates nothing but the caller's payload), so handlers
/// may register, unregister or send again; a handler that throws stops the delivery and the exception
/// reaches the sender.
/// </summary>
public abstract class BaseSend<T, K> : Singleton<K> where T : notnull where K : BaseSend<T, K>, new()
{
    protected readonly Dictionary<T, List<BroadcastCallBack>> broadcastTable = new();

    public void BaseRegisterMsg(T _type, BroadcastCallBack _callback)
    {
        if (!broadcastTable.TryGetValue(_type, out var list))
        {
            list = new List<BroadcastCallBack>();
            broadcastTable[_type] = list;
        }
        // Delegates compare by target and method, so a handler built again from the same method matches.
        if (list.Contains(_callback)) return;
        list.Add(_callback);
    }

    public void BaseUnregisterMsg(T _type, BroadcastCallBack _callback)
    {
        if (broadcastTable.TryGetValue(_type, out var list)) list.Remove(_callback);
    }

    public void BaseSendMsg(T _type, object[] _objs)
    {
        if (!broadcastTable.TryGetValue(_type, out var list)) return;
        if (list.Count == 0) return;
        // The copy is a rented array, handed back after delivery (a handler that sends again rents its own).
        int count = list.Count;
        var copy = System.Buffers.ArrayPool<BroadcastCallBack>.Shared.Rent(count);
        list.CopyTo(copy);
        try
        {
            for (int i = 0; i < count; i++) copy[i](_objs);
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<BroadcastCallBack>.Shared.Return(copy);
        }
    }

    /// <summary>How many handlers listen to a message (tests and diagnostics).</summary>
    public int HandlerCount(T _type) => broadcastTable.TryGetValue(_type, out var list) ? list.Count : 0;
}

/// <summary>The game's only message bus.</summary>
public sealed class Send : BaseSend<SendType, Send>
{
    public static void RegisterMsg(SendType _type, BroadcastCallBack _callback) => Instance.BaseRegisterMsg(_type, _callback);

    public static void UnregisterMsg(SendType _type, BroadcastCallBack _callback) => Instance.BaseUnregisterMsg(_type, _callback);

    public static void SendMsg(SendType _type, object[] _objs) => Instance.BaseSendMsg(_type, _objs ?? Array.Empty<object>());

    /// <summary>A message without payload (the array is empty, never null).</summary>
    public static void SendMsg(SendType _type) => Instance.BaseSendMsg(_type, Array.Empty<object>());

    // Payload arrays lent for one delivery; a handler that sends again while one is out takes another.
    // Each holds two arrays from the start, so that the first sends in play (nested once) make none.
    private static readonly Stack<object[]> s_lentOne = Lent(1), s_lentTwo = Lent(2);

    private static Stack<object[]> Lent(int length)
    {
        var stack = new Stack<object[]>(4);
        stack.Push(new object[length]);
        stack.Push(new object[length]);
        return stack;
    }

    /// <summary>
    /// Sends a one-element payload in a lent array, for messages sent during play: their handlers read
    /// the payload while it is delivered and keep neither the array nor a closure over it.
    /// </summary>
    public static void SendLent(SendType _type, object _a)
    {
        var p = s_lentOne.TryPop(out var a) ? a : new object[1];
        p[0] = _a;
        try { Instance.BaseSendMsg(_type, p); }
        finally
        {
            p[0] = null!;
            s_lentOne.Push(p);
        }
    }

    /// <summary>A two-element payload in a lent array, as <see cref="SendLent(SendType, object)"/>.</summary>
    public static void SendLent(SendType _type, object _a, object _b)
    {
        var p = s_lentTwo.TryPop(out var a) ? a : new object[2];
        p[0] = _a;
        p[1] = _b;
        try { Instance.BaseSendMsg(_type, p); }
        finally
        {
            p[0] = p[1] = null!;
            s_lentTwo.Push(p);
        }
    }

    // Two-number payloads whose boxes stay in their arrays and take each send's values in place.
    // Two are made up front, as for the other lent arrays: the first cash change in play makes none.
    private static readonly Stack<object[]> s_lentNumbers = LentNumbers();

    private static Stack<object[]> LentNumbers()
    {
        var stack = new Stack<object[]>(4);
        stack.Push([0.0, 0.0]);
        stack.Push([0.0, 0.0]);
        return stack;
    }

    /// <summary>
    /// Two numbers in a lent array of lent boxes, for numbers sent on every kill or sale: the boxes
    /// take the next send's values, so a handler reads them while delivered and keeps a value only
    /// as a double, never as the box. A handler that sends again while one is out takes another.
    /// </summary>
    public static void SendLentNumbers(SendType _type, double _a, double _b)
    {
        var p = s_lentNumbers.TryPop(out var a) ? a : new object[] { 0.0, 0.0 };
        System.Runtime.CompilerServices.Unsafe.Unbox<double>(p[0]) = _a;
        System.Runtime.CompilerServices.Unsafe.Unbox<double>(p[1]) = _b;
        try { Instance.BaseSendMsg(_type, p); }
        finally { s_lentNumbers.Push(p); }
    }
}

/// <summary>Boxes made once for payload values sent often, so sending them boxes nothing.</summary>
public static class Boxed
{
    public static readonly object True = true, False = false;

    public static object Of(bool value) => value ? True : False;

    /// <summary>The one box of an enum value.</summary>
    public static object Of<T>(T value) where T : struct, Enum => EnumBoxes<T>.Of(value);

    /// <summary>Boxes every value of the enum now (at set-up), so that the first send in play boxes nothing.</summary>
    public static void Warm<T>() where T : struct, Enum
    {
        foreach (var value in Enum.GetValues<T>()) EnumBoxes<T>.Of(value);
    }

    private static class EnumBoxes<T> where T : struct, Enum
    {
        private static readonly Dictionary<T, object> s_boxes = new();

        public static object Of(T value)
        {
            if (!s_boxes.TryGetValue(value, out var box)) s_boxes[value] = box = value;
            return box;
        }
    }
}
