using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

public static partial class MyToolMgr
{
    /// <summary>Replaces a button by a long-press button on the same object, keeping its target graphic.</summary>
    public static LongPressButton ChangeLongPressBtn(Button btn)
    {
        var go = btn.GameObject;
        var graphic = btn.TargetGraphic;
        EngineObject.DestroyImmediate(btn);
        var longPress = go.GetComponent<LongPressButton>() ?? go.AddComponent<LongPressButton>();
        if (graphic is not null) longPress.TargetGraphic = graphic;
        return longPress;
    }
}
