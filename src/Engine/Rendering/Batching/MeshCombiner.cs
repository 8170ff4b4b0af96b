using System.Numerics;

namespace Engine;

/// <summary>Merges renderers' meshes into one world-space mesh.</summary>
internal static class MeshCombiner
{
    /// <summary>
    /// One mesh of every source's triangles at its current world transform: positions by the world
    /// matrix, normals by its inverse transpose (so stretched parts keep their shading), winding reversed
    /// where a mirroring scale turned faces inside out. The vertices must add up to at most 65535.
    /// With <paramref name="perVertexMaterial"/> each vertex also takes its source material's colour,
    /// highlight and reflectivity.
    /// </summary>
    public static Mesh Combine(string name, ReadOnlySpan<BatchSource> sources, bool perVertexMaterial = false)
    {
        var parts = new JoinPart[sources.Length];
        for (var i = 0; i < sources.Length; i++)
            parts[i] = new JoinPart(sources[i].Mesh, sources[i].Renderer.Transform.WorldMatrix, sources[i].Look);
        return Combine(name, parts, perVertexMaterial);
    }

    /// <summary>As above, each part at its own transform into the mesh's space.</summary>
    public static Mesh Combine(string name, ReadOnlySpan<JoinPart> sources, bool perVertexMaterial = false)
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
        var materials = perVertexMaterial ? new VertexMaterials(new Vector4[vertices], new Vector4[vertices]) : null;
        int vb = 0, ib = 0;
        foreach (var s in sources)
        {
            var mesh = s.Mesh;
            var world = s.Transform;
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
            if (materials != null)
            {
                ref readonly var d = ref s.Material.DrawState;
                var color = d.Color.ToVector4();
                var surface = new Vector4(d.Specular.X, d.Specular.Y, d.Reflectivity, 0f);
                materials.Colors.AsSpan(vb, p.Length).Fill(color);
                materials.Surface.AsSpan(vb, p.Length).Fill(surface);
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
        return Mesh.Adopt(name, positions, normals, uvs, index, materials);
    }
}
