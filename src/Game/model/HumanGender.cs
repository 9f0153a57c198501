/*
 * Gender of a human, with explicit numbers that stay put when members are reordered.
 */
namespace Burrowkeeps.Game;

public enum HumanGender
{
    Female = 0,
    Male = 1,
}
