using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>The canvas a window lives on.</summary>
public enum WindowType
{
    Normal = 0,
    Modal = 1,
    Tips = 2,
    System = 3,
}

/// <summary>The open and the close animation of a window.</summary>
public enum OpenAnimType
{
    None = 0,
    Position = 1,
    Scale = 2,
    Alpha = 3,
    ScaleAndAlpha = 4,
    Custom = 5,
}

public enum UIMaskState
{
    None = 0,
    Use = 1,
}

/// <summary>The settings every window template carries beside its window component.</summary>
public sealed class WindowInfo : Behaviour
{
    public WindowType windowType = WindowType.Normal;
    public OpenAnimType openAnimType = OpenAnimType.None;
    public OpenAnimType closeAnimType = OpenAnimType.None;

    /// <summary>Seconds of real time for either animation.</summary>
    public float animTime = 0.3f;

    /// <summary>A full-size backdrop behind the content closes the window when tapped.</summary>
    public bool closeOnEmpty;

    /// <summary>A dimming mask is drawn directly beneath the window while it is open.</summary>
    public bool mask;

    public Vector3 defaultPos;
    public Vector3 openPos;

    /// <summary>0: no group; opening a window of group g first closes the open windows of group g.</summary>
    public int group;
}

/// <summary>A dimming mask, made on demand from "WindowMask" and reused; never destroyed.</summary>
public sealed class MaskItemView
{
    public GameObject ItemGO;
    public UIMaskState State;

    public MaskItemView(GameObject itemGO)
    {
        ItemGO = itemGO;
        State = UIMaskState.None;
    }

    /// <summary>Places the mask directly beneath the window (same parent, the sibling just before it).</summary>
    public void SetData(Transform window)
    {
        ItemGO.Layer = window.GameObject.Layer;
        ItemGO.Name = "Mask";
        ItemGO.Transform.SetParent(window.Parent, false);
        int i = window.GetSiblingIndex();
        ItemGO.Transform.SetSiblingIndex(i);
        window.SetSiblingIndex(i + 1);
        State = UIMaskState.Use;
        ItemGO.SetActive(true);
    }

    public void ClearData()
    {
        State = UIMaskState.None;
        if (ItemGO) ItemGO.SetActive(false);
    }
}
