using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>What the truck and the airdrop share: crates that hop into the world piles, and the offer's payout.</summary>
public static class ServiceRewards
{
    /// <summary>A resource type from a node name's tail: a member name or its number.</summary>
    public static bool TryParseType(string text, out WorldResType type) =>
        Enum.TryParse(text, false, out type) && Enum.IsDefined(type);

    /// <summary>The type is found in the current world (its count is not the undiscovered −1).</summary>
    public static bool IsAvailable(WorldResType type) => WorldMgr.Instance.GetResInfo(type) is { ResCount: >= 0 };

    /// <summary>A new item of the pile rises from a world position in an arc into the pile and vanishes there.</summary>
    public static ResView? FlyToPile(WorldResView pile, Vector3 from, float height, float time)
    {
        var item = pile.SpawnResView();
        if (item is null) return null;
        item.Transform.Position = from;
        item.FlyToLocal(new Vector3(0f, 2f, 0f), height, time, ResView.RecycleOnLanding);
        return item;
    }

    /// <summary>
    /// An offer's payout of the base production over its use time, owed from the moment the offer
    /// was taken: armed then (for the world it was taken in) and paid once, by the delivery or, when
    /// the delivery is cut short, by whoever cut it.
    /// </summary>
    public sealed class Credit(ADRewardType offer)
    {
        private int m_worldID;

        public bool Owed { get; private set; }

        public void Arm()
        {
            m_worldID = WorldMgr.Instance.CurWorldID;
            Owed = true;
        }

        public void Pay()
        {
            if (!Owed) return;
            Owed = false;
            int seconds = ADRewardMgr.Instance.GetADRewardInfo(offer)?.GetUseTime() ?? 0;
            var world = WorldMgr.Instance.GetWorldInfo(m_worldID);
            if (world is null || seconds <= 0) return;
            foreach (var (type, rate) in WorldMgr.BASE_RES_PER_SECOND_PRODUCT)
            {
                if (world.GetResInfo(type) is not { ResCount: >= 0 } info) continue;
                info.AddResCount((int)(rate * seconds));
            }
        }
    }
}
