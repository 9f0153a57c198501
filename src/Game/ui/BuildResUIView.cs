/*
 * Shows one resource of a construction panel as an icon with a count. CloneRow makes the row
 * object, the constructor finds its icon and number by child name, and SetData and ClearData show
 * and hide it.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>One row of a construction panel: the resource's icon and its "delivered/needed" count.</summary>
public sealed class BuildResUIView
{
    public readonly GameObject root;
    public readonly Image? imgIcon;
    public readonly Text? txtNum;
    public WorldResType resType;

    public BuildResUIView(GameObject root)
    {
        this.root = root;
        imgIcon = root.Transform.Find("icon")?.GameObject.GetComponent<Image>();
        txtNum = root.Transform.Find("num")?.GameObject.GetComponent<Text>();
    }

    /// <summary>A copy of the row template under the parent; the template is registered as "Build_UI_row".</summary>
    public static GameObject CloneRow(GameObject rowTemplate, Transform parent)
    {
        var template = Resources.Load<GameObjectTemplate>(ROW_TEMPLATE);
        // Without a registered template the row is a bare object with no children; a view made on
        // it has no icon or number, and SetData skips both.
        var go = template is not null ? template.Instantiate(parent) : new GameObject(rowTemplate.Name, new RectTransform());
        // Instantiate was already given the parent, so just the fallback object is attached here.
        if (template is null) go.Transform.SetParent(parent, false);
        go.Name = rowTemplate.Name;
        var rt = (RectTransform)go.Transform;
        if (rowTemplate.Transform is RectTransform src)
        {
            rt.AnchorMin = src.AnchorMin;
            rt.AnchorMax = src.AnchorMax;
            rt.Pivot = src.Pivot;
            rt.SizeDelta = src.SizeDelta;
            rt.AnchoredPosition = src.AnchoredPosition;
        }
        return go;
    }

    public const string ROW_TEMPLATE = "Prefab/Build_UI_row";

    public void SetData(WorldResType type, string count)
    {
        resType = type;
        MyToolMgr.SetActiveExpend(root, true);
        // The sprite name carries the enum's number: a type with value 3 loads "resource_3".
        if (imgIcon is not null) Util.SetSprite(imgIcon, string.Format("resource_{0}", (int)type), "UI/res");
        if (txtNum is not null) txtNum.Value = count;
    }

    public void ClearData() => MyToolMgr.SetActiveExpend(root, false);
}
