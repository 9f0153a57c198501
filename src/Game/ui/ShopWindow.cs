namespace Burrowkeeps.Game;

// A shell until its window is built: it opens and closes through the window manager.
public sealed class ShopWindow : BaseWindowWrapper<ShopWindow>
{
}
