using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The floating gain text of the pooled "TextShow" effect: a world-space text with an icon beside it,
/// turned to face the camera.
/// </summary>
public sealed class GetTextShow : Behaviour
{
    public const string TEXT_PATH = "Text (TMP)";
    public const string ICON_PATH = "Text (TMP)/Image";
    public const string ICON_ATLAS = "UI";

    public WorldText? txt;
    public SpriteRenderer? imgIcon;
    private bool m_init;

    /// <summary>Binds the text and icon children; the pool hands the same object back, so once is enough.</summary>
    public void Init()
    {
        if (m_init) return;
        m_init = true;
        txt = Transform.Find(TEXT_PATH)?.GameObject.AddMissingComponent<WorldText>();
        imgIcon = Transform.Find(ICON_PATH)?.GameObject.AddMissingComponent<SpriteRenderer>();
        if (txt is null) Log.Warning("GetTextShow: no child " + TEXT_PATH + " on " + GameObject.Name);
    }

    public void SetData(string value, string iconStr, Vector3 cameraDir)
    {
        if (txt is not null)
        {
            txt.Value = value ?? "";
            if (cameraDir.LengthSquared() > 1e-8f) txt.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(cameraDir));
        }
        if (imgIcon is null) return;
        // No icon wanted: leave the text alone rather than log a missing sprite.
        if (string.IsNullOrEmpty(iconStr)) imgIcon.Sprite = null;
        else Util.SetSprite(imgIcon, iconStr, ICON_ATLAS);
    }
}
