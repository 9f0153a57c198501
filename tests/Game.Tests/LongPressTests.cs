/*
 * Checks that replacing a plain button with a long-press one removes the old component, leaves the
 * new one on the same object and carries the target graphic over, so the button keeps its image.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests;

public class LongPressTests : GameTestBase
{
    [Fact]
    public void ChangeLongPressBtn_SwapsTheButton_KeepingItsTargetGraphic()
    {
        var go = GameObject.Create<RectTransform>("btn");
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;

        var longPress = MyToolMgr.ChangeLongPressBtn(button);

        Assert.Null(go.GetComponent<Button>());
        Assert.Same(longPress, go.GetComponent<LongPressButton>());
        Assert.Same(image, longPress.TargetGraphic);
    }
}
