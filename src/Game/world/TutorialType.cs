namespace Burrowkeeps.Game;

/// <summary>The tutorial's steps, in order.</summary>
public enum TutorialType
{
    DefeatZoombie = 0,
    StartBuild = 1,
    CameraZoom = 2,
}
