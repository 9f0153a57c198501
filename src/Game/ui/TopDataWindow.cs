namespace Burrowkeeps.Game;

// Placeholder for the window (filled by the windows work).
public sealed class TopDataWindow
{
}
