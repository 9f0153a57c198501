/*
 * Pairs an unlock with a boost for alloy, gear, cover, battery and graphics card; the values have
 * gaps, so a cast integer may match no member.
 */
namespace Burrowkeeps.Game;

/// <summary>The effect a building level brings.</summary>
public enum BuildBoostType
{
    None = 0,
    Resident = 1,
    DroneLv = 2,
    UnlockAlloy = 10601,
    UnlockGear = 10602,
    UnlockCover = 10603,
    BoostAlloy = 10604,
    BoostGear = 10605,
    BoostCover = 10606,
    UnlockCar = 20601,
    CarFixCD = 20602,
    CarGain = 20603,
    UnlockBattery = 50701,
    BoostBattery = 50702,
    UnlockGraphicsCard = 60501,
    BoostGraphicsCard = 60502,
}
