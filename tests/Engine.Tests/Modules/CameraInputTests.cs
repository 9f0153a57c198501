/*
 * Checks which camera draws, how a shake moves a camera's view, and how Input reports axes,
 * touches and the mouse. Input is static, so it is reset before and after each test. Touch phases
 * come from comparing a frame with the one before it, which makes the order of the scripted frames
 * part of each test.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Engine.Tests.Modules;

public class CameraInputTests : ModuleTest
{
    public CameraInputTests() => Input.Reset();

    public override void Dispose()
    {
        Input.Reset();
        base.Dispose();
    }

    private static Camera Cam(string name, int depth, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        var c = go.AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    [Fact]
    public void TheEnabledCameraOfGreatestDepthDraws()
    {
        var main = Cam("Main Camera", 0, "MainCamera");
        Assert.Same(main, Camera.Drawing);
        var funeral = Cam("FuneralCamera", 5);
        Assert.Same(funeral, Camera.Drawing);
        // Main goes by the tag and not by depth, so the deeper camera takes over the drawing
        // without becoming Main.
        Assert.Same(main, Camera.Main);
        funeral.GameObject.SetActive(false);
        Assert.Same(main, Camera.Drawing);
        main.Enabled = false;
        Assert.Null(Camera.Drawing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a recycled shake
    public void AViewShake_MovesOnlyWhatIsDrawn_AndEndsAtRest(bool pooled)
    {
        var cam = Cam("Main Camera", 0, "MainCamera");
        // A recycled shake is followed through a handle and a plain one through its tween, so each
        // branch supplies its own test for the end.
        Func<bool> ended;
        if (pooled)
        {
            var handle = cam.TweenShakeViewOffset(1f, new Vector3(0.25f));
            ended = () => !handle.IsPlaying;
        }
        else
        {
            var tween = cam.DoShakeViewOffset(1f, new Vector3(0.25f));
            ended = () => tween.IsComplete;
        }
        float most = 0f;
        for (int i = 0; i < 5; i++)
        {
            // The shake writes only to ViewOffset. Were it to move the Transform, the five steps
            // would not add up to exactly (5, 0, 0).
            cam.Transform.Position += new Vector3(1, 0, 0); // the controller goes on dragging
            Frames(1);
            most = MathF.Max(most, cam.ViewOffset.Length());
        }
        Assert.Equal(new Vector3(5, 0, 0), cam.Transform.Position);
        // Each axis may reach 0.25, so the longest offset is the diagonal, 0.25 × √3 or about
        // 0.433. The lower bound shows that the view shook at all.
        Assert.InRange(most, 0.01f, 0.25f * MathF.Sqrt(3f) + 1e-3f);
        Assert.Equal(cam.Transform.Position + cam.ViewOffset, cam.ViewPosition);
        // With the five frames above this makes eleven, which must outlast the one-second shake.
        Frames(6);
        Assert.True(ended());
        Assert.Equal(Vector3.Zero, cam.ViewOffset);
    }

    [Fact]
    public void TheWheelAxisReadsATenthPerNotch()
    {
        Input.SetFrame(Vector2.Zero, false, scroll: 2f);
        Assert.Equal(0.2f, Input.GetAxis("Mouse ScrollWheel"), 5);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.False(Input.IsMobile);
    }

    [Fact]
    public void ScriptedTouches_GivePhasesForAPinch()
    {
        var touches = new ScriptedTouchSource();
        Input.TouchSource = touches;
        touches.Frame((0, new Vector2(100, 100)));
        Assert.Equal((1, TouchPhase.Began), (Input.TouchCount, Input.GetTouch(0).Phase));

        touches.Frame((0, new Vector2(100, 100)), (1, new Vector2(200, 100)));
        // The first finger has not moved since the last frame and so becomes Stationary, while a
        // finger new to the frame starts with Began.
        Assert.Equal(new[] { TouchPhase.Stationary, TouchPhase.Began }, new[] { Input.GetTouch(0).Phase, Input.GetTouch(1).Phase });

        touches.Frame((0, new Vector2(100, 100)), (1, new Vector2(260, 100)));
        var second = Input.GetTouch(1);
        // The delta is measured from the finger's last frame: 260 - 200 gives 60. The gap between
        // the fingers is then 260 - 100, or 160.
        Assert.Equal((TouchPhase.Moved, new Vector2(60, 0)), (second.Phase, second.DeltaPosition));
        Assert.Equal(160f, Vector2.Distance(Input.GetTouch(0).Position, second.Position));

        touches.Frame((0, new Vector2(100, 100)));
        Assert.Equal(2, Input.TouchCount); // the lifted finger ends in this frame
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(1).Phase);
        // Ended lasts a single frame, after which the finger is gone.
        touches.Frame((0, new Vector2(100, 100)));
        Assert.Equal(1, Input.TouchCount);
    }

    [Fact]
    public void TheMouseIsOneFinger()
    {
        Input.SetFrame(new Vector2(10, 10), true);
        Assert.Equal((1, TouchPhase.Began), (Input.TouchCount, Input.GetTouch(0).Phase));
        Input.SetFrame(new Vector2(15, 10), true);
        Assert.Equal((TouchPhase.Moved, new Vector2(5, 0)), (Input.GetTouch(0).Phase, Input.GetTouch(0).DeltaPosition));
        // The release frame still reports one touch, in phase Ended; the count falls to 0 only in
        // the frame after.
        Input.SetFrame(new Vector2(15, 10), false);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Input.SetFrame(new Vector2(15, 10), false);
        Assert.Equal(0, Input.TouchCount);
    }
}
