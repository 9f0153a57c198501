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
                else if (isDisable && go.ActiveSelf) ShrinkOut(i);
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
        piece.TweenScale(scale, 0.25f).SetEase(Ease.Linear);
    }

    private void ShrinkOut(int index)
    {
        while (m_shrinks.Count <= index) m_shrinks.Add(null);
        var shrink = m_shrinks[index] ??= new Shrink(pieceList[index]);
        shrink.Scale = shrink.Piece.LocalScale;
        shrink.Piece.TweenScale(Vector3.Zero, 0.25f).SetEase(Ease.Linear).OnComplete(s_onShrunk, shrink);
    }

    // What a shrinking piece needs at its end, one holder per piece, made on its first shrink.
    private sealed class Shrink(Transform piece)
    {
        public readonly Transform Piece = piece;
        public Vector3 Scale;
    }

    private readonly List<Shrink?> m_shrinks = new();

    // The shrunk piece gets its size back while hidden, so it pops in at that size next time.
    private static readonly Action<object?> s_onShrunk = static state =>
    {
        var shrink = (Shrink)state!;
        shrink.Piece.LocalScale = shrink.Scale;
        MyToolMgr.SetActiveExpend(shrink.Piece.GameObject, false);
    };
}
