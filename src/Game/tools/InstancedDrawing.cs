using System.Numerics;
using System.Runtime.InteropServices;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// What both instanced drawers share: the copies in the order added, the buffer the shader reads
/// them from (grown to fit, never shrunk, the replaced one released) and the five draw arguments.
/// </summary>
public abstract class InstancedDrawer<T> where T : unmanaged
{
    public Mesh? pointMesh;
    public Material pointMaterial;
    public GraphicsBuffer positionBuffer;
    public GraphicsBuffer argsBuffer;
    public uint[] args = new uint[5];
    public List<T> positions = new();
    public Camera? camera;
    private readonly int _stride;

    protected InstancedDrawer(Camera? camera, Mesh? mesh, Material material, int capacity, int stride)
    {
        this.camera = camera;
        pointMesh = mesh;
        pointMaterial = material;
        _stride = stride;
        if (mesh is not null && mesh.SubMeshCount > 0)
        {
            var (start, count) = mesh.SubMeshRange(0);
            args[0] = (uint)count;
            args[2] = (uint)start;
        }
        argsBuffer = new GraphicsBuffer(GraphicsBufferTarget.IndirectArguments, 1, 20);
        argsBuffer.SetData(args);
        // A drawer holds room for at least one copy.
        positionBuffer = new GraphicsBuffer(GraphicsBufferTarget.Structured, Math.Max(1, capacity), stride);
    }

    public void Reset()
    {
        positions.Clear();
        Upload();
    }

    public void ChangePositionBufferCount(int _maxBuffersNum)
    {
        // The old buffer is let go, not left to pile up with every growth.
        positionBuffer.Release();
        positionBuffer = new GraphicsBuffer(GraphicsBufferTarget.Structured, Math.Max(1, _maxBuffersNum), _stride);
    }

    public void Release()
    {
        positionBuffer.Release();
        argsBuffer.Release();
    }

    /// <summary>Grows the buffer when the copies outnumber it, then uploads them all and their count.</summary>
    protected void Upload()
    {
        if (positions.Count > positionBuffer.Count) ChangePositionBufferCount(positions.Count);
        positionBuffer.SetData(positions);
        args[1] = (uint)positions.Count;
        argsBuffer.SetData(args);
    }

    protected static Bounds Encapsulate(Bounds b, Vector3 p) => Bounds.FromMinMax(Vector3.Min(b.Min, p), Vector3.Max(b.Max, p));

    protected bool CanDraw()
    {
        if (camera is null) { Log.Error("camera == null"); return false; }
        return pointMesh is not null;
    }
}

/// <summary>
/// Draws one mesh at many positions in a transform's local space with one instanced draw per frame,
/// the positions (12 bytes each) in a buffer the shader reads as "_Positions".
/// </summary>
public sealed class ComputerBufferCTR : InstancedDrawer<Vector3>
{
    public Transform Trans;
    public Bounds hugeLocalSpaceBounds;
    public Vector3 LastTransPos;

    public ComputerBufferCTR(Camera? camera, Transform trans, Mesh? mesh, Material material, int capacity)
        : base(camera, mesh, material, capacity, 12)
    {
        Trans = trans;
        LastTransPos = -trans.Position;
        hugeLocalSpaceBounds = new Bounds(trans.Position, new Vector3(0.5f));
    }

    public void AddPoint(Vector3 vector3) => AddPoses([vector3]);

    public void AddPoses(List<Vector3> Poses)
    {
        foreach (var p in Poses)
        {
            positions.Add(p);
            hugeLocalSpaceBounds = Encapsulate(hugeLocalSpaceBounds, Trans.TransformPoint(p));
        }
        Upload();
    }

    public void RemovePoint(Vector3 vector3)
    {
        int i = positions.IndexOf(vector3);
        if (i >= 0) positions.RemoveAt(i);
        Upload();
    }

    /// <summary>Queues this frame's draw; its owner calls it once per frame.</summary>
    public void Draw()
    {
        var pos = Trans.Position;
        if (Vector3.DistanceSquared(pos, LastTransPos) >= 1e-10f)
        {
            hugeLocalSpaceBounds.Center = pos;
            LastTransPos = pos;
        }
        if (!CanDraw()) return;
        pointMaterial.SetBuffer("_Positions", positionBuffer);
        pointMaterial.SetMatrix("_LocalToWorld", Matrix4x4.CreateScale(Trans.LossyScale) * Matrix4x4.CreateFromQuaternion(Trans.Rotation) * Matrix4x4.CreateTranslation(pos));
        pointMaterial.SetVector("rotation", new Vector4(Trans.EulerAngles, 0f));
        Graphics.DrawMeshInstancedIndirect(pointMesh!, 0, pointMaterial, hugeLocalSpaceBounds, argsBuffer, 0);
    }
}

