using System.Numerics;
using Burrowkeeps.Engine;

namespace Quorvane.TQCamera.Demo;

/// <summary>
/// A test panel for the camera package, used by no game scene: four buttons at the right edge
/// (focus, stop focus, easing toggle, focus on a raised goal) and a frame-rate switcher at the left.
/// Buttons are pressed by a click inside their rectangle (screen pixels, y from the top as drawn).
/// </summary>
public sealed class CameraDemo : Behaviour
{
    private static readonly int[] s_frameRates = [60, 30, 15];

    public CameraController? Controller;
    public Transform? FocusGoal;
    public Transform? FocusGoal2_YWithoutGroundY;
    public bool EnableFrameRate;
    public int FrameRate = 60;
    public int FontSize = 24;
    private int m_frameRateIndex;

    /// <summary>The frame rate the panel asks for; the host may read it.</summary>
    public static int TargetFrameRate { get; private set; } = 60;

    public string FpsLabel { get; private set; } = "FPS: 60";

    public string EasingLabel => Controller is { OpenEasing: true } ? "关闭缓动" : "开启缓动";

    protected override void Start()
    {
        Controller ??= GameObject.FindObjectOfType<CameraController>();
        TargetFrameRate = s_frameRates[m_frameRateIndex];
    }

    protected override void Update()
    {
        if (EnableFrameRate) TargetFrameRate = FrameRate;
        if (!Input.GetMouseButtonDown(0)) return;
        var s = Input.ScreenSize;
        var p = Input.MousePosition;
        var fromTop = new Vector2(p.X, s.Y - p.Y);
        float right = s.X - 200f;
        if (Inside(fromTop, right, 10f, 200f, 80f)) Focus();
        else if (Inside(fromTop, right, 100f, 200f, 80f)) Controller?.StopFocus();
        else if (Inside(fromTop, right, 200f, 200f, 80f)) ToggleEasing();
        else if (Inside(fromTop, right, 300f, 200f, 80f)) FocusRaised();
        else if (Inside(fromTop, 10f, s.Y / 2f - 25f, 150f, 80f)) NextFrameRate();
    }

    private static bool Inside(Vector2 p, float x, float y, float w, float h) => p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h;

    public void Focus()
    {
        if (FocusGoal is null) { Log.Error("FocusGoal == null"); return; }
        Controller?.FocusMove(FocusGoal.Position, new Vector2(0.5f, 0.5f));
    }

    public void FocusRaised()
    {
        if (FocusGoal2_YWithoutGroundY is null) { Log.Error("FocusGoal2_YWithoutGroundY == null"); return; }
        Controller?.FocusMove(FocusGoal2_YWithoutGroundY.Position, new Vector2(0.5f, 0.5f));
    }

    public void ToggleEasing()
    {
        if (Controller is not null) Controller.OpenEasing = !Controller.OpenEasing;
    }

    public void NextFrameRate()
    {
        m_frameRateIndex = (m_frameRateIndex + 1) % s_frameRates.Length;
        TargetFrameRate = s_frameRates[m_frameRateIndex];
        FpsLabel = string.Format("FPS: {0}", TargetFrameRate);
        Log.Info(string.Format("当前帧率: {0}", TargetFrameRate));
    }
}
