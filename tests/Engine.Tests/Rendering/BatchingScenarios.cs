/*
 * Draws one fixed street before and after StaticBatching.Combine and reports the numbers for
 * comparison. Street builds the scene, and Open puts it in a window and runs the first frames.
 * Each scenario starts from Open, so it has its own engine, and disposes that engine itself. One
 * scenario reports draw counts, one compares screenshots, and one measures bytes allocated per run
 * of frames. The order matters: unbatched figures and pictures must be taken before Combine is
 * called.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

/// <summary>Windowed scenarios about static batching: the same picture with far fewer draws.</summary>
internal static class BatchingScenarios
{
    /// <summary>
    /// A street of houses (walls, roofs, windows), trees and lamps in a few shared materials, a car-like
    /// box with a blob shadow that is not batched, seen at street level.
    /// </summary>
    private static (SceneObject Town, SceneObject Car, Camera Camera) Street()
    {
        var env = new SceneObject("Environment");
        env.AddComponent(new LightSettings { Sky = Material.Sky("Sky") });
        var sun = new SceneObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(-50f, 35f, 0f);
        sun.AddComponent(new DirectionalLight { Intensity = 1.05f });

        // The scenarios pass this root to Combine. Under it hang 377 renderers: 56 grass tiles,
        // the road, and 8 for each of the 40 house, tree and lamp groups.
        var town = new SceneObject("Town");
        var grass = Material.Lit(new Color4(0.33f, 0.5f, 0.28f), "Grass");
        var asphalt = Material.Lit(new Color4(0.2f, 0.2f, 0.22f), "Asphalt");
        var wall = Material.Lit(new Color4(0.85f, 0.8f, 0.7f), "Wall");
        var roof = Material.Lit(new Color4(0.65f, 0.28f, 0.2f), "Roof");
        var glass = Material.Glass(new Color4(0.55f, 0.75f, 0.9f, 0.45f), "Window");
        var trunk = Material.Lit(new Color4(0.4f, 0.28f, 0.18f), "Trunk");
        var leaves = Material.Lit(new Color4(0.2f, 0.45f, 0.18f), "Leaves");
        leaves.SetFloat(MaterialProperty.Glossiness, 0.05f);
        var lamp = Material.Unlit(new Color4(1f, 0.95f, 0.7f), "Lamp");

        // Position and yaw are local to the parent, so moving a house carries its walls, roof and
        // window along. The new object is returned so that callers can hang children on it or turn
        // it.
        SceneObject Put(SceneObject parent, string name, Mesh mesh, Material m, Vector3 at, float yaw = 0f)
        {
            var o = parent.CreateChild(name);
            o.Transform.LocalPosition = at;
            o.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
            o.AddComponent(new MeshRenderer(mesh, m));
            return o;
        }

        // 7 by 8 tiles of 40 units, with centres from -120 to 120 in x and from -240 to 40 in z.
        for (var x = -3; x <= 3; x++)
            for (var z = -6; z <= 1; z++)
                Put(town, $"Grass{x}{z}", Mesh.Plane(40f, 40f), grass, new Vector3(x * 40f, 0f, z * 40f));
        // A box 0.06 high centred at 0.03 has its top at 0.06, the height that the ground probe in
        // Open returns. Change both together, or the shadow no longer lies on the road.
        Put(town, "Road", Mesh.Box(10f, 0.06f, 320f), asphalt, new Vector3(0f, 0.03f, -100f));
        // The fixed seed repeats the same street on every run. Each house draws its offset, turn
        // and height in that order, so an extra draw in the loop would shift all that follow.
        var rng = new Random(7);
        for (var i = 0; i < 40; i++)
        {
            // Even numbers go left and odd ones right. The integer division i / 2 puts each pair
            // in the same row: houses 6 and 7 both stand at z = 10 - 3 * 13 = -29.
            var side = i % 2 == 0 ? -1f : 1f;
            var house = town.CreateChild($"House{i}");
            house.Transform.LocalPosition = new Vector3(side * (12f + rng.NextSingle() * 6f), 0f, 10f - i / 2 * 13f);
            house.Transform.LocalEulerAngles = new Vector3(0f, rng.NextSingle() * 30f - 15f, 0f);
            var height = 3f + rng.NextSingle() * 3f;
            // The box is centred on its origin, so raising it by half its height stands it on the
            // ground.
            Put(house, "Walls", Mesh.Box(7f, height, 8f), wall, new Vector3(0f, height * 0.5f, 0f));
            // The back half is a child of the front one: 4.1 further along z from -2.05 puts it at
            // 2.05 in the house, and the half turn mirrors it.
            var r = Put(house, "Roof", Mesh.Wedge(new Vector3(7.4f, 2f, 4.2f)), roof, new Vector3(0f, height + 1f, -2.05f));
            Put(r, "Back", Mesh.Wedge(new Vector3(7.4f, 2f, 4.2f)), roof, new Vector3(0f, 0f, 4.1f), 180f);
            Put(house, "Window", Mesh.Box(2.4f, 1.4f, 0.1f), glass, new Vector3(0f, height * 0.55f, 4.02f)).Transform.LocalEulerAngles = new Vector3(0f, side > 0 ? 90f : -90f, 0f);
            var tree = town.CreateChild($"Tree{i}");
            tree.Transform.LocalPosition = new Vector3(side * 7f, 0f, 4f - i / 2 * 13f);
            Put(tree, "Trunk", Mesh.Cylinder(0.25f, 3f), trunk, new Vector3(0f, 1.5f, 0f));
            Put(tree, "Crown", Mesh.Sphere(1.8f, 12), leaves, new Vector3(0f, 4f, 0f));
            // The post is centred at 2.5 and reaches up to 5; the bulb, 2.6 above that centre,
            // sits at 5.1.
            var post = Put(town, $"Lamp{i}", Mesh.Cylinder(0.1f, 5f), asphalt, new Vector3(side * 5.5f, 2.5f, -2f - i / 2 * 13f));
            Put(post, "Bulb", Mesh.Sphere(0.3f, 8), lamp, new Vector3(0f, 2.6f, 0f));
        }

        // The car is a root of its own, not a child of the town, so Combine is not given it.
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(-2f, 0.7f, -6f);
        car.AddComponent(new MeshRenderer(Mesh.Box(1.8f, 1.2f, 4f), Material.Lit(new Color4(0.85f, 0.12f, 0.1f), "Paint")));
        // The shadow is 6.5 long under a car 4 long, so it sticks out 1.25 at each end. The pixel
        // scenario samples that strip.
        car.AddComponent(new BlobShadow { Size = new Vector2(3.4f, 6.5f), Opacity = 0.8f });

        var eye = new SceneObject("Camera");
        eye.Transform.Position = new Vector3(1.5f, 2.2f, 6f);
        eye.Transform.LookAt(new Vector3(-1f, 1.2f, -40f));
        var camera = eye.AddComponent(new Camera { FieldOfView = 60f, FarClip = 900f });
        return (town, car, camera);
    }

    /// <summary>A window on the street at quality 2, with frames of a fixed length so runs do not depend on the machine's pace.</summary>
    private static (WindowedEngine Engine, SceneObject Town, SceneObject Car, Camera Camera) Open()
    {
        var e = new WindowedEngine();
        e.Runtime.Time.FixedFrameDelta = 1f / 60f;
        e.Rendering.Graphics.SetQualityLevel(2);
        // The road's top, where the car's shadow lies.
        e.Rendering.GroundProbe = _ => 0.06f;
        var (town, car, camera) = Street();
        // Frames must have run before returning, because callers read LastFrame straight away.
        e.Frames(3);
        return (e, town, car, camera);
    }

    [WindowedScenario("render-batched-draws")]
    public static int BatchedDraws(string outDir)
    {
        var (e, town, car, _) = Open();
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the engine.
        using var _e = e;
        TestProgram.Report("off.draws", e.Rendering.LastFrame.Renderers);
        TestProgram.Report("off.shadows", e.Rendering.LastFrame.Shadows);

        var set = StaticBatching.Combine(town);
        TestProgram.Report("set.batches", set.Batches.Count);
        TestProgram.Report("set.renderers", set.RendererCount);
        // LastFrame still describes the unbatched picture until new frames are drawn.
        e.Frames(2);
        var stats = e.Rendering.LastFrame;
        TestProgram.Report("on.draws", stats.Renderers);
        TestProgram.Report("on.batches", stats.Batches);
        TestProgram.Report("on.shadows", stats.Shadows);
        TestProgram.Report("car.batched", car.GetComponent<MeshRenderer>()!.IsBatched);

        // A batched house lifted off the ground leaves its batch.
        var house = town.FindChild("House6")!;
        // The house is moved, but the walls are checked below: the move has to be noticed through
        // the parent.
        house.Transform.Position += new Vector3(0f, 8f, 0f);
        e.Frames(1);
        TestProgram.Report("moved.batched", house.FindChild("Walls")!.GetComponent<MeshRenderer>()!.IsBatched);
        return 0;
    }

    [WindowedScenario("render-batched-pixels")]
    public static int BatchedPixels(string outDir)
    {
        var (e, town, _, camera) = Open();
        using var _e = e;
        // Taken before Combine, as the picture the batched one is measured against.
        var plainPath = e.Shot(Path.Combine(outDir, "batched-off.png"));
        StaticBatching.Combine(town);
        e.Frames(2);
        var batchedPath = e.Shot(Path.Combine(outDir, "batched-on.png"));

        using (var plain = new Picture(plainPath))
        using (var batched = new Picture(batchedPath))
        {
            // Mean colour change per channel (0..1), and how many pixels changed visibly (every second one sampled).
            var w = plain.Width;
            var h = plain.Height;
            TestProgram.Report("difference.mean", plain.Difference(batched, 0, 0, w, h) / (w * h * 3f));
            var changed = 0;
            for (var y = 0; y < h; y += 2)
            for (var x = 0; x < w; x += 2)
            {
                var a = plain.At(x, y);
                var b = batched.At(x, y);
                // The limit applies to the three channels added up: 0.04 in each makes 0.12 and
                // counts, 0.03 in each makes 0.09 and does not.
                if (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) > 0.1f) changed++;
            }
            TestProgram.Report("difference.changed", changed);
            // Both loops step by 2, so a 1280 x 720 picture gives 640 * 360 = 230,400 samples to
            // hold the changed count against.
            TestProgram.Report("difference.sampled", w / 2 * (h / 2));
            // The car's blob shadow shows on the road behind it, batched or not.
            var shadow = camera.WorldToScreenPoint(new Vector3(-2f, 0.06f, -3.6f));
            // Both points lie at z -3.6, between the car's end at -4 and the shadow's end at
            // -2.75. The shadow reaches 1.7 to either side of x = -2, that is to -0.3, so x = 1 is
            // bare road to compare with.
            var road = camera.WorldToScreenPoint(new Vector3(1f, 0.06f, -3.6f));
            foreach (var (name, pic) in new[] { ("off", plain), ("on", batched) })
            {
                TestProgram.Report($"shadow.{name}", Picture.Luma(pic.Mean((int)shadow.X, (int)shadow.Y, 1)));
                TestProgram.Report($"road.{name}", Picture.Luma(pic.Mean((int)road.X, (int)road.Y, 1)));
            }
        }

        // A batched house lifted off the ground is drawn where it went.
        var house = town.FindChild("House6")!;
        var walls = house.FindChild("Walls")!;
        house.Transform.Position += new Vector3(0f, 8f, 0f);
        var liftedPath = e.Shot(Path.Combine(outDir, "batched-moved.png"));
        using (var lifted = new Picture(liftedPath))
        {
            // Projected after the move, so the sample follows the walls to their new place.
            var at = camera.WorldToScreenPoint(walls.Transform.Position);
            var c = lifted.Mean((int)at.X, (int)at.Y, 2);
            TestProgram.Report("moved.wallColour", $"{c.R:F2},{c.G:F2},{c.B:F2}");
            // The colour above means something only if the point is inside the picture and in
            // front of the camera, where the depth is positive.
            TestProgram.Report("moved.onScreen", at.X >= 0 && at.X < lifted.Width && at.Y >= 0 && at.Y < lifted.Height && at.Z > 0);
        }
        return 0;
    }

    [WindowedScenario("render-batched-steady")]
    public static int BatchedSteady(string outDir)
    {
        var (e, town, _, _) = Open();
        using var _e = e;
        // Combining before the warm-up keeps its own allocations out of the measured frames.
        StaticBatching.Combine(town);
        // Warm-up: the first batched frames build their lists and plans, and the JIT's first recompilations land.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        // Both limits must be met: a slow machine stops after 20 frames even if they took two
        // seconds, and a fast one keeps going until half a second has passed.
        for (var frames = 0; frames < 20 || warm.Elapsed < TimeSpan.FromSeconds(0.5); frames++) e.Frames(1);
        // A settling window, then two steady ones: what a frame allocates shows in all of them, a cache still
        // filling on a slow machine only in the first.
        TestProgram.Report("settling.bytes", e.BytesAllocatedByFrames(120));
        // The sum covers 240 frames, so even 24 bytes allocated per frame would show as 5,760.
        TestProgram.Report("steady.bytes", e.BytesAllocatedByFrames(120) + e.BytesAllocatedByFrames(120));
        return 0;
    }
}
