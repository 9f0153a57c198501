namespace Burrowkeeps.Game;

// Placeholder: the UI windows work fills the room-unlock reveal; this keeps only its open/close contract.
public sealed class UnlockHouseWindow : BaseWindowWrapper<UnlockHouseWindow>
{
    public static RefRoom? refRoom;
    private static Action? s_onCloseAction;

    /// <summary>Opens the reveal for the row; a null row opens nothing.</summary>
    public static void OpenWindow(RefRoom? room, Action? onCloseAction)
    {
        if (room is null) return;
        PendingCalls.Record("UnlockHouseWindow.OpenWindow " + room.Index);
        refRoom = room;
        s_onCloseAction = onCloseAction;
        WindowMgr.Instance.OpenWindow<UnlockHouseWindow>();
    }

    /// <summary>The player closes the reveal: the close action runs once.</summary>
    public static void Close()
    {
        WindowMgr.Instance.CloseWindow<UnlockHouseWindow>();
        var action = s_onCloseAction;
        s_onCloseAction = null;
        refRoom = null;
        action?.Invoke();
    }
}
