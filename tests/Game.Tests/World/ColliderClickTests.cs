/*
 * Plays taps through simulated input and counts how often a world collider's action runs. The
 * constructor sets up the camera and its controller, Crate places a clickable box and finds its
 * screen point, and a test then sends a press frame and a release frame to that point. Input is
 * static state shared between tests, so it is reset before and after each one.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Quorvane.TQCamera;

namespace Burrowkeeps.Game.Tests.World;

/// <summary>A tap on a world object: only a press and release that did not drag the camera and did not end on the interface.</summary>
public class ColliderClickTests : GameTestBase
{
    private const float Dt = 1f / 60f;
    private readonly CameraController m_cc;
    private readonly Camera m_camera;

    public ColliderClickTests()
    {
        Input.Reset();
        Input.ScreenSize = new Vector2(720, 1280);
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        m_camera = go.AddComponent<Camera>();
        m_camera.Orthographic = true;
        m_camera.OrthographicSize = 20f;
        // At a pitch of 40 degrees, a camera 40 units up must stand 40 / tan(40°) = 47.67 units
        // back for its view centre to meet the origin, where the crate is.
        go.Transform.Position = new Vector3(0, 40, -47.67f);
        go.Transform.EulerAngles = new Vector3(40, 0, 0);
        m_cc = go.AddComponent<CameraController>();
        m_cc.OpenCameraDrag = false; // the test moves the camera itself
        CameraViewMgr.Instance.Init();
    }

    public override void Dispose()
    {
        Input.Reset();
        base.Dispose();
    }

    private (ColliderClickProxy Proxy, Vector2 Screen) Crate()
    {
        var crate = new GameObject("airdrop");
        crate.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
        var proxy = crate.AddComponent<ColliderClickProxy>();
        Loop.Step(Dt);
        var s = m_camera.WorldToScreenPoint(Vector3.Zero);
        return (proxy, new Vector2(s.X, s.Y));
    }

    public static TheoryData<float, bool, bool> Taps => new()
    {
        { 0f, false, true },     // a still tap
        { 0.09f, false, true },  // a little drift of the camera is still a tap
        { 0.2f, false, false },  // the camera was dragged between press and release
        { 0f, true, false },     // the release lands on the interface
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_runs_the_action_only_without_a_camera_drag_and_off_the_interface(float cameraMove, bool releaseOnUI, bool runs)
    {
        var (proxy, at) = Crate();
        int clicks = 0;
        proxy.Init(() => clicks++);

        Input.SetFrame(at, true);
        Loop.Step(Dt);
        // Moving the controller's target between press and release stands in for a drag. The cases
        // put the tolerance between 0.09 and 0.2 units.
        m_cc.targetPos += new Vector3(cameraMove, 0, 0);
        Loop.Step(Dt);
        // The cover comes only after the press, so the press reaches the crate and just the
        // release is over the interface.
        if (releaseOnUI) CoverScreen();
        Input.SetFrame(at, false);
        Loop.Step(Dt);

        Assert.Equal(runs ? 1 : 0, clicks);
    }

    [Fact]
    public void A_proxy_without_an_action_ignores_the_tap()
    {
        var (proxy, at) = Crate();
        Input.SetFrame(at, true);
        Loop.Step(Dt);
        Input.SetFrame(at, false);
        Loop.Step(Dt);
        Assert.Null(proxy.clickAction);
        Assert.Equal(0, Logs.Lines.Count(l => l.Level == LogLevel.Error));
    }

    private static void CoverScreen()
    {
        var go = UIObject.Create("Window");
        go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        var box = UIObject.Create("bg", go.Transform);
        box.GetRect().SizeDelta = new Vector2(2000, 3000);
        box.AddComponent<Image>();
        // Layout is forced here so the window has its full size before the release is tested.
        UISystem.Current.LayoutNow();
    }
}
