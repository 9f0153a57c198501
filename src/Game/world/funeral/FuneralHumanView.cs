using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>A mourner or a body at the funeral: a pooled model showing only the look of its row.</summary>
public sealed class FuneralHumanView : Behaviour
{
    public RefHuman? m_refHuman;

    public void SetData(RefHuman? row)
    {
        m_refHuman = row;
        RefreshModel();
        // A model last worn by a walking or working human stands still here.
        var animator = GetComponentInChildren<Animator>(true);
        if (animator is { Enabled: true }) animator.Rebind();
        GetComponent<HumanModelProxy>()?.humanTool?.HideTool();
    }

    public void RefreshModel()
    {
        var looks = Transform.Find("model");
        if (looks is null || m_refHuman is null) return;
        for (int i = 0; i < looks.ChildCount; i++)
        {
            var child = looks.GetChild(i).GameObject;
            bool mine = child.Name == m_refHuman.PrefabName;
            MyToolMgr.SetActiveExpend(child, mine);
            if (mine) child.GetComponent<HumanLookProxy>()?.Apply();
        }
    }

    public void Recycle()
    {
        m_refHuman = null;
        ObjectPool.Instance.Recycle(GameObject);
    }
}
