using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// Only what start-up calls for now; this manager's own rules come with its subsystem's work.
public sealed class CameraViewMgr : SingletonComponent<CameraViewMgr>
{
    // Filled by the camera work.
    public Camera? m_camera;

    public void Init() { }
}
