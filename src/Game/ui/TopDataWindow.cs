namespace Burrowkeeps.Game;

// A shell until the windows work fills it: it opens and closes through the window manager.
public sealed class TopDataWindow : BaseWindowWrapper<TopDataWindow>
{
}
