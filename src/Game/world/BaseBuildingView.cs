using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// Placeholder: the shelter-world views fill the building view; the model only needs the shared ready time.
public class BaseBuildingView : Behaviour
{
    /// <summary>Unscaled seconds before which no room-unlock window opens; completion effects push it ahead.</summary>
    public static float unlockWindowReadyTime;
}
