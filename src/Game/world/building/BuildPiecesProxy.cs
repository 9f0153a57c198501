using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Construction shown piece by piece: the direct children of the view's "Root" appear in order as
/// progress grows (or, for a dig block, disappear).
/// </summary>
public sealed class BuildPiecesProxy : Behaviour
{
    public readonly List<Transform> pieceList = new();
    public bool isDisable;
    public float progress;
    private readonly List<Transform> m_hidden = new();

    public void Init()
    {
        if (pieceList.Count > 0) return;
        var root = Transform.Find("Root");
        if (root is null) return;
        for (int i = 0; i < root.ChildCount; i++) pieceList.Add(root.GetChild(i));
    }

    public void SetProgress(float progress, bool animated, Action<List<Transform>>? hideAction)
    {
        this.progress = progress;
        int n = pieceList.Count;
        int m = (int)(n * progress);
        m_hidden.Clear();
        for (int i = 0; i < n; i++)
        {
            var piece = pieceList[i];
            var go = piece.GameObject;
            if (animated && i < m)
            {
                if (!isDisable && !go.ActiveSelf) PopIn(piece);
                else if (isDisable && go.ActiveSelf) ShrinkOut(piece);
            }
            if (animated && isDisable) continue;
            bool show = isDisable ? i >= m : i < m;
            if (go.ActiveSelf && !show) m_hidden.Add(piece);
            MyToolMgr.SetActiveExpend(go, show);
        }
        if (hideAction is not null && m_hidden.Count > 0) hideAction(new List<Transform>(m_hidden));
    }

    private static void PopIn(Transform piece)
    {
        var scale = piece.LocalScale;
        piece.LocalScale = Vector3.Zero;
        piece.DoScale(scale, 0.25f).SetEase(Ease.Linear);
    }

    private static void ShrinkOut(Transform piece)
    {
        var scale = piece.LocalScale;
        piece.DoScale(Vector3.Zero, 0.25f).SetEase(Ease.Linear).OnComplete(() =>
        {
            piece.LocalScale = scale;
            MyToolMgr.SetActiveExpend(piece.GameObject, false);
        });
    }
}
