/*
 * Tells a coin reward from an item reward by fixed numbers.
 */
namespace Burrowkeeps.Game;

public enum RewardType
{
    Coin = 0,
    Item = 1,
}
