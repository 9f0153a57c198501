namespace Burrowkeeps.Game;

/// <summary>A room is locked until its first building starts and unlocked once all of them are built.</summary>
public enum RoomState
{
    Lock = 0,
    IsBuilding = 1,
    Unlock = 2,
}
