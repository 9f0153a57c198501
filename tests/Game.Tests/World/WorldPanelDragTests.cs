/*
 * Checks who gets a press when a button hangs in the scene: the button or the camera drag. The
 * test builds a camera with its controller and a wall with a world canvas, projects the button to
 * the screen, and plays three gestures through Drag. Clicks are counted by a listener, and camera
 * movement is read from the controller's target position.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Quorvane.TQCamera;

namespace Burrowkeeps.Game.Tests.World;

/// <summary>A panel hung in the scene (a wall's repair button) and the camera drag around it.</summary>
public class WorldPanelDragTests : GameTestBase
{
    private const float Dt = 1f / 60f;

    public override void Dispose()
    {
        Input.Reset();
        base.Dispose();
    }

    [Fact]
    public void A_press_on_a_panel_button_clicks_it_and_never_drags_the_camera_while_a_press_beside_it_does()
    {
        Input.Reset();
        Input.ScreenSize = new Vector2(720, 1280);
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 20f;
        go.Transform.Position = new Vector3(0, 40, -47.67f);
        go.Transform.EulerAngles = new Vector3(40, 0, 0);
        var cc = go.AddComponent<CameraController>();

        var wall = new GameObject("Fence");
        // A canvas of 160 by 80 at scale 0.01 is 1.6 by 0.8 units in the world, centred 2 above
        // the wall's origin, the point that is projected below.
        var panel = UIObject.CreateWorldCanvas("WallUIRoot", wall.Transform, new Vector2(160, 80), 0.01f, new Vector3(0, 2, 0));
        var button = UIObject.Create("btn", panel.Transform);
        button.GetRect().SizeDelta = new Vector2(160, 80);
        button.AddComponent<Image>();
        int clicks = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        Loop.Step(Dt);

        var onPanel = camera.WorldToScreenPoint(new Vector3(0, 2, 0));
        var at = new Vector2(onPanel.X, onPanel.Y);
        var start = go.Transform.Position;
        Drag(at, at + new Vector2(0, 5)); // a small wobble stays a tap
        Assert.Equal(1, clicks);
        Drag(at, at + new Vector2(150, 200));
        // The pointer ends far off the button, yet the camera target has not moved: where the
        // press began decides, not where the pointer goes.
        Assert.Equal(start, cc.targetPos);

        var beside = at + new Vector2(-250, 0);
        Drag(beside, beside + new Vector2(150, 200));
        Assert.NotEqual(start, cc.targetPos);
        // Still the one click from the wobble, so neither long drag counted as a click.
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Plays a whole gesture, one frame per state: hover, press, ten even moves, release at the end
    /// point. The hover frame comes first so that the press is seen as a change from up to down.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        Input.SetFrame(from, false);
        Loop.Step(Dt);
        Input.SetFrame(from, true);
        Loop.Step(Dt);
        for (int i = 1; i <= 10; i++)
        {
            Input.SetFrame(Vector2.Lerp(from, to, i / 10f), true);
            Loop.Step(Dt);
        }
        Input.SetFrame(to, false);
        Loop.Step(Dt);
    }
}
