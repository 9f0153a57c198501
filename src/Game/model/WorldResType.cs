namespace Burrowkeeps.Game;

/// <summary>A kind of world resource; a world's count of -1 means the kind is not yet discovered there.</summary>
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
