namespace Burrowkeeps.Game;

/// <summary>Which view behaviour a building gets.</summary>
public enum BuildingScriptType
{
    Base = 1,
    Machine = 2,
    Ladder = 3,
    ExtraPower = 4,
}
