/*
 * Splits buildings into two kinds numbered from 1, so a default 0 matches neither.
 */
namespace Burrowkeeps.Game;

public enum BuildingType
{
    Shelter = 1,
    Machine = 2,
}
