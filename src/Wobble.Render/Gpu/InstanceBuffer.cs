using System.Numerics;
using Raylib_cs;

namespace Wobble.Render.Gpu;

/// <summary>A vertex buffer of per-instance model matrices, grown as needed and refilled per pass.</summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private Matrix4x4[] staging = new Matrix4x4[256];
    private int capacity;

    public uint Id { get; private set; }

    public void Upload(DrawItem[] items, int count)
    {
        if (staging.Length < count) staging = new Matrix4x4[Math.Max(count, staging.Length * 2)];
        // row-vector matrices read as four columns give OpenGL's column-vector matrix
        for (int i = 0; i < count; i++) staging[i] = items[i].Model;
        int bytes = count * sizeof(Matrix4x4);
        fixed (Matrix4x4* p = staging)
        {
            if (Id == 0 || capacity < count)
            {
                if (Id != 0) Rlgl.UnloadVertexBuffer(Id);
                capacity = Math.Max(count, capacity * 2);
                Id = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Matrix4x4), true);
            }
            Rlgl.UpdateVertexBuffer(Id, p, bytes, 0);
        }
    }

    public void Dispose()
    {
        if (Id != 0) Rlgl.UnloadVertexBuffer(Id);
        Id = 0;
    }
}
