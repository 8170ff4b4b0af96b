using System.Numerics;

namespace Engine;

/// <summary>Merges renderers' meshes into one world-space mesh.</summary>
internal static class MeshCombiner
{
    /// <summary>
    /// One mesh of every source's triangles at its current world transform: positions by the world
    /// matrix, normals by its inverse transpose (so stretched parts keep their shading), winding reversed
    /// where a mirroring scale turned faces inside out. The vertices must add up to at most 65535.
    /// </summary>
    public static Mesh Combine(string name, ReadOnlySpan<BatchSource> sources)
    {
        int vertices = 0, indices = 0;
        foreach (var s in sources)
        {
            vertices += s.Mesh.VertexCount;
            indices += s.Mesh.Indices.Length;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var index = new ushort[indices];
        int vb = 0, ib = 0;
        foreach (var s in sources)
        {
            var mesh = s.Mesh;
            var world = s.Renderer.Transform.WorldMatrix;
            var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
            var p = mesh.Positions;
            var n = mesh.Normals;
            mesh.TexCoords.CopyTo(uvs.AsSpan(vb));
            for (var i = 0; i < p.Length; i++)
            {
                positions[vb + i] = Vector3.Transform(p[i], world);
                var wn = Vector3.TransformNormal(n[i], normalMatrix);
                normals[vb + i] = wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY;
            }
            var src = mesh.Indices;
            var mirrored = world.GetDeterminant() < 0f;
            for (var i = 0; i < src.Length; i += 3)
            {
                index[ib + i] = (ushort)(src[i] + vb);
                index[ib + i + 1] = (ushort)(src[mirrored ? i + 2 : i + 1] + vb);
                index[ib + i + 2] = (ushort)(src[mirrored ? i + 1 : i + 2] + vb);
            }
            vb += p.Length;
            ib += src.Length;
        }
        return Mesh.Adopt(name, positions, normals, uvs, index);
    }
}
