/*
 * Exercises the camera controller, the view manager and the quad geometry helpers on a real camera
 * object, stepped at 60 frames a second. Pointer tests go through Frame, which sets the input and
 * then steps the loop so the controller can react, and afterwards read targetPos, OrSize or the
 * transform. Tests of focus actions, sound, shake and following get their manager from Manager(),
 * which binds it to this test's camera. Input is static, so the constructor puts it in a known
 * state and Dispose restores it.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Quorvane.TQCamera;

namespace Burrowkeeps.Game.Tests.World;

/// <summary>The camera package and the camera manager on a camera looking down at 40°.</summary>
public class CameraTests : GameTestBase
{
    /// <summary>
    /// One frame in seconds: Loop.Run(120, Dt) stands for two seconds.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly CameraController _cc;
    private readonly Camera _camera;

    public CameraTests()
    {
        Input.Reset();
        Input.ScreenSize = new Vector2(720, 1280);
        Input.IsMobile = false;
        Input.TouchSource = MouseTouchSource.Instance;
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        _camera = go.AddComponent<Camera>();
        _camera.Orthographic = true;
        _camera.OrthographicSize = 20f;
        // At a 40° tilt, 40 / tan 40° = 47.67, so the view axis meets the ground at the world
        // origin. Changing the height, z or angle alone moves that point and upsets the distances
        // used below.
        go.Transform.Position = new Vector3(0, 40, -47.67f);
        go.Transform.EulerAngles = new Vector3(40, 0, 0);
        _cc = go.AddComponent<CameraController>();
    }

    public override void Dispose()
    {
        Input.Reset();
        Input.TouchSource = MouseTouchSource.Instance;
        Input.IsMobile = false;
        base.Dispose();
    }

    private static ViewableCameraArea Area(float minX, float maxX, float minZ, float maxZ, float edge = 10f)
    {
        var a = new GameObject("area").AddComponent<ViewableCameraArea>();
        a.innerRightBot = new Vector2(maxX, minZ);
        a.innerLeftBot = new Vector2(minX, minZ);
        a.innerLeftTop = new Vector2(minX, maxZ);
        a.innerRightTop = new Vector2(maxX, maxZ);
        a.EdgeRange = edge;
        // Called last, once the corners and EdgeRange it works from are set.
        a.RefreshAreaPoints();
        return a;
    }

    private void Frame(Vector2 pointer, bool held, float scroll = 0f)
    {
        // The input has to be set before the step, because it is during the step that the
        // controller reads it.
        Input.SetFrame(pointer, held, scroll);
        Loop.Step(Dt);
    }

    private Vector3 GroundUnder(Vector2 screen)
    {
        // Fails the test when the view ray does not meet the plane at height 0, so callers can use
        // the point without a check.
        Assert.True(_cc.TryGetMousePointInPlane(0f, screen, out var p));
        return p;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Drag_KeepsTheGrabbedGroundPointUnderThePointer(bool orthographic)
    {
        _camera.Orthographic = orthographic;
        _camera.FieldOfView = 30f;
        _cc.minGraphicSize = 15f;
        _cc.maxGraphicSize = 40f;
        // The same call takes a size of 20 for the orthographic camera and a field of view of 30
        // for the perspective one. Both lie within the limits of 15 and 40 set above.
        _cc.SetCameraView(orthographic ? 20f : 30f);
        Loop.Step(Dt);
        var from = new Vector2(300, 600);
        var to = new Vector2(420, 420);
        // The pointer first rests at the start unpressed, so the next frame is a fresh press there
        // and not a jump from elsewhere.
        Frame(from, false);
        Frame(from, true);
        // Read before the pointer moves. After the drag the camera has moved, and a different
        // screen point must hit this same ground point.
        var grabbed = GroundUnder(from);
        Frame(to, true);
        var under = GroundUnder(to);
        Assert.True(Vector3.Distance(grabbed, under) < 0.01f, $"{grabbed} vs {under}");
    }

    [Fact]
    public void Bounds_AreTheCloseQuadAtTheSmallestSize_TheWideQuadAtTheLargest_AndOneWithEqualLimits()
    {
        _cc.AreaMinSize = Area(-10, 10, -60, -20);
        _cc.AreaMaxSize = Area(-2, 2, -50, -40);
        // The bounds blend between the two quads with the camera size. At 15, the lower limit,
        // only AreaMinSize counts, and at 40 only AreaMaxSize.
        _camera.OrthographicSize = 15f;
        Assert.Equal(new Vector2(10, -60), _cc.GetInnerPos(Four_Angle.rightBot));
        _camera.OrthographicSize = 40f;
        Assert.Equal(new Vector2(2, -60 + 10), _cc.GetInnerPos(Four_Angle.rightBot));
        // Equal limits leave no range to divide by. The rate must then be 1, which selects the
        // wide quad.
        _cc.minGraphicSize = _cc.maxGraphicSize = 40f;
        Assert.Equal(1f, _cc.HeightRate());
        Assert.Equal(new Vector2(-2, -40), _cc.GetInnerPos(Four_Angle.leftTop));
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 17.071f)]
    public void Drag_StopsAtTheInnerBorder_OrWithEasingAtTheOuter_AndEasesBackOnRelease(bool easing, float reach)
    {
        // Equal size limits: the bounds are the wide quad, a square around the camera; the outer
        // quad's corners reach 10 further along the diagonals, so its x border is 10 + 10/√2 out.
        _cc.minGraphicSize = _cc.maxGraphicSize = 20f;
        // The z range is centred on the camera's own -47.67, so the camera starts in the middle
        // with 10 to each side.
        var area = Area(-10, 10, -57.67f, -37.67f, 10f);
        _cc.AreaMinSize = _cc.AreaMaxSize = area;
        _cc.EnableViewBlockRange = true;
        _cc.OpenEasing = easing;
        Loop.Step(Dt);
        var start = new Vector2(700, 640);
        Frame(start, false);
        Frame(start, true);
        // The pointer travels 29 × 40 = 1160 px to the left. At size 20 the screen height of 1280
        // px shows 40 units, so the drag asks for 36.25 units, far past either border.
        for (int i = 0; i < 30; i++) Frame(new Vector2(700 - i * 40, 640), true);
        // The drag limit applies to targetPos, so that is read here; the transform is checked only
        // after the release.
        Assert.InRange(_cc.targetPos.X, reach - 0.5f, reach + 0.01f);
        Frame(new Vector2(0, 640), false);
        // Two seconds let the eased case slide back from about 17 to the inner border at 10. The
        // case without easing is already there.
        Loop.Run(120, Dt);
        Assert.InRange(_cc.Transform.Position.X, 9.8f, 10.11f);
    }

    [Fact]
    public void APressOnAButton_StartsNoDrag_ButStopsAnEase()
    {
        var canvasGo = Burrowkeeps.Engine.UI.UIObject.Create("HUD");
        canvasGo.AddComponent<Burrowkeeps.Engine.UI.Canvas>();
        canvasGo.AddComponent<Burrowkeeps.Engine.UI.GraphicRaycaster>();
        var button = UIBuild.Panel(canvasGo, "btn", new Vector2(200, 200), Vector2.Zero, Color.White);
        button.AddComponent<Burrowkeeps.Engine.UI.Button>();
        Loop.Step(Dt);
        var onButton = new Vector2(360, 640);
        // Confirms the set-up: without a button under this point the rest of the test would prove
        // nothing.
        Assert.True(Burrowkeeps.Engine.UI.UISystem.Current.IsPointerOverUI(onButton));
        // A target 5 units away acts as an ease in progress. The press must end it by setting
        // targetPos to where the camera is now.
        _cc.targetPos = _cc.Transform.Position + new Vector3(5, 0, 0);
        Frame(onButton, false);
        Frame(onButton, true);
        Assert.True(Logs.Contains("当前触摸在UI上"));
        Assert.False(_cc.inDrag);
        var here = _cc.Transform.Position;
        Assert.Equal(here, _cc.targetPos);
        // The pointer leaves the button, whose half size is 100, while still held. Where the press
        // began decides, so this does not turn into a drag.
        Frame(onButton + new Vector2(-150, -150), true);
        Assert.Equal(here, _cc.Transform.Position);
    }

    [Fact]
    public void Focus_OnARaisedGoal_PutsTheGoalItselfAtTheCentre_AndDragsWaitUntilItArrives()
    {
        // The goal is 5 above the ground, so centring the ground point beneath it would miss the
        // viewport check at the end.
        var goal = new Vector3(6, 5, 3);
        Loop.Step(Dt);
        _cc.FocusMove(goal);
        Assert.True(_cc.InnerBlockDrag);
        var before = _cc.targetPos;
        // This press and move fall within the focus move. InnerBlockDrag makes the controller
        // ignore them, so the focus target stays as it was.
        Frame(new Vector2(300, 600), true);
        Frame(new Vector2(200, 200), true);
        Assert.Equal(before, _cc.targetPos);
        Loop.Run(180, Dt);
        Assert.False(_cc.InnerBlockDrag);
        var v = _camera.WorldToViewportPoint(goal);
        Assert.InRange(v.X, 0.49f, 0.51f);
        Assert.InRange(v.Y, 0.49f, 0.51f);
    }

    [Fact]
    public void ALevelViewRay_MovesNothing()
    {
        // A level ray never meets the ground, and dividing by its zero height change would give
        // infinity or NaN. The final check makes sure no such value reached the position.
        _cc.Transform.EulerAngles = Vector3.Zero;
        Loop.Step(Dt);
        var before = _cc.targetPos;
        _cc.FocusMove(new Vector3(3, 2, 10));
        Frame(new Vector2(300, 600), true);
        Frame(new Vector2(500, 300), true);
        Loop.Run(5, Dt);
        Assert.Equal(before, _cc.targetPos);
        Assert.False(float.IsNaN(_cc.Transform.Position.X));
    }

    /// <summary>
    /// One notch changes the size by 4, so 22 becomes 18. Two notches would give 14 and are held at
    /// 15; minus six would give 46 and are held at 40.
    /// </summary>
    [Theory]
    [InlineData(1f, 18f)]
    [InlineData(2f, 15f)]
    [InlineData(-6f, 40f)]
    public void Wheel_ChangesTheWantedSizeBy40TimesTheAxis_WithinItsRange(float notches, float wanted)
    {
        // The camera's size and the wanted size start equal, so no unfinished zoom mixes with the
        // wheel step.
        _camera.OrthographicSize = 22f;
        _cc.OrSize = 22f;
        Loop.Step(Dt);
        Frame(new Vector2(360, 640), false, notches);
        Assert.Equal(wanted, _cc.OrSize, 3);
    }

    [Fact]
    public void BoundsWithoutBothAreas_OneError_AndTheCameraStaysWhereItIs()
    {
        _cc.EnableViewBlockRange = true;
        Loop.Step(Dt);
        var here = _cc.Transform.Position;
        // Two scrolls with no area assigned: the error must be logged once, not on each frame that
        // needs the bounds.
        Frame(new Vector2(360, 640), false, -1f);
        Frame(new Vector2(360, 640), false, -1f);
        Loop.Run(30, Dt);
        Assert.Equal(1, Logs.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("AreaMinSize")));
        Assert.True(Vector3.Distance(here, _cc.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Pinch_SpreadingZoomsIn_AndLiftingAFingerHandsOverToADragWithAFreshGrab()
    {
        Input.IsMobile = true;
        _camera.OrthographicSize = 30f;
        _cc.OrSize = 30f;
        // The size follows at once, so ground points under the fingers hold still between frames.
        _cc.zoomSmoothSpeed = 1e6f;
        Loop.Step(Dt);
        var fingers = new ScriptedTouchSource();
        Input.TouchSource = fingers;
        // One call is one frame, and a finger left out of the list is up in that frame.
        void Touch(params (int, Vector2)[] f)
        {
            fingers.Frame(f);
            Loop.Step(Dt);
        }
        var a = new Vector2(300, 600);
        Touch((0, a));
        // The first finger alone begins as a drag; the second one turns it into a zoom.
        Touch((0, a), (1, new Vector2(400, 600)));
        Assert.True(_cc.isZooming);
        Touch((0, a), (1, new Vector2(580, 600)));
        // 180 px wider × 40 / 720 px lowers the size by 10.
        Assert.Equal(20f, _cc.OrSize, 3);
        // The remaining finger has also moved when the other lifts. The grab point must be taken
        // anew under it, as keeping the old one would make the camera jump.
        var b = new Vector2(320, 650);
        Touch((0, b));
        Assert.False(_cc.isZooming);
        Assert.True(Vector3.Distance(_cc.DragPos, GroundUnder(b)) < 0.01f);
        var c = new Vector2(360, 520);
        Touch((0, c));
        Assert.True(Vector3.Distance(_cc.DragPos, GroundUnder(c)) < 0.01f);
    }

    [Fact]
    public void Manager_FocusActionRunsHalfASecondLater_EvenWhenANewerFocusStarted()
    {
        new GameObject("Start").AddComponent<CoDelegator>();
        var mgr = Manager();
        int done = 0;
        mgr.FocusMove(new Vector3(5, 0, 5), () => done++);
        Loop.Run(10, Dt);
        mgr.FocusMove(new Vector3(-20, 0, 40), null);
        // By now 25 frames, about 0.42 s, have passed since the first focus, and the 8 below make
        // it 0.55 s. Had the second focus restarted the delay, only 23 frames would count and the
        // action would still be waiting.
        Loop.Run(15, Dt);
        Assert.Equal(0, done);
        Loop.Run(8, Dt);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Full volume near the view point, half at 16, silent from 30 on. The row at 45 shows that the
    /// factor stops at zero and does not turn negative.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(16f, 0.5f)]
    [InlineData(30f, 0f)]
    [InlineData(45f, 0f)]
    public void SoundFallsOffFromTheViewPoint(float distance, float factor)
    {
        var mgr = Manager();
        // The view axis meets the ground here; move along x from it.
        Assert.True(_cc.TryGetMousePointInPlane(0f, new Vector2(360, 640), out var centre));
        Assert.Equal(factor, mgr.GetSoundFactor(centre + new Vector3(distance, 0, 0)), 2);
    }

    [Fact]
    public void SoundOfALevelCamera_IsNotPlayed()
    {
        var mgr = Manager();
        _cc.Transform.EulerAngles = Vector3.Zero;
        // This point lies exactly on the level view axis and is still silent, because there is no
        // ground point to measure the distance from.
        Assert.Equal(0f, mgr.GetSoundFactor(new Vector3(0, 40, 0)));
        Assert.Equal(0f, mgr.GetSoundFactor(new Vector3(0, 10, 0)));
    }

    [Fact]
    public void Shake_IsAViewOffset_SoADragDuringItStays()
    {
        var mgr = Manager();
        Loop.Step(Dt);
        mgr.ShakeCamera();
        Frame(new Vector2(300, 600), false);
        Frame(new Vector2(300, 600), true);
        Frame(new Vector2(420, 500), true);
        Frame(new Vector2(420, 500), false);
        Loop.Run(10, Dt);
        // Shows that the shake is still running, so the position read next is taken in the middle
        // of it.
        Assert.NotEqual(Vector3.Zero, mgr.ShakeOffset);
        var dragged = _cc.Transform.Position;
        mgr.StopShakeCamera();
        Loop.Step(Dt);
        Assert.Equal(Vector3.Zero, mgr.ShakeOffset);
        // The shake lives in ShakeOffset alone. If it were added to the transform, stopping it
        // would shift the camera away from where the drag left it.
        Assert.Equal(dragged, _cc.Transform.Position);
    }

    [Fact]
    public void AFollowedObject_ThatIsPooledOrHidden_IsNoLongerFollowed()
    {
        var mgr = Manager();
        var walker = new GameObject("walker");
        walker.Transform.Position = new Vector3(4, 0, 4);
        mgr.LookAtTarget(walker.Transform, false);
        Assert.Equal(27.5f, _cc.OrSize);
        Loop.Step(Dt);
        // Hiding the object does not clear the target by itself; the manager notices on the next
        // step.
        walker.SetActive(false);
        Loop.Step(Dt);
        Assert.Null(mgr.target);
        mgr.LookAtTarget(walker.Transform, false);
        // StopLook with a different transform leaves the current target alone, so one object
        // cannot end the following of another.
        mgr.StopLook(new GameObject("other").Transform);
        Assert.Same(walker.Transform, mgr.target);
    }

    private CameraViewMgr Manager()
    {
        var mgr = _cc.GameObject.AddComponent<CameraViewMgr>();
        // Init runs before the two assignments below, so nothing it puts in those fields survives.
        mgr.Init();
        // This test's own camera, whatever camera an earlier test left registered as the main one.
        mgr.m_camera = _camera;
        mgr.camController = _cc;
        return mgr;
    }

    /// <summary>
    /// The rows take a corner, a point on the right edge and a point 0.001 beyond that edge, so the
    /// border counts as inside with hardly any margin.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 0.5f, true)]
    [InlineData(1.001f, 0.5f, false)]
    public void QuadTest_CountsTheBorderAsInside(float x, float y, bool inside) =>
        Assert.Equal(inside, CameraTool.IsPointInsideQuad(new Vector2(x, y), new(1, 0), new(0, 0), new(0, 1), new(1, 1)));

    [Fact]
    public void QuadTools_OutsideACornerGiveThatCorner_AndCollinearCornersHoldOnlyTheirSegments()
    {
        // Both coordinates lie beyond the quad, so the nearest point is the corner (1, 1) itself
        // and not a point along an edge.
        Assert.Equal(new Vector2(1, 1), CameraTool.FindClosestPoint(new Vector2(3, 4), new(1, 0), new(0, 0), new(0, 1), new(1, 1)));
        // Corners on one line enclose no area. A point 0.005 off the line still counts as on it,
        // while one 0.5 away does not.
        Assert.True(CameraTool.IsPointInsideQuad(new Vector2(0.5f, 0.005f), new(0, 0), new(1, 0), new(2, 0), new(3, 0)));
        Assert.False(CameraTool.IsPointInsideQuad(new Vector2(0.5f, 0.5f), new(0, 0), new(1, 0), new(2, 0), new(3, 0)));
    }
}
