namespace Burrowkeeps.Game;

/// <summary>Where a building is in its construction; derived at load, never stored.</summary>
public enum BuildingState
{
    /// <summary>Level 0, not in a build slot.</summary>
    Lock = 0,
    /// <summary>Level 0, in a build slot (first construction).</summary>
    IsBuilding = 1,
    /// <summary>Level 1 or more, not in a build slot.</summary>
    Unlock = 2,
    /// <summary>Level 1 or more, in a build slot (upgrade).</summary>
    IsUpgrading = 3,
}

/// <summary>What <see cref="BuildingInfo.StartBuilding"/> did; anything but Started means nothing was paid or changed.</summary>
public enum StartBuildingResult
{
    Started = 0,
    /// <summary>A prerequisite building has not reached its level yet.</summary>
    PreBuildingLocked = 1,
    /// <summary>The next level's cash price is more than the player has.</summary>
    NotEnoughCash = 2,
    /// <summary>No open, empty build slot of the building's type.</summary>
    NoEmptySlot = 3,
    /// <summary>The building is already in a build slot.</summary>
    AlreadyInSlot = 4,
    /// <summary>The building has reached its last level.</summary>
    MaxLevel = 5,
}
