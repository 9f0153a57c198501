namespace Burrowkeeps.Game;

/// <summary>The rewarded-ad offers; the member name is the placement name handed to the ad service.</summary>
public enum ADRewardType
{
    None = 0,
    BuildSlot = 1,
    SkipBuild = 2,
    Research = 3,
    Offline = 4,
    Mercenary = 5,
    Airdrop = 6,
    Truck = 7,
    Capacity = 8,
    Speed = 9,
    ScrapWorker = 10,
    ExtraPower = 11,
    BossZombie = 12,
    NewWorker = 13,
    DefenceTurret = 14,
    DefenceResult = 15,
}
