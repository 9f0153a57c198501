using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

public enum MyScreenType
{
    Normal = 0,
    IphoneX = 1,
    Ipad = 2,
}

public static partial class MyToolMgr
{
    /// <summary>The reference size of the UI; only its width (750) is used.</summary>
    public static Vector2 windowScale = new(750, 1334);

    private static float? s_curWindowScaleY;

    /// <summary>The UI's height in reference units at 750 wide, from the screen at first use (not updated later).</summary>
    public static float curWindowScaleY
    {
        get => s_curWindowScaleY ??= 750f / Input.ScreenSize.X * Input.ScreenSize.Y;
        set => s_curWindowScaleY = value;
    }

    /// <summary>Forgets the measured UI height (tests that change the screen size).</summary>
    internal static void ResetWindowScale() => s_curWindowScaleY = null;

    public static FxFlyProxy? GetFlyFx(string _iconStr, string _uiPath, Transform _canvasTr, float scale = 1f)
    {
        var go = ObjectPool.Instance.Get("Particle", "FxFly", _canvasTr);
        if (go is null) return null;
        var fx = go.AddMissingComponent<FxFlyProxy>();
        go.Transform.SetAsLastSibling();
        go.Transform.LocalScale = Vector3.One;
        fx.Init(_iconStr, _uiPath, scale);
        return fx;
    }

    public static FxFlyItemGetProxy? ShowFlyItemGetFx(string _value, string _iconStr, string _uiPath = "UI")
    {
        var canvas = UIRootTwoD.Instance.systemCanvas;
        var go = ObjectPool.Instance.Get("Particle", "FxFlyItemGet", canvas?.Transform);
        if (go is null) return null;
        var fx = go.AddMissingComponent<FxFlyItemGetProxy>();
        fx.Init();
        fx.SetData(_value, _iconStr, _uiPath);
        return fx;
    }

    /// <summary>Grows an object from nothing to a scale (show) or shrinks it away (hide); its active flag follows at the end.</summary>
    public static Tween ShowScale(GameObject tr, bool show, float scale, float time)
    {
        if (show)
        {
            tr.Transform.LocalScale = Vector3.Zero;
            SetActiveExpend(tr, true);
            return tr.Transform.DoScale(scale, time).OnComplete(() => SetActiveExpend(tr, true));
        }
        tr.Transform.LocalScale = new Vector3(scale);
        return tr.Transform.DoScale(0f, time).OnComplete(() => SetActiveExpend(tr, false));
    }

    public static bool HasOpenWin<T>() where T : class => WindowMgr.Instance.HasOpenWin<T>();

    public static void ShowWinow<T>(bool show) where T : class
    {
        if (show) WindowMgr.Instance.OpenWindow<T>();
        else if (HasOpenWin<T>()) WindowMgr.Instance.CloseWindow<T>();
    }

    public static Vector2 ScreenToUI(Vector2 screenPos)
    {
        var screen = Input.ScreenSize;
        float h = curWindowScaleY;
        return new Vector2(screenPos.X * (750f / screen.X) - 375f, screenPos.Y * (h / screen.Y) - h / 2f);
    }

    public static Vector2 UIToScreen(Vector2 uiLocalPos)
    {
        var screen = Input.ScreenSize;
        float h = curWindowScaleY;
        return new Vector2((uiLocalPos.X + 375f) / (750f / screen.X), (uiLocalPos.Y + h / 2f) / (h / screen.Y));
    }

    /// <summary>A world point on the UI: the camera's screen point of it, in UI units, with z 0.</summary>
    public static Vector3 WorldPosToUI(Vector3 pos, Camera camera)
    {
        var screen = camera.WorldToScreenPoint(pos);
        var ui = ScreenToUI(new Vector2(screen.X, screen.Y));
        return new Vector3(ui, 0f);
    }

    /// <summary>A UI point in the world, at depth posZ minus the camera's world z from the camera.</summary>
    public static Vector3 UIToWorldPos(Vector3 uiLocalPos, Camera camera, float posZ = 0f)
    {
        var screen = UIToScreen(new Vector2(uiLocalPos.X, uiLocalPos.Y));
        return camera.ScreenToWorldPoint(new Vector3(screen, posZ - camera.Transform.Position.Z));
    }

    public static MyScreenType GetCurScreenType()
    {
        float ratio = Input.ScreenSize.X / Input.ScreenSize.Y;
        if ((double)ratio > 0.7) return MyScreenType.Ipad;
        return ratio <= 0.5f ? MyScreenType.IphoneX : MyScreenType.Normal;
    }
}
