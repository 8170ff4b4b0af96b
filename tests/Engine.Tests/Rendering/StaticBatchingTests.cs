/*
 * Exercises StaticBatching.Combine, which merges the meshes under a root object into shared
 * batches, by inspecting the resulting StaticBatchSet and the frame plan as plain data. A typical
 * test starts a TestEngine, hangs boxes under a "Town" object with Part, combines, and then
 * compares the set's batches with what PlanFrame lists as drawn. Changes to a batched renderer or
 * material are checked after a further PlanFrame or engine frame, because the tests call nothing
 * else to have the set catch up. Several checks rely on a batch keeping its parts' vertices and
 * indices in the order of its Renderers list, so offsets are found by summing the counts of
 * earlier parts.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

/// <summary>Static batching as data: what is combined, where its vertices go, and what culling and changes do to it.</summary>
public class StaticBatchingTests
{
    /// <summary>
    /// Places the part by its world position, so under a turned or scaled parent its local position
    /// comes out different. Tests that care about the local placement set LocalPosition again
    /// afterwards.
    /// </summary>
    private static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = parent.CreateChild(name);
        o.Transform.Position = at;
        return o.AddComponent(new MeshRenderer(mesh, material));
    }

    /// <summary>
    /// The camera is left unrotated, which is what makes it look along -Z. Callers create only one,
    /// so that PlanFrame().Single() finds exactly one plan.
    /// </summary>
    private static Camera LookingDownMinusZ(Vector3 at)
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = at;
        return o.AddComponent(new Camera { FarClip = 500f });
    }

    /// <summary>Where a renderer's vertices start in its batch's mesh.</summary>
    private static (StaticBatch Batch, int Offset) Find(StaticBatchSet set, MeshRenderer r)
    {
        foreach (var b in set.Batches)
        {
            // The offset restarts for each batch and grows by the vertices of the parts passed
            // over: the third 24-vertex box of a batch starts at 48. This holds only while
            // Renderers has the same order as the combined vertices.
            var offset = 0;
            foreach (var s in b.Renderers)
            {
                if (ReferenceEquals(s, r)) return (b, offset);
                offset += s.Mesh!.VertexCount;
            }
        }
        // Failing here names the missing renderer, where a default result would only surface later
        // as a confusing null batch.
        throw new Xunit.Sdk.XunitException($"{r.Owner.Name} is in no batch");
    }

    [Fact]
    public void Combined_vertices_are_the_parts_in_world_space_with_normals_facing_out_of_their_faces()
    {
        using var e = new TestEngine();
        var root = new SceneObject("Town");
        root.Transform.Position = new Vector3(23f, 0f, 21f);
        // The root is both moved and turned, so vertices left in local space, or in the root's
        // space, would not match the expected world positions.
        root.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        var stone = Material.Lit(new Color4(0.6f, 0.6f, 0.6f), "Stone");
        var stretched = Part(root, "Stretched", Mesh.Box(1f, 1f, 1f), stone, new Vector3(2f, 1f, 0f));
        stretched.Transform.LocalPosition = new Vector3(2f, 1f, 0f);
        stretched.Transform.LocalScale = new Vector3(4f, 0.5f, 1.5f);
        stretched.Transform.LocalEulerAngles = new Vector3(20f, 45f, 10f);
        var mirrored = Part(root, "Mirrored", Mesh.Wedge(new Vector3(2f, 1f, 3f)), stone, new Vector3(-3f, 0.5f, 2f));
        mirrored.Transform.LocalPosition = new Vector3(-3f, 0.5f, 2f);
        // One negative axis gives the scale a determinant of -2, a mirroring. That reverses the
        // winding of each triangle, so the combiner has to turn the order back for the faces to
        // point outwards.
        mirrored.Transform.LocalScale = new Vector3(-1f, 1f, 2f);
        // Parented to the stretched box rather than the root, so the cylinder inherits the uneven
        // scale (4, 0.5, 1.5). Its normals come out right only if they are transformed differently
        // from its positions.
        var nested = Part(stretched.Owner, "Nested", Mesh.Cylinder(0.3f, 1f, Axis.X), stone, Vector3.Zero);
        nested.Transform.LocalPosition = new Vector3(0.2f, 1f, 0f);
        var parts = new[] { stretched, mirrored, nested };
        // Taken before combining, so the expected positions do not depend on anything Combine
        // might do to the transforms.
        var worlds = parts.Select(p => p.Transform.WorldMatrix).ToArray();

        var set = StaticBatching.Combine(root);

        Assert.Single(set.Batches);
        for (var k = 0; k < parts.Length; k++)
        {
            var mesh = parts[k].Mesh!;
            var (batch, offset) = Find(set, parts[k]);
            var combined = batch.Mesh;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                // Vertex i of a part must land at offset + i, so the order inside a part is
                // checked along with the transform. The tolerance of 1e-4 leaves room for rounding
                // in the matrix product.
                var expected = Vector3.Transform(mesh.Positions[i], worlds[k]);
                Assert.True(Vector3.Distance(expected, combined.Positions[offset + i]) < 1e-4f,
                    $"{parts[k].Owner.Name} vertex {i}: {combined.Positions[offset + i]} instead of {expected}");
                Assert.Equal(mesh.TexCoords[i], combined.TexCoords[offset + i]);
            }
        }
        // Every triangle's vertex normals point the way its world-space face does: exactly on the flat
        // box and wedge, roughly on the round cylinder. Stretching and mirroring tilt or flip them if
        // done wrong, and mirrored triangles must keep facing outwards.
        var c = set.Batches[0].Mesh;
        // Walks the shared index list part by part, in Renderers order, the way Find walks the
        // vertices. It has to advance by each part's full index count, or later triangles would be
        // judged as another part's.
        var firstIndex = 0;
        foreach (var part in set.Batches[0].Renderers)
        {
            // The mesh's name decides how strict the normal check is, so renaming the cylinder
            // mesh would hold its smooth normals to the flat limit.
            var flat = !part.Mesh!.Name.StartsWith("cylinder", StringComparison.Ordinal);
            for (var t = firstIndex; t < firstIndex + part.Mesh.Indices.Length; t += 3)
            {
                var a = c.Positions[c.Indices[t]];
                var b = c.Positions[c.Indices[t + 1]];
                var d = c.Positions[c.Indices[t + 2]];
                // The cross product takes its direction from the winding. A mirrored triangle
                // whose indices were not reordered would give a face pointing inwards and a
                // negative dot product with its normal.
                var face = Vector3.Cross(b - a, d - a);
                // Triangles with almost no area have no usable direction, and normalizing a zero
                // vector would yield NaN and fail the check for no good reason.
                if (face.LengthSquared() < 1e-10f) continue;
                face = Vector3.Normalize(face);
                for (var j = 0; j < 3; j++)
                {
                    var n = c.Normals[c.Indices[t + j]];
                    Assert.InRange(n.Length(), 0.999f, 1.001f);
                    // A dot product above 0.999 allows about 2.6 degrees between normal and face,
                    // while 0.1 allows about 84 degrees, enough for smooth normals on a coarse
                    // cylinder.
                    Assert.True(Vector3.Dot(n, face) > (flat ? 0.999f : 0.1f), $"{part.Owner.Name}: normal {n} against face {face}");
                }
            }
            firstIndex += part.Mesh.Indices.Length;
        }
        Assert.Equal(parts.Sum(p => p.Mesh!.VertexCount), set.VertexCount);
        Assert.True(set.Batches[0].Bounds.Contains(Vector3.Transform(Vector3.Zero, worlds[0])));
    }

    [Fact]
    public void Meshes_are_grouped_by_cell_layer_and_shader_features_with_colours_and_highlights_in_the_vertices()
    {
        using var e = new TestEngine();
        var root = new SceneObject("Town");
        // Materials that differ only in colour, highlight or reflectivity share a batch; emission,
        // another kind (unlit, glass) or another layer do not.
        var concreteA = Material.Lit(new Color4(0.7f, 0.7f, 0.7f), "ConcreteA");
        // Has the same values as ConcreteA but is another instance. That is why the mixed batch
        // below counts three materials although it shows only two looks.
        var concreteB = Material.Lit(new Color4(0.7f, 0.7f, 0.7f), "ConcreteB");
        var brick = Material.Lit(new Color4(0.7f, 0.3f, 0.2f), "Brick");
        brick.SetFloat(MaterialProperty.Glossiness, 0.6f);
        var metal = Material.Lit(new Color4(0.3f, 0.3f, 0.35f), "Metal");
        metal.SetFloat(MaterialProperty.Reflectivity, 0.2f);
        var chrome = Material.Lit(new Color4(0.8f, 0.8f, 0.8f), "Chrome");
        chrome.SetFloat(MaterialProperty.Reflectivity, 0.6f);
        var lamp = Material.Lit(Color4.White, "Lamp");
        lamp.SetColor(MaterialProperty.EmissionColor, new Color4(0.8f, 0.7f, 0.4f));
        var sign = Material.Unlit(new Color4(0.1f, 0.4f, 0.9f), "Sign");
        var glass = Material.Glass(new Color4(0.6f, 0.8f, 1f, 0.4f), "Glass");
        var box = Mesh.Box(1f, 1f, 1f);
        Part(root, "A1", box, concreteA, new Vector3(5f, 0f, 5f));
        Part(root, "B1", box, concreteB, new Vector3(10f, 0f, 20f));
        var brick1 = Part(root, "Brick1", box, brick, new Vector3(12f, 0f, 8f));
        Part(root, "Metal1", box, metal, new Vector3(14f, 0f, 8f));
        Part(root, "Chrome1", box, chrome, new Vector3(16f, 0f, 8f));
        Part(root, "Lamp1", box, lamp, new Vector3(18f, 0f, 8f));
        Part(root, "Sign1", box, sign, new Vector3(20f, 0f, 8f));
        Part(root, "Glass1", box, glass, new Vector3(22f, 0f, 8f));
        Part(root, "A2", box, concreteA, new Vector3(65f, 0f, 5f));
        // Cells are found by rounding down: 70 / 50 gives 1 and -30 / 50 gives -1. Rounding
        // towards zero would put this brick in cell (1, 0) together with A2.
        Part(root, "Brick2", box, brick, new Vector3(70f, 0f, -30f));
        var marker = Part(root, "Marker", box, concreteA, new Vector3(6f, 0f, 6f));
        // The marker shares its material and cell with A1, so the layer alone is what keeps them
        // apart.
        marker.Owner.Layer = 5;

        var set = StaticBatching.Combine(root, new StaticBatchOptions { CellSize = 50f });

        // Names are sorted within a group and the groups among themselves, so the test fixes who
        // is batched with whom but not the order in which batches are made.
        var groups = set.Batches
            .Select(b => $"{b.Cell.X},{b.Cell.Z} L{b.Layer}: {string.Join(" ", b.Renderers.Select(r => r.Owner.Name).Order())}")
            .Order().ToArray();
        // Having any reflectivity separates Chrome1 and Metal1 from the plain parts, but the
        // amount, 0.6 against 0.2, does not separate them from each other.
        Assert.Equal(new[]
        {
            "0,0 L0: A1 B1 Brick1",
            "0,0 L0: Chrome1 Metal1",
            "0,0 L0: Glass1",
            "0,0 L0: Lamp1",
            "0,0 L0: Sign1",
            "0,0 L5: Marker",
            "1,-1 L0: Brick2",
            "1,0 L0: A2",
        }, groups);
        Assert.Equal(11, set.RendererCount);

        // A batch of one material draws with it; one of several carries each part's values in its vertices.
        var single = set.Batches.Single(b => b.Renderers.Count == 1 && b.Renderers[0].Owner.Name == "Brick2");
        Assert.Same(brick, single.Material);
        // With a single material there is nothing to tell apart per vertex, so the mesh carries no
        // material data and the batch draws with the brick material itself.
        Assert.Null(single.Mesh.Materials);
        var mixed = set.Batches.Single(b => b.Renderers.Contains(brick1));
        Assert.Equal(3, mixed.MaterialCount);
        var offset = 0;
        foreach (var r in mixed.Renderers)
        {
            var d = r.SharedMaterial!;
            var gloss = d.GetFloat(MaterialProperty.Glossiness);
            for (var i = 0; i < r.Mesh!.VertexCount; i++)
            {
                Assert.Equal(d.Color.ToVector4(), mixed.Mesh.Materials!.Colors[offset + i]);
                // The first component maps glossiness 0 to 1 onto 8 to 180, the second repeats the
                // glossiness and the third is the reflectivity, zero for these parts. Brick with
                // 0.6 gives 8 + 172 * 0.6 = 111.2, so (111.2, 0.6, 0, 0).
                Assert.Equal(new Vector4(8f + (180f - 8f) * gloss, gloss, 0f, 0f), mixed.Mesh.Materials.Surface[offset + i]);
            }
            offset += r.Mesh.VertexCount;
        }
        var reflective = set.Batches.Single(b => b.Renderers.Any(r => r.Owner.Name == "Chrome1"));
        // Reads the reflectivity at the first vertex of each part, found by summing the vertex
        // counts of the parts before it. The values are sorted because the order of the two parts
        // is not being tested.
        Assert.Equal(new[] { 0.2f, 0.6f }, reflective.Renderers.Select(r => reflective.Mesh.Materials!.Surface[
            reflective.Renderers.TakeWhile(x => x != r).Sum(x => x.Mesh!.VertexCount)].Z).Order());
    }

    /// <summary>
    /// The expected counts follow from whole boxes only, since a box is not split over batches. A
    /// limit of 100 holds four boxes (96 vertices), so ten boxes make 4 + 4 + 2; a limit of 65535
    /// holds 2730 boxes, so 3000 need two batches.
    /// </summary>
    [Theory]
    [InlineData(100, 10, 3)]      // 24-vertex boxes, four to a batch
    [InlineData(24, 5, 5)]        // the limit is one box: one batch each
    [InlineData(65535, 3000, 2)]  // 72,000 vertices do not fit one 16-bit mesh
    public void Batches_stay_under_the_vertex_limit(int limit, int boxes, int expectedBatches)
    {
        using var e = new TestEngine();
        var root = new SceneObject("Town");
        var m = Material.Lit(Color4.White);
        // Lays the boxes out 40 to a row, so 3000 of them reach only x = 39 and z = 74. The
        // default cell size applies here, and a wider spread could add batches because of cells
        // instead of the vertex limit.
        for (var i = 0; i < boxes; i++) Part(root, $"Box{i}", Mesh.Box(1f, 1f, 1f), m, new Vector3(i % 40, 0f, i / 40));

        var set = StaticBatching.Combine(root, new StaticBatchOptions { MaxVertices = limit });

        Assert.Equal(expectedBatches, set.Batches.Count);
        Assert.All(set.Batches, b => Assert.InRange(b.VertexCount, 1, limit));
        Assert.Equal(boxes * 24, set.VertexCount);
        Assert.Equal(boxes, set.Batches.Sum(b => b.Renderers.Count));
        // Together with the sum above, this shows that each box is in exactly one batch: a box
        // combined twice could otherwise hide one that was left out.
        Assert.Equal(boxes, set.Batches.SelectMany(b => b.Renderers).Distinct().Count());
    }

    [Theory]
    [InlineData("rigidbody")]
    [InlineData("animated")]
    [InlineData("own material")]
    [InlineData("per-instance paint")]
    [InlineData("hidden")]
    [InlineData("inactive")]
    [InlineData("filtered")]
    [InlineData("glass when asked")]
    [InlineData("faded")]
    public void Moving_per_instance_hidden_and_filtered_renderers_are_left_alone(string kind)
    {
        using var e = new TestEngine();
        var rs = e.Runtime.InstallRendering();
        LookingDownMinusZ(new Vector3(0f, 2f, 10f));
        var root = new SceneObject("Town");
        var stone = Material.Lit(Color4.White, "Stone");
        // An ordinary box present in each case. It must be batched, so a Combine that did nothing
        // at all could not pass.
        var scenery = Part(root, "Scenery", Mesh.Box(1f, 1f, 1f), stone, new Vector3(1f, 0f, 0f));
        var options = new StaticBatchOptions();
        MeshRenderer odd;
        switch (kind)
        {
            case "rigidbody":
            {
                // The body sits on the parent and the renderer on its child, so the combiner has
                // to look up the hierarchy. Being kinematic does not make the object static.
                var car = root.CreateChild("Trailer");
                car.AddComponent(new Rigidbody { IsKinematic = true });
                odd = Part(car, "Body", Mesh.Box(1f, 1f, 1f), stone, Vector3.Zero);
                break;
            }
            case "animated":
            {
                var door = root.CreateChild("Door");
                door.AddComponent<Animator>();
                // The panel is two levels below the Animator, so checking only the direct parent
                // would miss it.
                odd = Part(door.CreateChild("Hinge"), "Panel", Mesh.Box(1f, 1f, 1f), stone, Vector3.Zero);
                break;
            }
            case "own material":
                odd = Part(root, "Repainted", Mesh.Box(1f, 1f, 1f), stone, Vector3.Zero);
                // Going through Material instead of SharedMaterial gives this renderer a material
                // of its own, so the stone that the scenery uses keeps its colour.
                odd.Material.Color = new Color4(0.9f, 0.1f, 0.1f);
                break;
            case "per-instance paint":
            {
                var car = ModelLoader.Parse(e.Runtime, RenderScenarios.SampleCar, "car.json").Instantiate(root.Transform);
                odd = car.GetComponentsInChildren<MeshRenderer>().First(r => r.Owner.Name == "Body");
                var tyre = car.GetComponentsInChildren<MeshRenderer>().First(r => r.Owner.Name == "WheelFL");
                StaticBatching.Combine(root);
                Assert.True(tyre.IsBatched, "the car's shared tyre material is batched");
                Assert.False(odd.IsBatched, "its paint is not");
                // Returns early because the car brings several renderers, some of them batched,
                // and the common checks below expect the scenery to be the only batched one.
                return;
            }
            case "hidden":
                odd = Part(root, "Hidden", Mesh.Box(1f, 1f, 1f), stone, Vector3.Zero);
                odd.Visible = false;
                break;
            case "inactive":
                odd = Part(root, "Off", Mesh.Box(1f, 1f, 1f), stone, Vector3.Zero);
                odd.Owner.SetActive(false);
                break;
            case "filtered":
                odd = Part(root, "Sign", Mesh.Box(1f, 1f, 1f), stone, Vector3.Zero);
                odd.Owner.Tag = "Dynamic";
                options = new StaticBatchOptions { Filter = r => r.Owner.Tag != "Dynamic" };
                break;
            case "glass when asked":
                odd = Part(root, "Window", Mesh.Box(1f, 1f, 0.1f), Material.Glass(new Color4(1f, 1f, 1f, 0.4f)), Vector3.Zero);
                // Glass has to be excluded explicitly: with default options it is combined too,
                // into batches separate from the opaque ones.
                options = new StaticBatchOptions { IncludeTransparent = false };
                break;
            case "faded":
                odd = Part(root, "Ghost", Mesh.Box(1f, 1f, 1f), stone, Vector3.Zero);
                odd.Opacity = 0.5f;
                break;
            default: throw new ArgumentException(kind);
        }

        var set = StaticBatching.Combine(root, options);

        Assert.True(scenery.IsBatched);
        Assert.False(odd.IsBatched);
        Assert.Equal(new[] { scenery }, set.Batches.SelectMany(b => b.Renderers));
        var plan = rs.PlanFrame().Single();
        Assert.DoesNotContain(scenery, plan.VisibleRenderers);
        // Renderers left out of batching must still be drawn by themselves. The hidden and
        // inactive ones are skipped here because they are not drawn at all.
        if (odd.IsActiveAndEnabled && odd.Visible) Assert.Contains(odd, plan.VisibleRenderers);
    }

    [Fact]
    public void A_town_combined_while_its_scene_is_built_is_batched_once_the_build_is_done()
    {
        using var e = new TestEngine();
        var rs = e.Runtime.InstallRendering();
        StaticBatchSet? set = null;
        // Starts at -1 so that the later check for 0 also proves that the build callback ran.
        var countDuringBuild = -1;
        e.Scene(1, () =>
        {
            LookingDownMinusZ(new Vector3(20f, 2f, 10f));
            var root = new SceneObject("Town");
            var stone = Material.Lit(Color4.White);
            for (var i = 0; i < 12; i++) Part(root, $"Wall{i}", Mesh.Box(1f, 2f, 1f), stone, new Vector3(10f + i, 1f, -20f));
            set = StaticBatching.Combine(root);
            // The renderers are not created yet: the set fills when the build closes.
            countDuringBuild = set.RendererCount;
        });
        // Runs the build callback and closes the build before returning. The set that Combine
        // handed out in the callback is the same object that now holds the walls, with no second
        // call to Combine.
        e.Runtime.Scenes.LoadNow(1);

        Assert.Equal(0, countDuringBuild);
        Assert.Equal(12, set!.RendererCount);
        var plan = rs.PlanFrame().Single();
        Assert.Empty(plan.VisibleRenderers);
        Assert.Single(plan.VisibleBatches);
    }

    [Fact]
    public void Batched_originals_keep_their_objects_and_colliders_but_only_the_batches_are_drawn()
    {
        using var e = new TestEngine();
        var rs = e.Runtime.InstallRendering();
        e.Runtime.InstallPhysics();
        LookingDownMinusZ(new Vector3(20f, 2f, 10f));
        var root = new SceneObject("Town");
        var stone = Material.Lit(Color4.White);
        var glass = Material.Glass(new Color4(0.6f, 0.8f, 1f, 0.4f));
        var walls = Enumerable.Range(0, 20).Select(i => Part(root, $"Wall{i}", Mesh.Box(1f, 2f, 1f), stone, new Vector3(10f + i, 1f, -20f))).ToList();
        foreach (var w in walls) w.Owner.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 1f) });
        var window = Part(root, "Window", Mesh.Box(2f, 1f, 0.05f), glass, new Vector3(20f, 1f, -19f));
        // Before combining, each of the 20 walls and the window costs one draw. Releasing the set
        // must bring this number back.
        Assert.Equal(21, rs.PlanFrame().Single().DrawCount);

        var set = StaticBatching.Combine(root);
        e.Frames(5); // physics steps and frames do not count as moving static colliders

        var plan = rs.PlanFrame().Single();
        Assert.Empty(plan.VisibleRenderers);
        Assert.Equal(2, plan.DrawCount);
        // One batch for the walls and one for the glass, with the opaque one first so that the
        // glass is drawn over what stands behind it.
        Assert.Equal(new[] { false, true }, plan.VisibleBatches.Select(b => b.Material.IsTransparent));
        Assert.All(walls, w =>
        {
            Assert.True(w.IsBatched);
            Assert.True(w.Visible && w.IsAlive && w.Owner.GetComponent<BoxCollider>() != null);
        });
        Assert.True(window.IsBatched);
        // The ray runs along x = 15 from z = 5 to z = -35 and meets the wall at z = -20. It passes
        // beside the window, which spans x = 19 to 21 and has no collider.
        Assert.True(e.Runtime.InstallPhysics().RayCast(new Vector3(15f, 1f, 5f), -Vector3.UnitZ, out _, 40f), "the walls still collide");

        set.Release();
        Assert.False(walls[0].IsBatched);
        Assert.Equal(21, rs.PlanFrame().Single().DrawCount);
        Assert.True(set.IsReleased);
    }

    [Fact]
    public void Culling_drops_batches_of_far_and_unseen_cells()
    {
        using var e = new TestEngine();
        var rs = e.Runtime.InstallRendering();
        // Set before DrawDistance is read, so that the distance used to lay out the boxes belongs
        // to the quality level in force when the frame is planned.
        rs.Graphics.SetQualityLevel(0);
        var far = rs.Graphics.DrawDistance;
        LookingDownMinusZ(new Vector3(5f, 2f, 0f)); // looks along -Z from the middle of cell (0, 0)
        var root = new SceneObject("Town");
        var m = Material.Lit(Color4.White);
        const float cell = 40f;
        // One box in the middle of each cell along the view and behind it, out past the draw distance.
        var rows = (int)MathF.Ceiling((far + 3 * cell) / cell);
        // Box z stands at (z + 0.5) * 40, so z is also its batch's Cell.Z: -1 puts it at -20, just
        // ahead of the camera, and 0 puts it at 20, behind it.
        for (var z = -rows; z <= 2; z++)
            Part(root, $"Box{z}", Mesh.Box(2f, 2f, 2f), m, new Vector3(5f, 1f, (z + 0.5f) * cell));

        StaticBatching.Combine(root, new StaticBatchOptions { CellSize = cell });

        var seen = rs.PlanFrame().Single().VisibleBatches.Select(b => b.Cell.Z).ToHashSet();
        for (var z = -rows; z <= 2; z++)
        {
            var distance = MathF.Abs((z + 0.5f) * cell);
            // Boxes within 3 units of the draw distance are not judged either way, because their
            // size decides whether they still count as inside.
            if (z >= 0) Assert.DoesNotContain(z, seen);               // behind the camera
            else if (distance + 3f < far) Assert.Contains(z, seen);   // ahead, within the draw distance
            else if (distance - 3f > far) Assert.DoesNotContain(z, seen);
        }
        // The rows reach three cells past the draw distance. With a distance of 200 there would be
        // 8 rows ahead, of which the 5 at 20 to 180 are seen, below the limit of 7.
        Assert.True(seen.Count < rows - 1, "the far cells are dropped");
    }

    [Fact]
    public void A_batch_seen_in_part_draws_only_runs_of_the_parts_in_view()
    {
        using var e = new TestEngine();
        var rs = e.Runtime.InstallRendering();
        var camera = LookingDownMinusZ(new Vector3(30f, 2f, 45f));
        camera.Transform.LocalEulerAngles = new Vector3(0f, 20f, 0f);
        var root = new SceneObject("Town");
        var m = Material.Lit(Color4.White);
        // A fixed seed keeps the layout, and with it the number of parts in view, the same from
        // run to run.
        var rng = new Random(3);
        var parts = new List<MeshRenderer>();
        for (var i = 0; i < 300; i++)
        {
            var mesh = i % 3 == 0 ? Mesh.Sphere(0.6f, 8) : Mesh.Box(1f, 1f + i % 4, 1f);
            // Coordinates stay below 49, so all the parts fall into cell (0, 0) of size 50 and
            // make a single batch.
            parts.Add(Part(root, $"P{i}", mesh, m, new Vector3(rng.NextSingle() * 49f, 0.5f, rng.NextSingle() * 49f)));
        }
        // Must be taken before combining: afterwards the parts are no longer listed one by one,
        // and this set is the reference for which of them are in view.
        var alone = rs.PlanFrame().Single().VisibleRenderers.ToHashSet();
        Assert.InRange(alone.Count, 20, 280);

        var set = StaticBatching.Combine(root, new StaticBatchOptions { CellSize = 50f });
        var batch = Assert.Single(set.Batches);
        var plan = rs.PlanFrame().Single();

        Assert.Equal(new[] { batch }, plan.VisibleBatches);
        var runs = plan.Opaque.Where(x => x.Batch == batch).ToList();
        Assert.InRange(runs.Count, 1, alone.Count);
        Assert.True(runs.Count < alone.Count / 3, $"{runs.Count} draws for {alone.Count} parts in view");
        Assert.True(runs.All(r => r.IndexCount > 0), "no run is the whole batch");
        // Every part in view is in a run; a run skips over only short stretches of hidden parts.
        var firstIndex = 0;
        var coveredHidden = 0;
        var stretch = 0;
        foreach (var r in batch.Renderers)
        {
            var count = r.Mesh!.Indices.Length;
            // A part counts as covered only if its whole index range lies inside one run. Indices
            // 72 to 107, for example, are covered by a run that starts at 36 with 108 indices.
            var covered = runs.Any(x => x.FirstIndex <= firstIndex && firstIndex + count <= x.FirstIndex + x.IndexCount);
            if (alone.Contains(r)) Assert.True(covered, $"{r.Owner.Name} is in view but in no run");
            if (covered && !alone.Contains(r))
            {
                coveredHidden += r.Mesh.VertexCount;
                // Counts the hidden vertices since the last part that was in view or outside the
                // runs, while coveredHidden adds them up over the whole batch.
                stretch += r.Mesh.VertexCount;
                Assert.True(stretch <= RenderSystem.RunGapVertices, $"a run goes on over {stretch} hidden vertices");
            }
            else stretch = 0;
            firstIndex += count;
        }
        // The plan draws the parts in view plus the hidden ones that runs pass over, and nothing
        // else.
        Assert.Equal(alone.Sum(r => r.Mesh!.VertexCount) + coveredHidden, plan.VertexCount);
        Assert.True(plan.VertexCount < batch.VertexCount * 0.8f);
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("parent moved")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    [InlineData("hidden")]
    [InlineData("new mesh")]
    [InlineData("new material")]
    [InlineData("own material")]
    [InlineData("new layer")]
    [InlineData("faded")]
    public void A_renderer_that_changes_leaves_its_batch_and_draws_alone(string change)
    {
        using var e = new TestEngine();
        var rs = e.Runtime.InstallRendering();
        LookingDownMinusZ(new Vector3(0f, 2f, 10f));
        var root = new SceneObject("Town");
        var stone = Material.Lit(Color4.White);
        var holder = root.CreateChild("Holder");
        var parts = Enumerable.Range(0, 4).Select(i => Part(holder, $"Part{i}", Mesh.Box(1f, 1f, 1f), stone, new Vector3(i * 2f, 0f, 0f))).ToList();
        var other = Part(root, "Other", Mesh.Box(1f, 1f, 1f), stone, new Vector3(0f, 0f, -3f));
        var set = StaticBatching.Combine(root);
        Assert.Equal(5 * 24, set.VertexCount);
        var changed = parts[1];
        var drawnAlone = true;
        var leaving = 1;
        switch (change)
        {
            case "moved": changed.Transform.Position += new Vector3(0f, 3f, 0f); break;
            // Moving the holder moves all four of its parts, so only Other stays in the batch: 1 *
            // 24 vertices remain instead of 4 * 24.
            case "parent moved": holder.Transform.LocalPosition = new Vector3(0f, 0f, -1f); leaving = 4; break;
            case "disabled": changed.Enabled = false; drawnAlone = false; break;
            case "destroyed": changed.Owner.Destroy(); e.Frames(1); drawnAlone = false; break;
            case "hidden": changed.Visible = false; drawnAlone = false; break;
            case "new mesh": changed.Mesh = Mesh.Sphere(0.5f); break;
            // The new material looks the same as the old one, but being another instance is enough
            // to leave the batch.
            case "new material": changed.SharedMaterial = Material.Lit(Color4.White); break;
            case "own material": changed.Material.Color = new Color4(1f, 0f, 0f); break;
            case "new layer": changed.Owner.Layer = 3; break;
            case "faded": changed.Opacity = 0.4f; break;
            default: throw new ArgumentException(change);
        }

        // Planning the frame is the step after which the changes must show in the set, so it has
        // to come before the checks below.
        var plan = rs.PlanFrame().Single();

        Assert.False(changed.IsBatched);
        Assert.Equal(drawnAlone, plan.VisibleRenderers.Contains(changed));
        Assert.DoesNotContain(changed, set.Batches.SelectMany(b => b.Renderers));
        Assert.Equal((5 - leaving) * 24, set.VertexCount);
        Assert.True(other.IsBatched);
        Assert.Equal(5 - leaving, set.Batches.Sum(b => b.Renderers.Count));
        // The rebuilt batch has no vertex where the changed part was combined.
        var oldCentre = new Vector3(2f, 0f, 0f);
        // The corners of a unit box lie about 0.87 from its centre, so a leftover corner would be
        // found within 0.9. The neighbours at x = 0 and x = 4 are too far away to be mistaken for
        // it.
        if (change != "parent moved")
            Assert.DoesNotContain(set.Batches.SelectMany(b => b.Mesh.Positions.ToArray()), p => Vector3.Distance(p, oldCentre) < 0.9f);
    }

    [Fact]
    public void A_changing_material_is_batched_by_itself_so_later_changes_cost_no_recombining()
    {
        using var e = new TestEngine();
        var rs = e.Runtime.InstallRendering();
        var root = new SceneObject("Town");
        var wallA = Material.Lit(new Color4(0.9f, 0.85f, 0.7f), "WallA");
        var wallB = Material.Lit(new Color4(0.6f, 0.7f, 0.9f), "WallB");
        var lamp = Material.Lit(new Color4(1f, 1f, 0.9f), "Lamp");
        var a = Part(root, "A", Mesh.Box(1f, 1f, 1f), wallA, Vector3.Zero);
        var a2 = Part(root, "A2", Mesh.Box(1f, 1f, 1f), wallA, new Vector3(2f, 0f, 0f));
        var b = Part(root, "B", Mesh.Box(1f, 1f, 1f), wallB, new Vector3(4f, 0f, 0f));
        // The lamps stand about 100 units from the walls to land in another cell. Their batch then
        // holds one material only, which the next step depends on.
        Part(root, "Lamp1", Mesh.Box(0.3f, 0.3f, 0.3f), lamp, new Vector3(100f, 0f, 0f));
        Part(root, "Lamp2", Mesh.Box(0.3f, 0.3f, 0.3f), lamp, new Vector3(102f, 0f, 0f));
        var set = StaticBatching.Combine(root);
        Assert.Equal(2, set.Batches.Count);
        var lamps = set.Batches.Single(x => x.Material == lamp);

        // The lamps' one material is drawn as it is: changing it keeps their batch.
        lamp.SetColor(MaterialProperty.EmissionColor, new Color4(1f, 0.9f, 0.6f));
        // Called for its effect on the set, since the plan itself is not used: material changes
        // are picked up here.
        rs.PlanFrame();
        Assert.Contains(lamps, set.Batches);

        // One wall repainted: its colour is in the shared batch's vertices, so it leaves for a batch of its own.
        wallB.Color = new Color4(1f, 0f, 0f);
        rs.PlanFrame();
        Assert.Equal(3, set.Batches.Count);
        Assert.Equal(new[] { a, a2 }, set.Batches.Single(x => ReferenceEquals(x.Material, wallA)).Renderers);
        var own = set.Batches.Single(x => ReferenceEquals(x.Material, wallB));
        Assert.Equal(new[] { b }, own.Renderers);
        Assert.Null(own.Mesh.Materials);
        Assert.True(a.IsBatched && b.IsBatched);

        // Painted again, and wallA too: nothing is combined again.
        var meshes = set.Batches.Select(x => x.Mesh).ToArray();
        wallB.Color = new Color4(0f, 1f, 0f);
        // With B gone, wallA is the only material left in its batch, so its colour is no longer
        // stored in the vertices and can change freely.
        wallA.Color = new Color4(0f, 0f, 1f);
        rs.PlanFrame();
        Assert.Equal(meshes, set.Batches.Select(x => x.Mesh));

        // A second combine leaves batched renderers where they are; a copy of a batched object draws on its own.
        Assert.Empty(StaticBatching.Combine(root).Batches);
        var copy = a.Owner.Instantiate(root.Transform, worldPositionStays: true).GetComponent<MeshRenderer>()!;
        Assert.False(copy.IsBatched);
    }

    [Fact]
    public void A_destroyed_town_lets_go_of_its_batches_in_headless_frames()
    {
        using var e = new TestEngine();
        e.Runtime.InstallRendering();
        var root = new SceneObject("Town");
        // Each box has its own material and they stand 30 units apart, so the set holds more than
        // one batch and all of them must go.
        for (var i = 0; i < 10; i++) Part(root, $"Box{i}", Mesh.Box(1f, 1f, 1f), Material.Lit(Color4.White), new Vector3(i * 30f, 0f, 0f));
        var set = StaticBatching.Combine(root);
        e.Frames(2);
        Assert.False(set.IsReleased);

        root.Destroy();
        // Only engine frames run here, with no PlanFrame and no call to Release, so the clean-up
        // cannot depend on something being drawn.
        e.Frames(2);

        Assert.True(set.IsReleased);
        Assert.Empty(set.Batches);
        Assert.Equal(0, set.RendererCount);
    }

    [Fact]
    public void Combining_checks_its_arguments()
    {
        using var e = new TestEngine();
        var template = new Template(e.Runtime, "T");
        Assert.Throws<ArgumentException>(() => StaticBatching.Combine(template.Root));
        var root = new SceneObject("Town");
        Assert.Throws<ArgumentOutOfRangeException>(() => StaticBatching.Combine(root, new StaticBatchOptions { CellSize = 0f }));
        // A batch is one mesh with 16-bit indices, so a limit of 70000 is refused outright instead
        // of being lowered silently.
        Assert.Throws<ArgumentOutOfRangeException>(() => StaticBatching.Combine(root, new StaticBatchOptions { MaxVertices = 70000 }));
        // A root with nothing to combine is valid and gives an empty set, not an exception or
        // null.
        Assert.Empty(StaticBatching.Combine(root).Batches);
    }
}
