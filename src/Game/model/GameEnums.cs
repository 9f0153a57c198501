namespace Burrowkeeps.Game;

/// <summary>Where the game is; only Loading and Battle are ever entered.</summary>
public enum GameState
{
    None = 0,
    Loading = 1,
    Main = 2,
    Battle = 3,
    GameOver = 4,
}

/// <summary>The resources of a world; a world's count of −1 means the kind is not discovered there yet.</summary>
public enum WorldResType
{
    Metal = 1,
    Chip = 2,
    Crystal = 3,
    Alloy = 4,
    Gear = 5,
    Cover = 6,
    Battery = 7,
    GraphicsCard = 8,
    BigBattery = 9,
}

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

/// <summary>Residents (Normal) earn in the rooms; workers gather, carry and build.</summary>
public enum HumanType
{
    Normal = 0,
    Worker = 1,
}
