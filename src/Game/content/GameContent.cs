using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>Registers the code-made assets (templates) with the resource loader; safe to call again.</summary>
public static partial class GameContent
{
    public static void RegisterAll()
    {
        LayerMask.SetName(CharConst.HUMAN_LAYER, CharConst.HUMAN_LAYER_NAME);
        EffectTemplates.Register();
        ManagerTemplates.Register();
        WorldTemplates.Register();
        RoomTemplates.Register();
        HumanTemplates.Register();
        ZombieTemplates.Register();
        ServiceTemplates.Register();
        HordeTemplates.Register();
    }
}