/// <summary>
/// Draws one mesh many times with one instanced draw per frame, each copy with its own world
/// position, rotation and scale (40 bytes, read by the shader as "_InstanceData").
/// </summary>
public sealed class ComputerBufferWorldSpaceCTR : InstancedDrawer<ComputerBufferWorldSpaceCTR.InstanceData>
{
    [StructLayout(LayoutKind.Sequential)]
    public struct InstanceData(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        public Vector3 position = position;
        public Quaternion rotation = rotation;
        public Vector3 scale = scale;
    }

    public Bounds hugeBounds;

    public ComputerBufferWorldSpaceCTR(Camera? camera, Mesh? mesh, Material material, int capacity)
        : base(camera, mesh, material, capacity, 40)
    {
        hugeBounds = new Bounds(Vector3.Zero, new Vector3(0.5f));
    }

    public void AddPoint(Vector3 vector3, Quaternion rotation, Vector3 Scale) => AddInstances([new InstanceData(vector3, rotation, Scale)]);

    public void AddPoses(List<Vector3> Poses, Quaternion rotation, Vector3 Scale)
    {
        var items = new List<InstanceData>(Poses.Count);
        foreach (var p in Poses) items.Add(new InstanceData(p, rotation, Scale));
        AddInstances(items);
    }

    /// <summary>Adds copies each with its own rotation and scale, uploaded once.</summary>
    public void AddInstances(List<InstanceData> items)
    {
        foreach (var d in items)
        {
            positions.Add(d);
            hugeBounds = Encapsulate(hugeBounds, d.position);
        }
        Upload();
    }

    public void RemovePoint(Vector3 vector3)
    {
        positions.RemoveAll(d => Vector3.DistanceSquared(d.position, vector3) < 1e-10f);
        Upload();
    }

    public void Draw()
    {
        if (!CanDraw()) return;
        pointMaterial.SetBuffer("_InstanceData", positionBuffer);
        Graphics.DrawMeshInstancedIndirect(pointMesh!, 0, pointMaterial, hugeBounds, argsBuffer, 0);
    }
}

/// <summary>Fills a drawer with a generated layout and draws it every frame.</summary>
public sealed class ComputerBufferTest : Behaviour
{
    public Material? material;
    public Mesh? mesh;
    public int RandomNum;
    public float maxRadius;
    public bool isTestWorldSpace;
    public bool RandomRotate;
    public List<Vector3> poses = new();
    public ComputerBufferCTR? computerBufferCTR;
    public ComputerBufferWorldSpaceCTR? computerBufferWorldSpaceCTR;
    public Quaternion quaternion = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public Camera? UsedCamera;

    protected override void Start()
    {
        // The window already paces frames at 60 a second; there is no rate to ask for here.
        if (UsedCamera is null)
        {
            Log.Error("camera ==Null");
            Enabled = false;
            return;
        }
        if (material is null) { Log.Error("material == null"); Enabled = false; return; }
        for (int i = 0; i < RandomNum; i++) poses.Add(LayoutPosition(i, maxRadius));
        // A drawer holds at least one copy's room, even for an empty layout.
        int capacity = Math.Max(1, poses.Count);
        if (!isTestWorldSpace)
        {
            computerBufferCTR = new ComputerBufferCTR(UsedCamera, Transform, mesh, material, capacity);
            computerBufferCTR.AddPoses(poses);
            return;
        }
        computerBufferWorldSpaceCTR = new ComputerBufferWorldSpaceCTR(UsedCamera, mesh, material, capacity);
        if (!RandomRotate)
        {
            computerBufferWorldSpaceCTR.AddPoses(poses, quaternion, Scale);
            return;
        }
        // Each copy with its own turn and size, uploaded once rather than once per copy.
        var items = new List<ComputerBufferWorldSpaceCTR.InstanceData>(poses.Count);
        for (int k = 0; k < poses.Count; k++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f * k);
            items.Add(new ComputerBufferWorldSpaceCTR.InstanceData(poses[k], turn, new Vector3(GameRandom.Range(0.5f, 2f))));
        }
        computerBufferWorldSpaceCTR.AddInstances(items);
    }

    /// <summary>Copy i of the layout: ten to a row, the row advancing by a tenth per copy (a real division).</summary>
    public static Vector3 LayoutPosition(int i, float maxRadius) => new(i / 10f * maxRadius, 0f, i % 10 * maxRadius);

    protected override void Update()
    {
        if (computerBufferCTR is not null) computerBufferCTR.Draw();
        else computerBufferWorldSpaceCTR?.Draw();
    }

    protected override void OnDestroy()
    {
        computerBufferCTR?.Release();
        computerBufferWorldSpaceCTR?.Release();
    }
}
