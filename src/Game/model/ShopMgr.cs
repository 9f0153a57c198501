/*
 * Builds the shop's items from the shop table and runs their unlocking. A request starts in
 * ShopItemInfo.TryUnLockItem, which only sends a message; ShopMgr receives it, finds the item,
 * tests its condition and calls UnLock, which pays, delivers and announces. A completed task takes
 * a shorter path and unlocks its items directly. Each item caches its state from the save, while
 * the item in use is kept by ShopMgr. Init must run before any lookup, because the lists are empty
 * until then, and Clear takes back its registrations.
 */
using System.Globalization;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// CanUse means unlocked but not the one in use; Lock means that no unlock is stored.
/// </summary>
public enum ShopItemState
{
    InUse = 0,
    CanUse = 1,
    Lock = 2,
}

/// <summary>
/// The shop table's items by kind, and their unlock rules: nothing, cash in hand, a completed task or
/// a diamond price. Lasting items are unlocked for good; boosts and time warps deliver at once.
/// </summary>
public sealed class ShopMgr : Singleton<ShopMgr>
{
    public const string USE_ITEM_ID = "UseItemID";

    public readonly Dictionary<ItemType, List<ShopItemInfo>> itemInfoDic = new();

    public void Init()
    {
        // The lists are built before the handlers are registered, so a message never meets a
        // half-filled shop.
        InitList();
        Send.RegisterMsg(SendType.TryUnLockItem, OnUnLockItem);
        Send.RegisterMsg(SendType.TaskComplete, OnTaskComplete);
    }

    public void Clear()
    {
        Send.UnregisterMsg(SendType.TryUnLockItem, OnUnLockItem);
        Send.UnregisterMsg(SendType.TaskComplete, OnTaskComplete);
    }

    public void InitList()
    {
        // A rebuild creates new item objects; references taken earlier no longer belong to the
        // shop and miss later state changes.
        itemInfoDic.Clear();
        foreach (var row in RefShop.cacheMap.Values)
        {
            if (!itemInfoDic.TryGetValue(row.ItemType, out var list))
            {
                list = new List<ShopItemInfo>();
                itemInfoDic[row.ItemType] = list;
            }
            list.Add(new ShopItemInfo(row));
        }
    }

    /// <summary>The item in use; read from the store on every access.</summary>
    public int UseItemId
    {
        get => LocalSave.GetInt(USE_ITEM_ID, 0);
        set
        {
            // Stores and announces only; the state cached in the items involved changes at their
            // next Refresh.
            LocalSave.SetInt(USE_ITEM_ID, value);
            Msg.UseItemChange(value);
        }
    }

    /// <summary>
    /// A kind without rows gets a fresh empty list that is not kept, so adding to it does not reach
    /// the shop.
    /// </summary>
    public List<ShopItemInfo> GetTypeList(ItemType type) => itemInfoDic.TryGetValue(type, out var list) ? list : new List<ShopItemInfo>();

    public ShopItemInfo? GetItemInfo(int itemId)
    {
        // The row supplies the kind, so just that kind's list is searched. Null comes back when
        // the row, the list or the item is missing.
        var row = RefShop.GetRef(itemId);
        if (row is null || !itemInfoDic.TryGetValue(row.ItemType, out var list)) return null;
        foreach (var info in list)
            if (info.refShop.ItemId == itemId) return info;
        return null;
    }

