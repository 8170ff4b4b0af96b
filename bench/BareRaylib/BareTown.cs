/*
 * Copies the town out of a short-lived headless engine, then times how long plain raylib takes to
 * draw it. Run calls Load first, and Load disposes its engine before the window opens, so only the
 * mesh data stays in use. Upload then makes one raylib mesh for each distinct engine mesh, and
 * parts that share a mesh share that upload. The colours of batches with several materials travel
 * beside the parts, in a dictionary that Load fills and Run hands on to Upload.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RenderBench;
using E = Engine;

/// <summary>
/// The town drawn with plain raylib: its meshes are read with the engine's model loader in a headless
/// engine (data only), uploaded with raylib's own mesh calls and drawn each frame with raylib's default
/// material and shader, one DrawMesh per part (or per static batch with --merged), no culling.
/// </summary>
internal static class BareTown
{
    /// <summary>
    /// World is already transposed for raylib, so it goes to DrawMesh as it stands.
    /// </summary>
    private readonly record struct Item(Mesh Mesh, Matrix4x4 World, Color Colour);

    public static void Run(int frames, string viewName, bool merged, int cell, string? shot)
    {
        var view = BenchTown.ViewNamed(viewName);
        // Keyed by instance, so two meshes with equal contents still count as different ones.
        var vertexColours = new Dictionary<E.Mesh, Color[]>(ReferenceEqualityComparer.Instance);
        var parts = Load(view, merged, cell, vertexColours);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(BenchContent.Width, BenchContent.Height, "Bare raylib town");
        Raylib.SetTargetFPS(0);
        var material = Raylib.LoadMaterialDefault();
        var uploaded = new Dictionary<E.Mesh, Mesh>(ReferenceEqualityComparer.Instance);
        var items = new List<Item>();
        foreach (var (mesh, world, colour) in parts)
        {
            // A mesh with no entry in vertexColours uploads without a colour buffer and is
            // coloured by the material alone.
            if (!uploaded.TryGetValue(mesh, out var m)) uploaded[mesh] = m = Upload(mesh, vertexColours.GetValueOrDefault(mesh));
            // Channels go from 0..1 to 0..255 and the cast drops the fraction: 0.5 becomes 127.
            var c = new Color((byte)(colour.R * 255), (byte)(colour.G * 255), (byte)(colour.B * 255), (byte)(colour.A * 255));
            // System.Numerics keeps the translation in the last row and raylib reads it from the
            // last column, hence the transpose.
            items.Add(new Item(m, Matrix4x4.Transpose(world), c));
        }
        var camera = new Camera3D(view.Eye, view.Target, Vector3.UnitY, 60f, CameraProjection.Perspective);
        var sky = new Color(150, 190, 235, 255);
        var frameMs = new List<double>(frames);
        var clock = new Stopwatch();
        var first = true;
        for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(sky);
            Raylib.BeginMode3D(camera);
            foreach (var item in items)
            {
                // Maps is a pointer, so this write changes the one material that all items share;
                // it has to come just before the item's own draw.
                unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Colour; }
                Raylib.DrawMesh(item.Mesh, material, item.World);
            }
            Raylib.EndMode3D();
            // The first frame has no earlier clock start to measure from, so 300 frames give 299
            // samples.
            if (first) first = false;
            else frameMs.Add(clock.Elapsed.TotalMilliseconds);
            // Restarted before EndDrawing, so the buffer swap counts towards the next sample.
            clock.Restart();
            Raylib.EndDrawing();
        }
        if (shot != null)
        {
            // Needs the window's graphics context, so it runs before CloseWindow.
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, Path.GetFullPath(shot));
            Raylib.UnloadImage(image);
        }
        var inv = CultureInfo.InvariantCulture;
        frameMs.Sort();
        var median = frameMs[frameMs.Count / 2];
        Console.WriteLine(string.Create(inv, $"benchmark: town, {items.Count} draws{(merged ? " (static batches)" : "")}"));
        Console.WriteLine(string.Create(inv,
            $"benchmark: {frameMs.Count} frames, median {median:F2} ms ({1000 / median:F0} fps), longest {frameMs[^1]:F2} ms"));
        using (var self = Process.GetCurrentProcess())
            Console.WriteLine(string.Create(inv, $"benchmark: peak memory {self.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MiB"));
        Raylib.CloseWindow();
    }

    /// <summary>The town's (and the car's) meshes with their world matrices and colours, read headless.</summary>
    private static List<(E.Mesh, Matrix4x4, E.Color4)> Load(BenchTown.View view, bool merged, int cell, Dictionary<E.Mesh, Color[]> vertexColours)
    {
        // The process id keeps runs at the same time out of each other's folder.
        var data = Path.Combine(Path.GetTempPath(), "bare-town-" + Environment.ProcessId);
        var list = new List<(E.Mesh, Matrix4x4, E.Color4)>();
        using (var runtime = new E.Runtime(new E.HeadlessBackend(), new E.RuntimeOptions { DataDirectory = data, DeviceId = "bench" }))
        {
            E.RenderingInstall.InstallRendering(runtime);
            var content = BenchTown.FindContent();
            var root = BenchTown.Build(runtime, content);
            var car = BenchTown.Car(runtime, content, view);
            if (merged)
                foreach (var b in E.StaticBatching.Combine(root, new E.StaticBatchOptions { CellSize = cell }).Batches)
                {
                    // Batch vertices are already in world space, hence the identity matrix. A
                    // batch of several materials is drawn white, because the draw colour
                    // multiplies the vertex colours.
                    list.Add((b.Mesh, Matrix4x4.Identity, b.MaterialCount > 1 ? E.Color4.White : b.Material.Color));
                    if (b.MaterialCount < 2) continue;
                    // One colour per vertex, in the order of the batch's renderers: renderers of
                    // 24 and 36 vertices give 24 entries of the first colour, then 36 of the
                    // second. This must match the order of the vertices in the batch.
                    var colours = new List<Color>(b.VertexCount);
                    foreach (var r in b.Renderers)
                    {
                        var c = r.SharedMaterial!.Color;
                        colours.AddRange(Enumerable.Repeat(new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255)),
                            r.Mesh!.VertexCount));
                    }
                    vertexColours[b.Mesh] = colours.ToArray();
                }
            // The batches already cover the town, so with merged only the car's parts are added
            // here.
            foreach (var r in (merged ? car : root).GetComponentsInChildren<E.MeshRenderer>())
                list.Add((r.Mesh!, r.Transform.WorldMatrix, r.SharedMaterial?.Color ?? E.Color4.White));
            if (!merged)
                foreach (var r in car.GetComponentsInChildren<E.MeshRenderer>())
                    list.Add((r.Mesh!, r.Transform.WorldMatrix, r.SharedMaterial?.Color ?? E.Color4.White));
        }
        // Runs after the engine is disposed; a folder that can't be deleted is left behind, as it
        // doesn't affect the result.
        try { Directory.Delete(data, true); }
        catch (IOException) { }
        return list;
    }

    private static unsafe Mesh Upload(E.Mesh source, Color[]? vertexColours)
    {
        // The counts come first because the Alloc calls size their buffers from them.
        var mesh = new Mesh(source.VertexCount, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        source.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        source.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        source.TexCoords.CopyTo(mesh.TexCoordsAs<Vector2>());
        source.Indices.CopyTo(mesh.IndicesAs<ushort>());
        if (vertexColours != null)
        {
            // A batch of several materials: their colours per vertex, which raylib's shader multiplies in.
            mesh.AllocColors();
            // The array may not be longer than the mesh's vertex count, or the copy throws.
            vertexColours.CopyTo(mesh.ColorsAs<Color>());
        }
        // Passed by ref because raylib writes the buffer ids into the struct; the copy returned
        // must be the one made after this call.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
