using System.Numerics;
using System.Runtime.InteropServices;

namespace Burrowkeeps.Engine;

public enum GraphicsBufferTarget
{
    /// <summary>Elements a shader reads by instance (positions, instance data).</summary>
    Structured,
    /// <summary>The five unsigned integers of an indexed indirect draw.</summary>
    IndirectArguments,
}

/// <summary>
/// A block of fixed-size elements handed to the renderer: per-instance data or draw arguments. The
/// bytes are kept on the CPU (the desktop draws instances from them) and a version tells the renderer
/// when they changed. A released buffer holds nothing and draws nothing.
/// </summary>
public sealed class GraphicsBuffer
{
    private byte[] _data;

    public GraphicsBuffer(GraphicsBufferTarget target, int count, int stride)
    {
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), count, "a buffer holds at least one element");
        if (stride < 1) throw new ArgumentOutOfRangeException(nameof(stride), stride, "an element has at least one byte");
        Target = target;
        Count = count;
        Stride = stride;
        _data = new byte[count * stride];
    }

    public GraphicsBufferTarget Target { get; }
    public int Count { get; }
    public int Stride { get; }
    public bool IsValid { get; private set; } = true;
    public int Version { get; private set; }

    /// <summary>How many elements the last <see cref="SetData{T}(ReadOnlySpan{T})"/> wrote.</summary>
    public int Filled { get; private set; }

    public void SetData<T>(T[] data) where T : unmanaged => SetData((ReadOnlySpan<T>)data);

    public void SetData<T>(List<T> data) where T : unmanaged => SetData((ReadOnlySpan<T>)CollectionsMarshal.AsSpan(data));

    /// <summary>Writes elements from the start; more than fit, or of another size, is an error.</summary>
    public void SetData<T>(ReadOnlySpan<T> data) where T : unmanaged
    {
        if (!IsValid) throw new InvalidOperationException("the buffer was released");
        var bytes = MemoryMarshal.AsBytes(data);
        if (Marshal.SizeOf<T>() != Stride && bytes.Length % Stride != 0)
            throw new ArgumentException($"elements of {Marshal.SizeOf<T>()} bytes do not fill a buffer of {Stride}-byte elements");
        if (bytes.Length > _data.Length)
            throw new ArgumentException($"{bytes.Length} bytes do not fit a buffer of {Count} x {Stride} bytes");
        bytes.CopyTo(_data);
        Filled = bytes.Length / Stride;
        Version++;
    }

    /// <summary>The buffer's bytes seen as elements of <typeparamref name="T"/>.</summary>
    public ReadOnlySpan<T> Read<T>() where T : unmanaged => MemoryMarshal.Cast<byte, T>(_data);

    public void Release()
    {
        IsValid = false;
        _data = [];
        Filled = 0;
    }
}

/// <summary>One instanced draw queued for this frame.</summary>
public readonly record struct IndirectDraw(Mesh Mesh, int SubMesh, Material Material, Bounds Bounds, GraphicsBuffer Arguments, int ArgumentsOffset)
{
    /// <summary>The instance count from the arguments (the second of the five integers), 0 when they are unreadable.</summary>
    public int InstanceCount
    {
        get
        {
            if (!Arguments.IsValid) return 0;
            var args = Arguments.Read<uint>();
            int i = ArgumentsOffset / sizeof(uint) + 1;
            return (uint)i < (uint)args.Length ? (int)Math.Min(args[i], int.MaxValue) : 0;
        }
    }
}

/// <summary>What the queued draws of the last frame cost: counted headless, the same on a window.</summary>
public readonly record struct DrawStatistics(int DrawCalls, long Vertices);

/// <summary>
/// Draws issued from code rather than by renderers in the scene. A draw queued during a frame is
/// drawn in that frame and then forgotten, so its owner queues it again every frame it should show.
/// </summary>
public static class Graphics
{
    /// <summary>Queues one instanced draw of a sub-mesh; the instance count comes from the arguments buffer.</summary>
    public static void DrawMeshInstancedIndirect(Mesh mesh, int subMesh, Material material, Bounds bounds, GraphicsBuffer bufferWithArgs, int argsOffset = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(bufferWithArgs);
        FrameSystems.Get<GraphicsQueue>().Queue(new IndirectDraw(mesh, subMesh, material, bounds, bufferWithArgs, argsOffset));
    }

    /// <summary>The last frame's queued draws: calls and vertices (a sub-mesh's vertices times its instances).</summary>
    public static DrawStatistics LastFrame => EngineLoop.HasCurrent && EngineLoop.Current.GetSystem<GraphicsQueue>() is { } q ? q.Statistics : default;
}

/// <summary>
/// Holds the code-issued draws: those queued up to the layout step are this frame's (the renderer
/// draws <see cref="Current"/> after it), and counted; the list then starts over for the next frame.
/// </summary>
public sealed class GraphicsQueue : IFrameSystem
{
    private List<IndirectDraw> _pending = new();
    private List<IndirectDraw> _current = new();

    public FramePhase Phase => FramePhase.Layout;

    /// <summary>This frame's draws, for the renderer.</summary>
    public IReadOnlyList<IndirectDraw> Current => _current;

    public DrawStatistics Statistics { get; private set; }

    internal void Queue(in IndirectDraw draw) => _pending.Add(draw);

    public void Run(EngineLoop loop)
    {
        (_current, _pending) = (_pending, _current);
        _pending.Clear();
        long vertices = 0;
        int calls = 0;
        foreach (var d in _current)
        {
            int instances = d.InstanceCount;
            if (instances <= 0 || (uint)d.SubMesh >= (uint)d.Mesh.SubMeshCount) continue;
            calls++;
            vertices += (long)SubMeshVertices(d.Mesh, d.SubMesh) * instances;
        }
        Statistics = new DrawStatistics(calls, vertices);
    }

    private static int SubMeshVertices(Mesh mesh, int subMesh)
    {
        if (mesh.SubMeshCount == 1) return mesh.VertexCount;
        // The distinct vertices its triangles use.
        var (start, count) = mesh.SubMeshRange(subMesh);
        var seen = new HashSet<int>();
        var idx = mesh.Indices;
        for (int i = start; i < start + count; i++) seen.Add(idx[i]);
        return seen.Count;
    }
}