    public void TryUnLockItem(int itemId)
    {
        var info = GetItemInfo(itemId);
        if (info is null)
        {
            Log.Error("iteminfo is null:" + itemId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // The test has to stand here because UnLock takes the price without checking it.
        if (!info.CanUnLock())
        {
            Log.Error("Condition is Fail:" + itemId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        info.UnLock();
    }

    public void OnUnLockItem(object[] args)
    {
        // A payload that is empty or does not start with an int is ignored.
        if (args.Length > 0 && args[0] is int itemId) TryUnLockItem(itemId);
    }

    public void OnTaskComplete(object[] args)
    {
        if (args.Length == 0 || args[0] is not int taskId) return;
        // The message itself counts as proof of completion, so CanUnLock is not asked. Param is
        // compared only for Task items, since for other unlock types it holds an amount and could
        // equal a task id by chance.
        foreach (var list in itemInfoDic.Values)
            foreach (var info in list)
                if (info.refShop.UnLockType == UnLockType.Task && info.refShop.Param == taskId) info.UnLock();
    }

    public bool HasNewItem()
    {
        foreach (var list in itemInfoDic.Values)
            foreach (var info in list)
                if (info.HasNewItem()) return true;
        return false;
    }
}

/// <summary>One shop item: its row and its state.</summary>
public sealed class ShopItemInfo
{
    /// <summary>
    /// The item id follows directly, so item 12 is stored under "UnLockItemId12".
    /// </summary>
    public const string UNLOCK_KEY = "UnLockItemId";
    public const string NEW_ITEM_KEY = "NewItemId";

    public readonly RefShop refShop;
    public ShopItemState itemState;

    public ShopItemInfo(RefShop row)
    {
        refShop = row;
        Refresh();
    }

    /// <summary>
    /// Invariant formatting keeps the save keys independent of the device's locale.
    /// </summary>
    private string Id => refShop.ItemId.ToString(CultureInfo.InvariantCulture);

    public void Refresh()
    {
        itemState = LocalSave.GetBool(UNLOCK_KEY + Id) ? ShopItemState.CanUse : ShopItemState.Lock;
        // Tested last so that being in use wins over both stored states.
        if (ShopMgr.Instance.UseItemId == refShop.ItemId) itemState = ShopItemState.InUse;
    }

    public bool CanUnLock()
    {
        // Param is a cash amount, a task id or a diamond price, depending on the unlock type.
        // Equality is enough: a price of 40 is met by exactly 40 diamonds.
        switch (refShop.UnLockType)
        {
            case UnLockType.None: return true;
            case UnLockType.Gold: return CurrencyMgr.Instance.Gold >= refShop.Param;
            case UnLockType.Task: return TaskMgr.Instance.TaskHasComplete(refShop.Param);
            case UnLockType.Diamond: return CurrencyMgr.Instance.Diamond >= refShop.Param;
            default:
                Log.Error("not define type:" + refShop.UnLockType);
                return false;
        }
    }

    /// <summary>
    /// Pays a diamond price and delivers the item; callers test <see cref="CanUnLock"/> first. A boost
    /// whose boost row is missing is not sold: nothing is paid and no success is announced.
    /// </summary>
    public void UnLock()
    {
        if (refShop.ItemType == ItemType.Boost && !RefBoost.cacheMap.ContainsKey(refShop.Value))
        {
            Log.Error("shop item " + Id + " names the missing boost row " + refShop.Value.ToString(CultureInfo.InvariantCulture) + "; not sold");
            return;
        }
        // Only diamonds are taken; for a Gold item the cash merely has to be in hand and is not
        // spent.
        if (refShop.UnLockType == UnLockType.Diamond) CurrencyMgr.Instance.AddDiamonds(-refShop.Param);
        switch (refShop.ItemType)
        {
            case ItemType.Boost:
                BoostMgr.Instance.AddBoost(refShop.Value, true, true);
                TQMsgTipWindow.ShowTip("Get {0} Income Boost!", refShop.Desc);
                break;
            case ItemType.TimeWarp:
                double amount = GetReward();
                CurrencyMgr.Instance.AddCoins(amount);
                TQMsgTipWindow.ShowTip("Get {0} Cash!", AcNumMgr.ACNum(amount));
                break;
            default:
                // Only these lasting kinds get an unlock key. Boosts and time warps write none, so
                // buying one does not make it CanUse and it can be bought again.
                LocalSave.SetBool(UNLOCK_KEY + Id, true);
                Refresh();
                break;
        }
        // Lasting items report the state just refreshed; boosts and time warps report the one they
        // had before the sale.
        Msg.UnLockItemSuccess(itemState);
    }

    /// <summary>A time warp pays half of what the world earns in its seconds at the base income.</summary>
    public double GetReward()
    {
        // Other kinds have no income to work out and return the row's value as it is.
        if (refShop.ItemType != ItemType.TimeWarp) return refShop.Value;
        double income = RoomMgr.Instance.GetRoomGroup(WorldMgr.Instance.CurWorldID).GetIncome();
        // The floor keeps a world with little or no income from making the warp worthless.
        if (income < RoomGroup.MIN_INCOME) income = RoomGroup.MIN_INCOME;
        // Dividing by a float keeps part minutes: 90 seconds give 1.5. The income counts per
        // minute, so 200 over 3600 seconds pays 200 * 60 * 0.5 = 6000.
        float minutes = refShop.Value / 60f;
        return income * minutes * 0.5;
    }

    public string GetDesc()
    {
        // For Gold and Task items the description is a format text whose first slot takes the cash
        // amount or the task's condition; for None it is shown unformatted.
        switch (refShop.UnLockType)
        {
            case UnLockType.None: return refShop.Desc;
            case UnLockType.Gold: return string.Format(GameCulture.EnUs, refShop.Desc, refShop.Param);
            case UnLockType.Task:
                var task = RefTask.GetRef(refShop.Param);
                return task is null ? "" : string.Format(GameCulture.EnUs, refShop.Desc, task.Condition);
            case UnLockType.Diamond: return "";
            default:
                Log.Error("not define type:" + refShop.UnLockType);
                return "";
        }
    }

    public string GetProgress()
    {
        // The first slot is the current value and the second the target; with 300 cash of 500 the
        // 300 is red, from 500 on it is green.
        string format = CanUnLock() ? "<color=#00FF00>{0}</color>/{1}" : "<color=#FF0000>{0}</color>/{1}";
        switch (refShop.UnLockType)
        {
            case UnLockType.Gold:
                return string.Format(GameCulture.EnUs, format, CurrencyMgr.Instance.Gold, refShop.Param);
            case UnLockType.Task:
                var task = TaskMgr.Instance.GetTaskInfo(refShop.Param);
                // A task that is not found gives an empty text instead of failing the caller.
                if (task is null)
                {
                    Log.Error("taskinfo is null:" + refShop.Param.ToString(CultureInfo.InvariantCulture));
                    return "";
                }
                return string.Format(GameCulture.EnUs, format, task.CurValue, task.refTask.Condition);
            case UnLockType.None:
            case UnLockType.Diamond:
                return "";
            default:
                Log.Error("not define type:" + refShop.UnLockType);
                return "";
        }
    }

    /// <summary>
    /// An absent key reads as true, so an unlocked item counts as new unless false is stored for
    /// it; locked items and the one in use do not count.
    /// </summary>
    public bool HasNewItem() => itemState == ShopItemState.CanUse && LocalSave.GetBool(NEW_ITEM_KEY + Id, true);

    public void FindItem() => _ = LocalSave.GetBool(NEW_ITEM_KEY + Id, true);

    /// <summary>
    /// Returns 0 when the item is not locked, 1 when its condition is not met and 2 when the
    /// request was sent. The 2 does not promise a sale: ShopMgr tests the condition again, and
    /// UnLock still turns down a boost without its row.
    /// </summary>
    public int TryUnLockItem()
    {
        if (itemState != ShopItemState.Lock) return 0;
        if (!CanUnLock()) return 1;
        Msg.TryUnLockItem(refShop.ItemId);
        return 2;
    }
}
