using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>Joining the parts that move together: which parts share a mesh, and what the vertices carry.</summary>
public class MeshJoiningTests
{
    private static JoinPart Part(Material m, float x, bool alone = false, Mesh? mesh = null) =>
        new(mesh ?? Mesh.Box(1f, 1f, 1f), Matrix4x4.CreateTranslation(x, 0f, 0f), m, alone);

    [Fact]
    public void Parts_that_draw_alike_share_a_mesh_with_their_colours_in_the_vertices()
    {
        var red = Material.Lit(new Color4(1f, 0f, 0f), "red");
        var black = Material.Lit(new Color4(0f, 0f, 0f), "black");
        var paint = Material.Lit(new Color4(0f, 0f, 1f), "paint");
        var glass = Material.Glass(new Color4(0.6f, 0.8f, 1f, 0.4f), "glass");
        var joined = MeshJoining.Join("Car", [Part(red, 0f), Part(black, 2f), Part(paint, 4f, alone: true), Part(paint, 6f, alone: true), Part(glass, 8f)]);

        Assert.Equal(["red", "paint", "glass"], joined.Select(j => j.Material.Name));
        var (body, _) = joined[0];
        Assert.Equal(48, body.VertexCount);
        // Each part's vertices carry its own colour, so one draw shows both.
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), body.Materials!.Colors[0]);
        Assert.Equal(new Vector4(0f, 0f, 0f, 1f), body.Materials.Colors[47]);
        Assert.True(body.Bounds.Max.X > 2.4f);
        // The paint keeps meshes of its own drawn with it (a copy repaints it), with no per-vertex colours.
        Assert.Null(joined[1].Mesh.Materials);
        Assert.Equal(48, joined[1].Mesh.VertexCount);
        Assert.Same(paint, joined[1].Material);
    }

    [Fact]
    public void A_group_over_the_index_limit_is_split()
    {
        var m = Material.Lit(Color4.White, "white");
        var ball = Mesh.Sphere(1f, 128);
        var count = ushort.MaxValue / ball.VertexCount + 1;
        var joined = MeshJoining.Join("Balls", Enumerable.Range(0, count).Select(i => Part(m, i * 3f, mesh: ball)).ToList());
        Assert.Equal(2, joined.Count);
        Assert.All(joined, j => Assert.True(j.Mesh.VertexCount <= ushort.MaxValue));
        Assert.Equal(count * ball.VertexCount, joined.Sum(j => j.Mesh.VertexCount));
    }
}
