/*
 * Turns each game event into one call on Send, naming a SendType and passing the arguments as a
 * payload that handlers read by position. Payload elements follow parameter order, so reordering
 * them changes what handlers find at an index, and still compiles where the types match. Values go
 * to SendMsg in a bracketed list, to SendLent boxed by Boxed.Of, or to SendLentNumbers as doubles.
 * Senders without parameters are bare signals whose handlers must look up whatever they need. No
 * state is held here, and FlyItemPayload only builds an array for its caller to send.
 */
using System.Numerics;

namespace Burrowkeeps.Game;

/// <summary>
/// Typed senders, one per message: the payload's element types are fixed here, so a handler that
/// unboxes an element as its documented type never meets a boxed int where it expects a long.
/// Messages whose payload types belong to later modules get their sender beside those types.
/// </summary>
public static partial class Msg
{
    /// <summary>
    /// The element is boxed as float, so a handler must unbox it as float first; a direct cast from
    /// object to double throws InvalidCastException.
    /// </summary>
    public static void LoadingProgress(float progress) => Send.SendMsg(SendType.LoadingProgress, [progress]);
    public static void GradeChange(int change, int grade) => Send.SendMsg(SendType.GradeChange, [change, grade]);
    /// <summary>
    /// ExpChange(5, 120, 200) puts 5 at index 0, 120 at 1 and 200 at 2; all are ints, so a swap
    /// compiles unnoticed.
    /// </summary>
    public static void ExpChange(int change, int exp, int nextExp) => Send.SendMsg(SendType.ExpChange, [change, exp, nextExp]);
    /// <summary>
    /// Gold travels as two doubles passed as separate arguments, unlike the int pairs of
    /// DiamondChange and ScoreChange, so a handler modelled on those must expect double here.
    /// </summary>
    public static void GoldChange(double change, double gold) => Send.SendLentNumbers(SendType.GoldChange, change, gold);
    public static void DiamondChange(int change, int diamond) => Send.SendMsg(SendType.DiamondChange, [change, diamond]);
    public static void ScoreChange(int change, int score) => Send.SendMsg(SendType.ScoreChange, [change, score]);
    public static void SignDayChange(int days) => Send.SendMsg(SendType.SignDayChange, [days]);
    public static void TryUnLockItem(int itemId) => Send.SendMsg(SendType.TryUnLockItem, [itemId]);
    public static void UseItemChange(int itemId) => Send.SendMsg(SendType.UseItemChange, [itemId]);
    public static void TaskComplete(int taskId) => Send.SendMsg(SendType.TaskComplete, [taskId]);
    public static void LangChange() => Send.SendMsg(SendType.LangChange);
    public static void CurrentLevelChange(int level) => Send.SendMsg(SendType.CurrentLevelChange, [level]);
    public static void MaxUnlockedLevelChange(int level) => Send.SendMsg(SendType.MaxUnlockedLevelChange, [level]);
    public static void RecycleAll() => Send.SendMsg(SendType.RecycleAll);
    public static void WorldChange() => Send.SendMsg(SendType.WorldChange);
    /// <summary>
    /// Carries only the resource type whose count changed, not the count itself, so a handler has
    /// to read the amount elsewhere.
    /// </summary>
    public static void WorldResCountChange(WorldResType type) => Send.SendLent(SendType.WorldResCountChange, Boxed.Of(type));
    public static void TryUnlockRoom(int roomId, bool allBuildingsBuilt) => Send.SendMsg(SendType.TryUnlockRoom, [roomId, allBuildingsBuilt]);
    /// <summary>
    /// Takes a room index where TryUnlockRoom takes a room id; both are plain ints, so the compiler
    /// cannot catch one passed for the other.
    /// </summary>
    public static void RoomUnlock(int roomIndex) => Send.SendMsg(SendType.RoomUnlock, [roomIndex]);
    public static void BuildingSlotRefresh() => Send.SendMsg(SendType.BuildingSlotRefresh);
    public static void WaitDrone(WorldResType type) => Send.SendLent(SendType.WaitDrone, Boxed.Of(type));
    public static void CallDrone() => Send.SendMsg(SendType.CallDrone);
    public static void SetHumanCapacity(int worldId, int capacity) => Send.SendMsg(SendType.SetHumanCapacity, [worldId, capacity]);
    /// <summary>
    /// The list boxes the enum as HumanType at the call, whereas the WorldResType senders get their
    /// box from Boxed.Of.
    /// </summary>
    public static void HumanChange(HumanType type) => Send.SendMsg(SendType.HumanChange, [type]);
    public static void UnlockNewWorker(int worldId, int characterIndex) => Send.SendMsg(SendType.UnlockNewWorker, [worldId, characterIndex]);
    public static void ResearchRefresh(int researchIndex) => Send.SendMsg(SendType.ResearchRefresh, [researchIndex]);
    public static void ADRewardReadyShow(ADRewardType type) => Send.SendLent(SendType.ADRewardReadyShow, Boxed.Of(type));
    /// <summary>
    /// The type sits first and the flag second, the same shape as ADRewardUse, so only the SendType
    /// tells the two apart.
    /// </summary>
    public static void ADRewardShow(ADRewardType type, bool shown) => Send.SendLent(SendType.ADRewardShow, Boxed.Of(type), Boxed.Of(shown));
    public static void ADRewardUse(ADRewardType type, bool inUse) => Send.SendLent(SendType.ADRewardUse, Boxed.Of(type), Boxed.Of(inUse));
    public static void TutorialChange() => Send.SendMsg(SendType.TutorialChange);
    public static void BoostBackpackChange() => Send.SendMsg(SendType.BoostBackpackChange);
    public static void TotalBoostMulChange() => Send.SendMsg(SendType.TotalBoostMulChange);
    public static void FocusOn() => Send.SendMsg(SendType.FocusOn);
    public static void SaveGame() => Send.SendMsg(SendType.SaveGame);
    public static void RemoveAD() => Send.SendMsg(SendType.RemoveAD);
    public static void CheckRemoveADLimitTime() => Send.SendMsg(SendType.CheckRemoveADLimitTime);
    public static void RemoveADLimitDayStateChange(bool active) => Send.SendMsg(SendType.RemoveADLimitDayStateChange, [active]);
    public static void ADTicketCountChange() => Send.SendMsg(SendType.ADTicketCountChange);
    public static void DailyADCountChange(ADRewardType type) => Send.SendMsg(SendType.DailyADCountChange, [type]);
    public static void RefreshPurchView() => Send.SendMsg(SendType.RefreshPurchView);
    public static void PurchaseRestoreResult(bool success) => Send.SendMsg(SendType.PurchaseRestoreResult, [success]);
    public static void PurchaseSuccess(string productId) => Send.SendMsg(SendType.PurchaseSuccess, [productId]);
    public static void PurchaseFail(string productId) => Send.SendMsg(SendType.PurchaseFail, [productId]);
    public static void PurchasePending() => Send.SendMsg(SendType.PurchasePending);
    public static void RefreshScrapAreaZombie() => Send.SendMsg(SendType.RefreshScrapAreaZombie);
    public static void ShowScrapAreaGuide() => Send.SendMsg(SendType.ShowScrapAreaGuide);
    public static void BossZombieRefresh() => Send.SendMsg(SendType.BossZombieRefresh);
    public static void ZombieHordeDefenseChange(bool open) => Send.SendMsg(SendType.ZombieHordeDefenseChange, [open]);
    /// <summary>
    /// The flag comes first: (true, 90) gives true at index 0 and 90 at index 1. The seconds are
    /// sent even when shown is false.
    /// </summary>
    public static void ZombieHordeDefenseTimeChange(bool shown, int seconds) => Send.SendMsg(SendType.ZombieHordeDefenseTimeChange, [shown, seconds]);
    public static void ZombieHordeDefenseResultClose() => Send.SendMsg(SendType.ZombieHordeDefenseResultClose);

    // FlyItem carries an item kind, a count and a world position; the item kind's sender sits with ItemType.
    internal static object[] FlyItemPayload<TItem>(TItem item, int count, Vector3 position) where TItem : struct, Enum =>
        [item, count, position];
}
