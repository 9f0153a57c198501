using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// Placeholder for the floating gain text (filled by the windows work).
public sealed class GetTextShow : Behaviour
{
    public string value = "";
    public string iconStr = "";
    public Vector3 cameraDir;

    public void Init() { }

    public void SetData(string value, string iconStr, Vector3 cameraDir)
    {
        this.value = value;
        this.iconStr = iconStr;
        this.cameraDir = cameraDir;
    }
}
