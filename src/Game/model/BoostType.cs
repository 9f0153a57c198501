/*
 * Lists the boost kinds; each gets one BoostTimer, whose save keys contain the member's name.
 */
namespace Burrowkeeps.Game;

public enum BoostType
{
    Boost_x2 = 0,
}
