/*
 * Tests the interface helpers: conversions between screen, UI and world, adapters that follow the
 * screen's aspect, flying icons, staged entrances and pooled effects. Tests set Input.ScreenSize
 * themselves and move time by calling Frames, so each expected position or finished tween follows
 * from speed, distance and steps taken. The pooled effects need GameContent registered first, and
 * are checked for coming back from the pool in their starting state.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game.Tests.UI;

public class UIHelpersTests : UITestBase
{
    [Fact]
    public void Screen_and_ui_conversions_on_a_1080_by_1920_screen()
    {
        Input.ScreenSize = new Vector2(1080, 1920);
        // The scale is kept once measured, so the reset has to follow the new screen size.
        MyToolMgr.ResetWindowScale();
        // The UI is 750 wide, as the corner at -375 shows, so its height is 750 × 1920 / 1080 =
        // 1333.333, half of which is 666.667.
        Assert.Equal(1333.333f, MyToolMgr.curWindowScaleY, 2);
        Assert.Equal(Vector2.Zero, MyToolMgr.ScreenToUI(new Vector2(540, 960)));
        var corner = MyToolMgr.ScreenToUI(Vector2.Zero);
        Assert.Equal(-375f, corner.X, 3);
        Assert.Equal(-666.667f, corner.Y, 2);
        Assert.Equal(new Vector2(540, 960), MyToolMgr.UIToScreen(Vector2.Zero));
        // Measured once: a later screen change does not move it.
        Input.ScreenSize = new Vector2(720, 1280 * 2);
        // Measured afresh, 720 by 2560 would give 750 × 2560 / 720 = 2666.667.
        Assert.Equal(1333.333f, MyToolMgr.curWindowScaleY, 2);
    }

    [Fact]
    public void World_points_map_to_the_ui_and_back()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        // The point the camera looks at sits at the UI's centre.
        var ui = MyToolMgr.WorldPosToUI(Vector3.Zero, cam);
        Assert.Equal(0f, ui.X, 2);
        Assert.Equal(0f, ui.Y, 2);
        var world = new Vector3(2, 1, 0);
        // A UI point carries no depth, so the last argument names the z plane to land on; 0
        // matches the point's own z, and the round trip can close.
        var back = MyToolMgr.UIToWorldPos(MyToolMgr.WorldPosToUI(world, cam), cam, 0f);
        Assert.Equal(world.X, back.X, 2);
        Assert.Equal(world.Y, back.Y, 2);
        Assert.Equal(world.Z, back.Z, 2);
    }

    /// <summary>
    /// Height over width decides: 1.33 is Ipad, 1.78 Normal, and 2.17 as well as exactly 2.0
    /// IphoneX.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, MyScreenType.Ipad)]
    [InlineData(1080, 1920, MyScreenType.Normal)]
    [InlineData(1125, 2436, MyScreenType.IphoneX)]
    [InlineData(1000, 2000, MyScreenType.IphoneX)]
    public void Screen_type_by_aspect(int w, int h, MyScreenType expected)
    {
        Input.ScreenSize = new Vector2(w, h);
        Assert.Equal(expected, MyToolMgr.GetCurScreenType());
    }

    [Theory]
    [InlineData(1080, 1920, 1f, 0f)]
    [InlineData(1536, 2048, 0.6f, 1f)]
    [InlineData(1080, 2340, 0.9f, 0f)]
    public void Adapters_pick_their_settings_by_aspect(int w, int h, float scale, float match)
    {
        // Set before the components are added, since their settings are checked straight after
        // that without a frame.
        Input.ScreenSize = new Vector2(w, h);
        var go = UIObject.Create("adapted", UIRootTwoD.Instance.normalCanvas!.Transform);
        var adapt = go.AddComponent<Adapt>();
        Assert.Equal(new Vector3(scale), go.Transform.LocalScale);
        var canvasGo = UIObject.Create("canvas");
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<CanvasAdapt>();
        Assert.Equal(match, canvasGo.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        Assert.NotNull(adapt.rt);
    }

    /// <summary>
    /// Builds the flying icon by hand, without the pool, so a test gets a new object from each
    /// call.
    /// </summary>
    private FxFlyProxy MakeFly()
    {
        var go = UIObject.Create("FxFly(Clone)", UIRootTwoD.Instance.systemCanvas!.Transform);
        UIObject.Create("imgIcon", go.Transform).AddComponent<Image>();
        return go.AddComponent<FxFlyProxy>();
    }

    [Fact]
    public void Flights_take_distance_over_speed_run_their_action_once_and_recycling_cancels_it()
    {
        var fly = MakeFly();
        int arrived = 0;
        fly.Fly(Vector3.Zero, new Vector3(250, 0, 0), () => arrived++);
        Frames(4);           // 0.5 s at 500 per second, after the starting frame
        Assert.Equal(0, arrived);
        Frames(2);
        Assert.Equal(1, arrived);
        Assert.False(fly.GameObject.ActiveSelf);

        var same = MakeFly();
        // Start and target are the same, so the flight has no length; its action must run all the
        // same.
        same.Fly(new Vector3(5, 5, 0), new Vector3(5, 5, 0), () => arrived++);
        Frames(2);
        Assert.Equal(2, arrived);

        var cancelled = MakeFly();
        // 500 at 500 per second would take 1 s, so the recycling after three frames comes in
        // mid-flight, and the 20 frames after it must not bring the action.
        cancelled.Fly(Vector3.Zero, new Vector3(500, 0, 0), () => arrived++);
        Frames(3);
        cancelled.Recycle();
        Frames(20);
        Assert.Equal(2, arrived);

        // At time scale 0 a flight does not advance.
        FrameTime.TimeScale = 0f;
        var frozen = MakeFly();
        frozen.Fly(Vector3.Zero, new Vector3(100, 0, 0), () => arrived++);
        Frames(20);
        Assert.Equal(Vector3.Zero, frozen.Transform.LocalPosition);
    }

    [Fact]
    public void Burst_then_flight_goes_out_by_the_drawn_radius_first()
    {
        // A fixed seed makes the drawn radius the same in each run.
        GameRandom.Seed(3);
        var fly = MakeFly();
        int arrived = 0;
        fly.SpawnWithExplode(Vector3.Zero, new Vector3(0, 1000, 0), () => arrived++);
        // The first leg lasts radius / speed, the radius a whole number from 100 to 199.
        float radius = fly.tweener!.Duration * 500f;
        Assert.InRange(radius, 100f, 199.99f);
        Assert.Equal(MathF.Round(radius), radius, 3);
        // Kept because fly.tweener is replaced when the second leg starts; the loop below has to
        // watch the first.
        var firstLeg = fly.tweener;
        Frames(1, 0.01f);
        while (firstLeg.IsActive) Frames(1, 0.01f);
        Assert.Equal(radius, fly.Transform.LocalPosition.Length(), 1);
        Assert.NotSame(firstLeg, fly.tweener);
        // 400 steps of 0.01 s are 4 s. The second leg is shorter than 1200, or 2.4 s at 500 per
        // second, so it has surely ended.
        Frames(400, 0.01f);
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void Staged_entries_start_at_their_times_and_replay_on_activation()
    {
        var host = UIObject.Create("Root", UIRootTwoD.Instance.normalCanvas!.Transform);
        var proxy = host.AddComponent<WinAnimProxy>();
        var items = new List<RectTransform>();
        foreach (var t in new[] { 0f, 0.1f, 0.2f })
        {
            var rt = UIObject.Create("e" + t, host.Transform).GetRect();
            items.Add(rt);
            proxy.animDataList.Add(new WinAnimData { rectTr = rt, type = WinAnimType.Scale, startTime = t, playTime = 0.1f });
        }
        int finished = 0;
        proxy.SetCallback(items[2], () => finished++);
        // The entries were added after the proxy came alive; switching the host off and on starts
        // the sequence with all three in it.
        host.SetActive(false);
        host.SetActive(true);
        Assert.All(items, i => Assert.Equal(Vector3.Zero, i.LocalScale));
        Assert.True(proxy.inPlaying);
        // The clock reaches 0.06, 0.12 and then 0.24, passing the start times 0, 0.1 and 0.2 one
        // after another; an entry has no tween before its time.
        Frames(1, 0.06f);
        Assert.NotNull(proxy.animDataList[0].tweener);
        Assert.Null(proxy.animDataList[1].tweener);
        Frames(1, 0.06f);
        Assert.NotNull(proxy.animDataList[1].tweener);
        Assert.Null(proxy.animDataList[2].tweener);
        Frames(2, 0.06f);
        Assert.NotNull(proxy.animDataList[2].tweener);
        Frames(6);
        Assert.Equal(0, proxy.playAnimCount);
        Assert.Equal(1, finished);
        Assert.All(items, i => Assert.Equal(Vector3.One, i.LocalScale));

        host.SetActive(false);
        host.SetActive(true);
        // Activation counts all three entries as playing again and puts them back to scale zero,
        // though they had finished at full size.
        Assert.Equal(3, proxy.playAnimCount);
        Assert.All(items, i => Assert.Equal(Vector3.Zero, i.LocalScale));
    }

    [Fact]
    public void ShowScale_grows_and_shrinks_and_sets_the_active_flag_at_the_end()
    {
        var go = UIObject.Create("thing", UIRootTwoD.Instance.normalCanvas!.Transform);
        go.SetActive(false);
        MyToolMgr.ShowScale(go, true, 2f, 0.2f);
        // Growing needs the object active from the start, while shrinking keeps it active until
        // the end so that the motion can be seen.
        Assert.True(go.ActiveSelf);
        Frames(4);
        Assert.Equal(new Vector3(2), go.Transform.LocalScale);
        MyToolMgr.ShowScale(go, false, 2f, 0.2f);
        Assert.True(go.ActiveSelf);
        Frames(4);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void Loading_window_shows_the_start_up_progress()
    {
        WindowMgr.Instance.OpenWindow<LoadingWindow>();
        var w = LoadingWindow.Instance!;
        Msg.LoadingProgress(0.5f);
        Assert.Equal(0.5f, w.imgProgress!.FillAmount);
        Assert.Equal("50%", w.txtProgress!.Value);
        WindowMgr.Instance.CloseWindow<LoadingWindow>();
        // The window is closed by now, so the message must no longer reach it and the bar stays at
        // 0.5.
        Msg.LoadingProgress(1f);
        Assert.Equal(0.5f, w.imgProgress.FillAmount);
        Assert.Same(UIRootTwoD.Instance.systemCanvas!.Transform, w.Transform.Parent);
    }
}

public class PooledUIEffectTests : UITestBase
{
    [Fact]
    public void Gain_popup_pops_rises_fades_and_goes_back_to_the_pool()
    {
        GameContent.RegisterAll();
        var fx = MyToolMgr.ShowFlyItemGetFx("+25", "")!;
        Assert.Same(UIRootTwoD.Instance.systemCanvas!.Transform, fx.Transform.Parent);
        Assert.Equal("+25", fx.txt!.Value);
        fx.Play(0.5f);
        // 0.15 s in, the text has popped to more than 0.8 of its size; the 2 s that follow cover
        // rise, fade and return.
        Frames(3, 0.05f);
        Assert.True(fx.txt.Transform.LocalScale.X > 0.8f);
        Frames(40, 0.05f);
        Assert.False(fx.GameObject.ActiveSelf);
        Assert.Same(ObjectPool.Instance.PoolTrans, fx.Transform.Parent);
        // The popup goes into the pool as its flight left it, raised by 100 and transparent, so
        // the next use has to reset it.
        Assert.Equal(100f, fx.txt.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, fx.txt.Color.A, 3);

        // Reused from the pool, the popup starts from its defaults again.
        var again = MyToolMgr.ShowFlyItemGetFx("+1", "")!;
        // The same object comes back, which is what makes the check of its starting position
        // meaningful.
        Assert.Same(fx, again);
        again.Play(0.5f);
        Assert.Equal(fx.defaultTxtPos, again.txt!.Transform.LocalPosition);
    }

    [Fact]
    public void Fly_icon_comes_from_the_pool_on_top_of_its_canvas()
    {
        GameContent.RegisterAll();
        var canvas = UIRootTwoD.Instance.systemCanvas!.Transform;
        // A sibling to compete with: the icon must come after it, and the last child of a canvas
        // is drawn on top.
        UIObject.Create("other", canvas);
        var fly = MyToolMgr.GetFlyFx("coin", "UI", canvas, 0.5f)!;
        Assert.Equal(canvas.ChildCount - 1, fly.Transform.GetSiblingIndex());
        // The scale passed in goes to the icon image.
        Assert.Equal(new Vector3(0.5f), fly.imgIcon!.Transform.LocalScale);
    }
}
