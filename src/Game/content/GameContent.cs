using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>Registers the code-made assets (templates) with the resource loader; safe to call again.</summary>
public static partial class GameContent
{
    public static void RegisterAll()
    {
        LayerMask.SetName(CharConst.HUMAN_LAYER, CharConst.HUMAN_LAYER_NAME);
        // People's bodies are for doors and zombies to feel, not for each other.
        Physics.IgnoreLayerCollision(CharConst.HUMAN_LAYER, CharConst.HUMAN_LAYER);
        // Vehicles run zombies down; people step aside and other vehicles are no concern of theirs.
        LayerMask.SetName(ServiceTemplates.CAR_LAYER, ServiceTemplates.CAR_LAYER_NAME);
        Physics.IgnoreLayerCollision(ServiceTemplates.CAR_LAYER, ServiceTemplates.CAR_LAYER);
        Physics.IgnoreLayerCollision(ServiceTemplates.CAR_LAYER, CharConst.HUMAN_LAYER);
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
