using System.Numerics;
using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// A mesh's vertex arrays on the GPU, uploaded once straight from the managed arrays (no native copy
/// is kept). Attribute slots are the ones raylib binds its shaders' inputs to.
/// </summary>
internal readonly unsafe struct GpuMesh
{
    private const int Float = 0x1406;
    // Per-vertex material values go where raylib binds "vertexColor" and "vertexTangent".
    private const uint PositionSlot = 0, TexCoordSlot = 1, NormalSlot = 2, ColorSlot = 3, SurfaceSlot = 4;

    public readonly uint Vao;
    private readonly uint _positions, _texCoords, _normals, _indices, _colors, _surface;
    public readonly int IndexCount;

    private GpuMesh(uint vao, uint positions, uint texCoords, uint normals, uint indices, int indexCount, uint colors, uint surface)
    {
        _colors = colors;
        _surface = surface;
        Vao = vao;
        _positions = positions;
        _texCoords = texCoords;
        _normals = normals;
        _indices = indices;
        IndexCount = indexCount;
    }

    public static GpuMesh Upload(Mesh mesh)
    {
        var n = mesh.VertexCount;
        var vao = RL.Rlgl.LoadVertexArray();
        RL.Rlgl.EnableVertexArray(vao);
        uint positions, texCoords, normals, indices;
        fixed (Vector3* p = mesh.Positions) positions = RL.Rlgl.LoadVertexBuffer(p, n * sizeof(Vector3), false);
        Attribute(PositionSlot, 3);
        fixed (Vector2* t = mesh.TexCoords) texCoords = RL.Rlgl.LoadVertexBuffer(t, n * sizeof(Vector2), false);
        Attribute(TexCoordSlot, 2);
        fixed (Vector3* nn = mesh.Normals) normals = RL.Rlgl.LoadVertexBuffer(nn, n * sizeof(Vector3), false);
        Attribute(NormalSlot, 3);
        uint colors = 0, surface = 0;
        if (mesh.Materials is { } vm)
        {
            fixed (Vector4* c = vm.Colors) colors = RL.Rlgl.LoadVertexBuffer(c, n * sizeof(Vector4), false);
            Attribute(ColorSlot, 4);
            fixed (Vector4* s = vm.Surface) surface = RL.Rlgl.LoadVertexBuffer(s, n * sizeof(Vector4), false);
            Attribute(SurfaceSlot, 4);
        }
        fixed (ushort* i = mesh.Indices) indices = RL.Rlgl.LoadVertexBufferElement(i, mesh.Indices.Length * sizeof(ushort), false);
        RL.Rlgl.DisableVertexArray();
        return new GpuMesh(vao, positions, texCoords, normals, indices, mesh.Indices.Length, colors, surface);
    }

    // The buffer just loaded feeds this slot.
    private static void Attribute(uint slot, int components)
    {
        RL.Rlgl.SetVertexAttribute(slot, components, Float, false, 0, 0);
        RL.Rlgl.EnableVertexAttribute(slot);
    }

    /// <summary>Draws the triangles with whatever shader and uniforms are bound.</summary>
    public void Draw()
    {
        RL.Rlgl.EnableVertexArray(Vao);
        RL.Rlgl.DrawVertexArrayElements(0, IndexCount, null);
    }

    /// <summary>Draws <paramref name="count"/> indices from <paramref name="first"/> (a run of a combined mesh); count 0 draws all.</summary>
    public void Draw(int first, int count)
    {
        if (count <= 0)
        {
            Draw();
            return;
        }
        RL.Rlgl.EnableVertexArray(Vao);
        RL.Rlgl.DrawVertexArrayElements(first, count, null);
    }

    public void Unload()
    {
        RL.Rlgl.UnloadVertexArray(Vao);
        RL.Rlgl.UnloadVertexBuffer(_positions);
        RL.Rlgl.UnloadVertexBuffer(_texCoords);
        RL.Rlgl.UnloadVertexBuffer(_normals);
        RL.Rlgl.UnloadVertexBuffer(_indices);
        if (_colors != 0) RL.Rlgl.UnloadVertexBuffer(_colors);
        if (_surface != 0) RL.Rlgl.UnloadVertexBuffer(_surface);
    }
}
