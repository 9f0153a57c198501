namespace Burrowkeeps.Game;

// Placeholder: the UI windows work fills the new-worker reveal (which sends SpawnNewWorker when it closes).
public sealed class NewWorkerWindow : BaseWindowWrapper<NewWorkerWindow>
{
    public static RefHuman? refHuman;

    public static void OpenWindow(RefHuman refHuman)
    {
        PendingCalls.Record("NewWorkerWindow.OpenWindow " + refHuman.Index);
        NewWorkerWindow.refHuman = refHuman;
        WindowMgr.Instance.OpenWindow<NewWorkerWindow>();
    }
}
