/*
 * Works as a control panel for the mesh combiner: public bool fields are requests, and RunToggles
 * carries them out, either from Update or when other code calls it directly. The requests share
 * the meshInstances list, which supplies the positions for combining and the colours for the
 * colour textures. RunToggles handles combining and texture creation before it fills or recolours
 * that list, so work that depends on new instances needs a second pass. The three Texture2DCTR
 * fields hold the mask, the colours and the shadow colours, each bound to the material under its
 * own property name.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Drives the combiner and its cell textures from toggle fields: each toggle that is set is cleared
/// and acted on at the next frame, in a fixed order.
/// </summary>
public sealed class MeshCombinerTest : Behaviour
{
    public const string _ShowTex = "_ShowTex";
    public const string _ShowTex_Color = "_ShowTex_Color";
    public const string _ShowTex_ShadowColor = "_ShowTex_ShadowColor";

    private static readonly Color s_red = new(1f, 0f, 0f, 1f);
    private static readonly Color s_grey = new(0.5f, 0.5f, 0.5f, 1f);

    public Material? material;
    public MeshFilterCTR? meshFilterCTR;
    public Mesh? sourceMesh;
    public Texture2DCTR? texture2DCTR;
    public Texture2DCTR? texture2DCTR_Color;
    public Texture2DCTR? texture2DCTR_SColor;
    public List<MeshCombiner.MeshInstance> meshInstances = new();
    public bool ClickToCombinerMesh;
    public Vector2Int Size;
    public string BugTip = "";
    public bool CreateNewTex;
    public bool CreateNewColorTex;
    public bool CreateNewShadowColorTex;
    public Vector2Int TextChangeIndex;
    public bool ClickADDToTex;
    public bool ClickRemoveToTex;
    public bool TestCreatMeshInstances;
    public bool RangeAddPointTOTex;
    public bool TestChangeColor;
    public string LocalPath = "";
    public string SaveMeshName = "";
    public bool SaveMeshToLocal;

    public Texture2DCTR? Texture2DCTR => texture2DCTR;
    public Texture2DCTR? Texture2DCTR_Color => texture2DCTR_Color;
    public Texture2DCTR? Texture2DCTR_SColor => texture2DCTR_SColor;

    /// <summary>
    /// Binds a mask only if its texture already exists, because Link logs an error for a missing
    /// one. The colour textures are bound when they are created.
    /// </summary>
    protected override void Awake()
    {
        if (material is not null && texture2DCTR?.texture is not null) texture2DCTR.Link(_ShowTex, material);
    }

    public void AddInstance(Vector3 position, Quaternion rotation, Vector3 scale, Vector2 customUV2) =>
        meshInstances.Add(new MeshCombiner.MeshInstance(position, rotation, scale, customUV2));

    public void AddInstance(Vector3 position, Vector2 customUV2) => AddInstance(position, Quaternion.Identity, Vector3.One, customUV2);

    public void ClearInstances() => meshInstances.Clear();

    /// <summary>
    /// Also returns the pooled mesh filters, whereas ClearInstances empties the list and leaves the
    /// combined meshes in use.
    /// </summary>
    public void Clear()
    {
        meshInstances.Clear();
        meshFilterCTR?.RecycleAllMeshFilter();
    }

    protected override void Update() => RunToggles();

    /// <summary>Acts on the toggles that are set, in their order (what each frame does).</summary>
    public void RunToggles()
    {
        if (ClickToCombinerMesh)
        {
            ClickToCombinerMesh = false;
            if (meshFilterCTR is not null) MeshCombiner.CreatNewMesh(sourceMesh, meshInstances, meshFilterCTR);
            else Log.Error("meshFilterCTR == null");
        }
        if (CreateNewTex) { CreateNewTex = false; texture2DCTR?.CreatNewTex(_ShowTex, Size, material); }
        // Colours are read from the instances at this moment, so a recolour requested in the same
        // pass comes too late for this texture.
        if (CreateNewColorTex) { CreateNewColorTex = false; texture2DCTR_Color?.CreatNewTex(_ShowTex_Color, Size, material, MeshCombiner.GetColorMes(meshInstances)); }
        if (CreateNewShadowColorTex) { CreateNewShadowColorTex = false; texture2DCTR_SColor?.CreatNewTex(_ShowTex_ShadowColor, Size, material, MeshCombiner.GetSColorMes(meshInstances)); }
        if (ClickADDToTex) { ClickADDToTex = false; texture2DCTR?.AddPoint(TextChangeIndex); }
        if (ClickRemoveToTex) { ClickRemoveToTex = false; texture2DCTR?.RemovePoint(TextChangeIndex); }
        // Size (50, 50) gives 2,500 instances, each storing its cell (x, z) in customUV2. A zero
        // or negative side leaves the list empty.
        if (TestCreatMeshInstances)
        {
            TestCreatMeshInstances = false;
            meshInstances.Clear();
            for (int x = 0; x < Size.x; x++)
                for (int z = 0; z < Size.y; z++) AddInstance(new Vector3(x, 0f, z), new Vector2(x, z));
        }
        // Sets cells (0, 0) to (4, 4) to black, 25 in all, through RemovePoint.
        if (RangeAddPointTOTex)
        {
            RangeAddPointTOTex = false;
            for (int i = 0; i < 5; i++)
                for (int j = 0; j < 5; j++) texture2DCTR?.RemovePoint(new Vector2Int(i, j));
        }
        if (TestChangeColor)
        {
            TestChangeColor = false;
            foreach (var inst in meshInstances)
            {
                // Rounding turns the stored float cell back into whole numbers, so the whole
                // column TextChangeIndex.x turns red and the rest grey. Only the instances change
                // here, not the texture.
                inst._Color = Vector2Int.RoundToInt(inst.customUV2).x == TextChangeIndex.x ? s_red : s_grey;
                inst._SColor = s_grey;
            }
        }
        // Kept from the editor tool: saving to a local path is not offered, and says so every frame it is asked.
        if (SaveMeshToLocal) Log.Error("暂时不支持");
    }
}
