using System.Numerics;

namespace Burrowkeeps.Game;

public enum BattleState
{
    Wait = 0,
    Game = 1,
    Pause = 2,
    WaitRevive = 3,
    GameOver = 4,
}

/// <summary>Starts the play of the battle (again after every world change) and shows floating gain texts.</summary>
public sealed class BattleMgr : Singleton<BattleMgr>
{
    public const string TEXT_SHOW_FX = "TextShow";
    /// <summary>How long a floating gain text stays up, in seconds.</summary>
    public const float TEXT_SHOW_TIME = 1f;

    public BattleState state = BattleState.Wait;

    public void Init() { }
    public void InitMsg() { }
    public void Clear() { }
    public void ClearMsg() { }

    public void StartBattle()
    {
        PlayerMgr.Instance.StartBattle();
        state = BattleState.Game;
        HumanViewMgr.Instance.CreateHuman();
        OfflineMgr.Instance.OnPause(false);
        TutorialMgr.Instance.StartTutorial();
    }

    /// <summary>A floating text with an icon, one unit toward the camera from the position, for a second.</summary>
    public void ShowGetText(Vector3 position, string iconStr, string value)
    {
        var camera = CameraViewMgr.Instance.m_camera;
        var forward = camera != null ? camera!.Transform.Forward : Vector3.UnitZ;
        var fx = MyToolMgr.PlayFx(TEXT_SHOW_FX, TEXT_SHOW_TIME, position - forward, Vector3.One);
        if (fx is null) return;
        var text = fx.AddMissingComponent<GetTextShow>();
        text.Init();
        text.SetData(value, iconStr, forward);
    }
}
