using System.Numerics;

namespace Burrowkeeps.Game;

public static partial class Msg
{
    /// <summary>[ShopItemState]: the item's state after its unlock.</summary>
    public static void UnLockItemSuccess(ShopItemState state) => Send.SendMsg(SendType.UnLockItemSuccess, [state]);

    /// <summary>[ItemType, int count, Vector3 world position]: a bought item flies to its counter.</summary>
    public static void FlyItem(ItemType item, int count, Vector3 position) => Send.SendMsg(SendType.FlyItem, FlyItemPayload(item, count, position));
}
