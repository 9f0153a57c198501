namespace Burrowkeeps.Game.MyTool;

/// <summary>The periods whose turn the date manager announces.</summary>
public enum MyDateType
{
    Daily = 0,
    Weekly = 1,
}
