using System.Numerics;
using Raylib_cs;

namespace Stickshot.App.Rendering;

/// <summary>
/// Where a frame's instance matrices go in the instance buffer: each write follows the last one, so that a draw made
/// earlier in the frame keeps its matrices; a frame starts again at the front. A write that does not fit renews the
/// buffer's storage (doubled until it holds the write) and starts at its front: draws already made keep the old storage.
/// </summary>
internal struct InstanceSpace
{
    public int Capacity { get; private set; }
    public int Used { get; private set; }

    public InstanceSpace(int capacity) => Capacity = Math.Max(1, capacity);

    public void BeginFrame() => Used = 0;

    /// <summary>Makes room for <paramref name="count"/> instances; returns the first. <paramref name="renew"/>: the buffer needs new storage of <see cref="Capacity"/> first.</summary>
    public int Reserve(int count, out bool renew)
    {
        renew = Used + count > Capacity;
        if (renew)
        {
            while (Capacity < count) Capacity *= 2;
            Used = 0;
        }
        int first = Used;
        Used += count;
        return first;
    }
}

/// <summary>
/// The model matrices of the instanced draws, one per instance, in one vertex buffer that every uploaded mesh's vertex
/// array reads at <see cref="ModelLocation"/> (four attributes, a matrix row each; System.Numerics' rows are GL's
/// columns, so the matrices go as they are). Where GL can start a draw at any instance the arrays are pointed at the
/// buffer once, when the mesh is uploaded; elsewhere they are pointed at each draw's first matrix.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    /// <summary>The first of the four vertex attributes that hold an instance's model matrix (clear of raylib's own).</summary>
    public const uint ModelLocation = 12;
    const int MatrixBytes = 64;

    uint _id;
    InstanceSpace _space;
    readonly bool _startAtInstance;

    public InstanceBuffer(int capacity = 1024)
    {
        if (!GlNative.CanDrawInstanced) return;
        _space = new InstanceSpace(capacity);
        _id = GlNative.CreateStreamBuffer((nint)_space.Capacity * MatrixBytes);
        _startAtInstance = GlNative.CanStartAtInstance;
    }

    /// <summary>False where GL cannot draw instances: every mesh is then drawn on its own.</summary>
    public bool IsAvailable => _id != 0;

    /// <summary>Matrices the buffer holds now.</summary>
    public int Capacity => _space.Capacity;

    public void BeginFrame() => _space.BeginFrame();

    /// <summary>Points a newly uploaded mesh's vertex array at the buffer.</summary>
    public void Attach(in Raylib_cs.Mesh mesh)
    {
        if (_id == 0) return;
        Rlgl.EnableVertexArray(mesh.VaoId);
        GlNative.PointMatrixAttribute(ModelLocation, _id, 0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Sends <paramref name="matrices"/> to the buffer; returns the instance the first of them is.</summary>
    public int Write(ReadOnlySpan<Matrix4x4> matrices)
    {
        int first = _space.Reserve(matrices.Length, out bool renew);
        if (renew) GlNative.ResizeStreamBuffer(_id, (nint)_space.Capacity * MatrixBytes);
        fixed (Matrix4x4* p = matrices) GlNative.WriteBuffer(_id, (nint)first * MatrixBytes, (nint)matrices.Length * MatrixBytes, p);
        return first;
    }

    /// <summary>Draws <paramref name="count"/> instances of <paramref name="mesh"/> from <paramref name="first"/>, with the program and textures bound.</summary>
    public void Draw(in Raylib_cs.Mesh mesh, int first, int count)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (!_startAtInstance)
        {
            GlNative.PointMatrixAttribute(ModelLocation, _id, (nint)first * MatrixBytes);
            first = 0;
        }
        bool indexed = mesh.Indices != null;
        GlNative.DrawTrianglesInstanced(indexed, indexed ? mesh.TriangleCount * 3 : mesh.VertexCount, count, first);
    }

    public void Dispose()
    {
        GlNative.DeleteBuffer(_id);
        _id = 0;
    }
}
