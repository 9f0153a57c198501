namespace Burrowkeeps.Game;

/// <summary>Registers the code-made assets (templates) with the resource loader; safe to call again.</summary>
public static partial class GameContent
{
    public static void RegisterAll()
    {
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
