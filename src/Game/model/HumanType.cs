namespace Burrowkeeps.Game;

/// <summary>Residents are Normal, diggers and carriers are Worker.</summary>
public enum HumanType
{
    Normal = 0,
    Worker = 1,
}
