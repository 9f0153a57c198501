using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// The parts of the world view that stand on the navigation and material modules.
public sealed partial class WorldViewMgr
{
    private void LoadAstarPath() { }

    private void SetZombieHordeResCutActive(Transform node, bool active) { }

    private void RestoreZombieHordeResCut() { }

    /// <summary>One shared material per cover name: a world or layer change never makes a new copy.</summary>
    private static void SetCoverMaterial(MeshRenderer cover, string materialName)
    {
        var asset = ObjectPool.Instance.GetObj<MaterialAsset>(MATERIAL_POOL, materialName, true);
        if (asset is not null) cover.SharedMaterial = asset.Material;
    }
}
