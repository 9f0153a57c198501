namespace Burrowkeeps.Game;

/// <summary>Marks code that must survive trimming; nothing reads it.</summary>
public sealed class NeedsPreserveAttribute : Attribute
{
}
