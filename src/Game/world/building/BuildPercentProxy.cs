using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>One model of a construction set that dissolves into view as progress grows.</summary>
public sealed class BuildPercentProxy : Behaviour
{
    public const string DISSOLVE = "_Dissolve";

    public float min;
    public float max = 1f;
    public float progress;
    public MeshRenderer? meshBuild;
    public MeshRenderer? meshBuildShadow;

    public Material? materialBase;
    public Material? curMaterial;

    /// <summary>The material value written for the last progress.</summary>
    public float dissolveValue;

    public void Init()
    {
        meshBuild = GetComponent<MeshRenderer>();
        meshBuildShadow = Transform.Find("base")?.GameObject.GetComponent<MeshRenderer>();
        materialBase = meshBuild?.SharedMaterial;
        curMaterial = null;
    }

    public void SetProgress(float progress)
    {
        this.progress = progress;
        dissolveValue = min + MathX.Clamp01(progress) * (max - min);
        if (meshBuild is null || materialBase is null) return;
        if (curMaterial is null)
        {
            curMaterial = RoomViewMgr.Instance.GetBuildingMaterial(materialBase);
            meshBuild.Material = curMaterial;
        }
        curMaterial.SetFloat(DISSOLVE, dissolveValue);
    }

    public void Recycle()
    {
        if (curMaterial is null) return;
        RoomViewMgr.Instance.RecycleMaterial(curMaterial);
        curMaterial = null;
        if (meshBuild is not null && materialBase is not null) meshBuild.SharedMaterial = materialBase;
    }

    /// <summary>The completion burst sparkles in this model's shape (the shared mesh of its filter).</summary>
    public void EmitMeshFrom(GameObject fx)
    {
        var burst = fx.GetComponentInChildren<ParticleEffect>(true);
        if (burst is null || meshBuild is null) return;
        burst.EmitMesh = GetComponent<MeshFilter>()?.SharedMesh;
    }
}
