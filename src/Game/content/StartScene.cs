using System.Numerics;
using Burrowkeeps.Engine;
using Quorvane.TQCamera;

namespace Burrowkeeps.Game;

/// <summary>
/// What the start scene holds before any manager runs: the main camera with its controller and
/// manager, the two bounds areas fitted to the shelter and the yard, and the sun.
/// </summary>
public static class StartScene
{
    /// <summary>The camera looks down at 40°; its height above the ground.</summary>
    public const float Pitch = 40f, Height = 40f;

    /// <summary>How far ahead of the camera (along +z) its view centre meets the ground.</summary>
    public static float LookAhead => Height / MathF.Tan(Pitch * MathX.Deg2Rad);

    public static GameObject Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 22f;
        camera.NearClip = 0.3f;
        camera.FarClip = 400f;
        camera.Background = new Color(0.2f, 0.16f, 0.12f);
        cameraObject.Transform.Position = CameraAt(new Vector3(0f, 0f, 5f));
        cameraObject.Transform.EulerAngles = new Vector3(Pitch, 0f, 0f);

        // Bounds of the camera's own position: at the closest zoom every room and the yard's corners
        // can be centred; at the widest the whole base stays framed.
        var close = new GameObject("CameraArea_Min").AddComponent<ViewableCameraArea>();
        close.areaType = AreaType.MiniAreaView;
        SetQuad(close, -18f, 22f, -16f, 30f);
        close.EdgeRange = 6f;
        var wide = new GameObject("CameraArea_Max").AddComponent<ViewableCameraArea>();
        wide.areaType = AreaType.MaxAreaView;
        SetQuad(wide, -4f, 4f, 2f, 14f);
        wide.EdgeRange = 6f;

        var controller = cameraObject.AddComponent<CameraController>();
        controller.AreaMinSize = close;
        controller.AreaMaxSize = wide;
        controller.EnableViewBlockRange = true;
        controller.OpenEasing = true;
        controller.GroundY = 0f;
        controller.BaseY = 0f;
        controller.OrSize = 22f;
        cameraObject.AddComponent<CameraViewMgr>();

        var sun = new GameObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        // The indoor mix and fog; the world view sets each world's light on its scenery.
        sun.AddComponent<SceneLighting>().ApplyWorld(WorldMgr.DEFAULT_WORLD_ID, sun.GetComponent<DirectionalLight>(), camera);
        return cameraObject;
    }

    /// <summary>Where the camera stands so that its view centre rests on the ground point.</summary>
    public static Vector3 CameraAt(Vector3 groundPoint) => new(groundPoint.X, Height, groundPoint.Z - LookAhead);

    /// <summary>An area whose corners bound the view centre to the x and z ranges on the ground.</summary>
    private static void SetQuad(ViewableCameraArea area, float minX, float maxX, float minZ, float maxZ)
    {
        float z0 = minZ - LookAhead, z1 = maxZ - LookAhead;
        area.innerRightBot = new Vector2(maxX, z0);
        area.innerLeftBot = new Vector2(minX, z0);
        area.innerLeftTop = new Vector2(minX, z1);
        area.innerRightTop = new Vector2(maxX, z1);
        area.RefreshAreaPoints();
    }
}
