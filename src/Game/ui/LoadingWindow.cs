using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The loading screen of the game states Loading and, before the first tutorial step, Battle. While
/// open it follows the start-up's <see cref="SendType.LoadingProgress"/> with its bar, and shows what
/// stopped the start-up when something did.
/// </summary>
public sealed class LoadingWindow : BaseWindowWrapper<LoadingWindow>
{
    public Image? imgProgress;
    public Text? txtProgress;
    public Text? txtError;
    public float progress;
    private BroadcastCallBack? m_onProgress;

    public override void InitCtrl()
    {
        imgProgress = Util.GetChildControl<Image>(GameObject, "Root/imgBar/imgProgress");
        txtProgress = Util.GetChildControl<Text>(GameObject, "Root/txtProgress");
        txtError = Util.GetChildControl<Text>(GameObject, "Root/txtError");
    }

    public override void OnPreOpen() => ShowProgress(progress);

    public override void InitMsg()
    {
        m_onProgress ??= OnLoadingProgress;
        Send.RegisterMsg(SendType.LoadingProgress, m_onProgress);
    }

    public override void ClearMsg()
    {
        if (m_onProgress is not null) Send.UnregisterMsg(SendType.LoadingProgress, m_onProgress);
    }

    public override void OnOpen() { }

    private void OnLoadingProgress(object[] _objs)
    {
        if (_objs.Length > 0 && _objs[0] is float p) ShowProgress(p);
    }

    private void ShowProgress(float p)
    {
        progress = float.IsNaN(p) ? 0f : Math.Clamp(p, 0f, 1f);
        if (imgProgress is not null) imgProgress.FillAmount = progress;
        if (txtProgress is not null) txtProgress.Value = ((int)MathF.Round(progress * 100f)).ToString() + "%";
    }

    protected override void Update()
    {
        if (txtError is null || !Launch.HasInstance) return;
        var error = Launch.Instance.startupError;
        if (error is not null && txtError.Value.Length == 0) txtError.Value = error;
    }
}
