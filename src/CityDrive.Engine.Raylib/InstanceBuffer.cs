using System.Numerics;
using Raylib_cs;

namespace CityDrive.Engine.Raylib;

/// <summary>The props' model matrices, one buffer for every instanced draw of a view, and the draw that reads a run of them.</summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private Matrix4x4[] _data = new Matrix4x4[256];
    private uint _vbo;
    private int _capacity;

    /// <summary>Room for <paramref name="count"/> matrices, to be filled before <see cref="Upload"/>.</summary>
    public Matrix4x4[] Reserve(int count)
    {
        if (_data.Length < count) _data = new Matrix4x4[Math.Max(count, _data.Length * 2)];
        return _data;
    }

    /// <summary>Sends the first <paramref name="count"/> matrices; false when no buffer could be made.</summary>
    public bool Upload(int count)
    {
        if (!Ensure(count)) return false;
        fixed (Matrix4x4* data = _data) Rlgl.UpdateVertexBuffer(_vbo, data, count * sizeof(Matrix4x4), 0);
        return true;
    }

    /// <summary>Draws <paramref name="count"/> copies of the mesh part with the matrices from <paramref name="offset"/> on.</summary>
    public bool Draw(Raylib_cs.Mesh part, uint loc, int offset, int count)
    {
        if (!Rlgl.EnableVertexArray(part.VaoId)) return false;
        Rlgl.EnableVertexBuffer(_vbo);
        // Our matrices, row vectors in rows, are OpenGL's column-vector matrices column by column.
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.EnableVertexAttribute(loc + c);
            Rlgl.SetVertexAttribute(loc + c, 4, 0x1406 /* float */, false, sizeof(Matrix4x4), offset * sizeof(Matrix4x4) + (int)c * 16);
            Rlgl.SetVertexAttributeDivisor(loc + c, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, count);
        // The attributes belong to the mesh's own vertex array: leave it as it was.
        for (uint c = 0; c < 4; c++) { Rlgl.SetVertexAttributeDivisor(loc + c, 0); Rlgl.DisableVertexAttribute(loc + c); }
        Rlgl.DisableVertexBuffer();
        return true;
    }

    private bool Ensure(int count)
    {
        if (_vbo != 0 && _capacity >= count) return true;
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _capacity = Math.Max(1024, count * 2);
        _vbo = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(Matrix4x4), true);
        return _vbo != 0;
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
    }
}
