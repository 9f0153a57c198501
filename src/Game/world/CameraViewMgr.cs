using System.Numerics;
using Burrowkeeps.Engine;
using Quorvane.TQCamera;

namespace Burrowkeeps.Game;

/// <summary>
/// The game's one way to move or use the camera: focus with a completion action, follow, zoom
/// presets, the tutorial's zoom gate, a shake drawn as a view offset, and sounds that fade with the
/// distance from the camera's view point.
/// </summary>
public sealed class CameraViewMgr : SingletonComponent<CameraViewMgr>
{
    public CameraController? camController;
    public Camera? m_camera;
    public float focusMoveTime = 0.5f;
    public Transform? target;
    public Vector3 offset;
    public TweenHandle tweenerShake;
    public float minRange = 2f;
    public float maxRange = 30f;

    private readonly BroadcastCallBack m_onWorldChange;
    private readonly BroadcastCallBack m_onTutorialChange;

    public CameraViewMgr()
    {
        m_onWorldChange = OnWorldChange;
        m_onTutorialChange = OnTutorialChange;
    }

    /// <summary>The shake's displacement of the view this frame (zero when none runs).</summary>
    public Vector3 ShakeOffset => m_camera?.ViewOffset ?? Vector3.Zero;

    public void Init()
    {
        m_camera = GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>() ?? Camera.Main;
        camController = m_camera?.GetComponent<CameraController>();
        if (camController is null) Log.Error("CameraViewMgr: the main camera has no CameraController");
        Send.RegisterMsg(SendType.WorldChange, m_onWorldChange);
        Send.RegisterMsg(SendType.TutorialChange, m_onTutorialChange);
    }

    public void Clear()
    {
        Send.UnregisterMsg(SendType.WorldChange, m_onWorldChange);
        Send.UnregisterMsg(SendType.TutorialChange, m_onTutorialChange);
    }

    private void OnWorldChange(object[] _)
    {
        target = null;
        tweenerShake.Complete();
    }

    private void OnTutorialChange(object[] _) => Refresh();

    public void Refresh()
    {
        if (camController is not null) camController.OpenCameraZoom = TutorialMgr.Instance.HasPassTutorial(TutorialType.StartBuild);
    }

    public void FocusMove(Vector3 pos, Action? done) => FocusMove(pos, new Vector2(0.5f, 0.5f), done);

    public void FocusMove(Vector3 pos, Vector2 scenePosRate, Action? done)
    {
        camController?.FocusMove(pos, scenePosRate);
        if (done is not null) ToolMgr.DelayCallBack(done, focusMoveTime);
    }

    public void SetCameraView(float value) => camController?.SetCameraView(value);

    public void SetMinView()
    {
        if (camController is not null) camController.OrSize = camController.minGraphicSize;
    }

    public void SetFollowView()
    {
        if (camController is not null)
            camController.OrSize = camController.minGraphicSize + (camController.maxGraphicSize - camController.minGraphicSize) * 0.5f;
    }

    public void LookAtTarget(Transform? target, bool setPos) => LookAtTarget(target, Vector3.Zero, setPos);

    public void LookAtTarget(Transform? target, Vector3 offset, bool setPos)
    {
        this.target = target;
        this.offset = offset;
        if (target is null) return;
        SetFollowView();
        if (!setPos || camController is null) return;
        FocusMove(target.Position, null);
        camController.SetCameraPos(camController.targetPos, true);
    }

    public void StopLook(Transform? target)
    {
        if (target is not null && ReferenceEquals(target, this.target)) this.target = null;
    }

    public bool ClickInUI() => CameraTool.ScenePosOnUI(Input.MousePosition);

    public void SetZoomOpen(bool isOpen)
    {
        if (camController is not null) camController.OpenCameraZoom = isOpen;
    }

    protected override void Update()
    {
        if (target is null) return;
        // Pooled or hidden objects are gone as far as following goes.
        if (!target.IsAlive || !target.GameObject.ActiveInHierarchy)
        {
            target = null;
            return;
        }
        FocusMove(target.Position + offset, null);
    }

    /// <summary>
    /// Shakes the view, not the camera: the offset is applied only when drawing, so the controller's
    /// own motion (and a drag during the shake) is never fought or undone; the end clears the offset.
    /// </summary>
    public void ShakeCamera()
    {
        tweenerShake.Complete();
        var camera = m_camera;
        if (camera is null) return;
        camera.ViewOffset = Vector3.Zero;
        tweenerShake = camera.TweenShakeViewOffset(4f, new Vector3(0.25f), 10, 90f, false, true)
            .OnKill(s_clearViewOffset, camera); // after a completion too
    }

    public void StopShakeCamera() => tweenerShake.Complete();

    private static readonly Action<object?> s_clearViewOffset = static c => ((Camera)c!).ViewOffset = Vector3.Zero;

    /// <summary>The volume factor for a sound at pos: 1 within minRange of the view point, 0 from maxRange; 0 for a level camera.</summary>
    public float GetSoundFactor(Vector3 pos)
    {
        if (m_camera is null) return 0f;
        var t = m_camera.Transform;
        float pitch = t.EulerAngles.X;
        float cos = MathF.Cos((90f - pitch) * MathX.Deg2Rad);
        // A level camera's view axis never comes down to the sound: its view point lies at infinity.
        if (MathF.Abs(cos) < 1e-4f) return 0f;
        float h = (t.Position.Y - pos.Y) / cos;
        var viewPoint = t.Position + t.Forward * h;
        float d = Vector3.Distance(viewPoint, pos);
        float k = 1f - Math.Clamp((d - minRange) / (maxRange - minRange), 0f, 1f);
        return float.IsFinite(k) && float.IsFinite(d) ? k : 0f;
    }

    public void PlaySound(Vector3 pos, string soundName, float soundVolume)
    {
        float factor = GetSoundFactor(pos);
        if (factor > 0f) SoundMgr.Instance.PlaySound(soundName, factor * soundVolume);
    }
}
