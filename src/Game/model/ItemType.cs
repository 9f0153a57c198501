/*
 * Kinds of shop item; the shop groups its rows by kind and picks the way of delivery from it.
 */
namespace Burrowkeeps.Game;

public enum ItemType
{
    Cash = 0,
    Diamond = 1,
    TimeWarp = 2,
    Boost = 3,
}
