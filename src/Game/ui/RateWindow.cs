namespace Burrowkeeps.Game;

// Placeholder: the UI windows work fills the rating prompt.
public sealed class RateWindow : BaseWindowWrapper<RateWindow>
{
}
