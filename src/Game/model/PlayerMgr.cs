namespace Burrowkeeps.Game;

/// <summary>The player's manager; it holds nothing yet, the battle start only creates it.</summary>
public sealed class PlayerMgr : Singleton<PlayerMgr>
{
    public void Init() { }
    public void InitMsg() { }
    public void Clear() { }
    public void ClearMsg() { }
    public void OnUpdate() { }
    public void StartBattle() { }
}
