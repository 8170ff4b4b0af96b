// The reference loop for the engine's frame times: the same plane, cylinder, boxes and text line as
// bench/EngineRender, drawn with plain raylib calls and its default (unlit) shader.
// Run: dotnet bench/BareRaylib/bin/Release/net10.0/BareRaylib.dll [--frames 300] [--boxes 100]
// With --town it draws the game's town instead (BareTown.cs): every part with its own DrawMesh call, or
// with --merged the engine's static batches of it, from --view street|spawn|south.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RenderBench;

var frames = BenchContent.IntOption(args, "--frames", 300);
var count = BenchContent.IntOption(args, "--boxes", 100);
var inv = CultureInfo.InvariantCulture;
if (args.Contains("--town"))
{
    // BareTown opens and closes a window of its own, so this branch returns before the one below
    // is created.
    BareTown.Run(frames, BenchContent.StringOption(args, "--view") ?? "street", args.Contains("--merged"),
        BenchContent.IntOption(args, "--cell", 50), BenchContent.StringOption(args, "--screenshot"));
    return;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(BenchContent.Width, BenchContent.Height, "Bare raylib");
// Zero means no frame cap, so raylib adds no waiting to the times.
Raylib.SetTargetFPS(0);

var material = Raylib.LoadMaterialDefault();
var plane = Raylib.GenMeshPlane(BenchContent.GroundSize, BenchContent.GroundSize, 1, 1);
// One unit cube serves for all the boxes; each box's world matrix gives it its size.
var cube = Raylib.GenMeshCube(1f, 1f, 1f);
var cylinder = Raylib.GenMeshCylinder(3.2f, 0.2f, 24);
var boxes = BenchContent.Boxes(count);
// Scale comes before translation: a corner at x 0.5 of a box 2 wide centred at x 5 goes to 1, then
// to 6. The transpose puts the translation where raylib reads it.
var worlds = boxes.Select(b => Matrix4x4.Transpose(Matrix4x4.CreateScale(b.Size) * Matrix4x4.CreateTranslation(b.Centre))).ToArray();
var colours = boxes.Select(b => new Color((byte)(b.Colour.X * 255), (byte)(b.Colour.Y * 255), (byte)(b.Colour.Z * 255), (byte)255)).ToArray();
var fontPath = Path.Combine(AppContext.BaseDirectory, "DejaVuSans.ttf");
// Codes 32 to 126, 160 to 255 and the en dash, 192 in all; a character outside this set has no
// glyph in the font.
var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Append(0x2013).ToArray();
// The glyphs go into a texture, so the window must exist by now.
var font = Raylib.LoadFontEx(fontPath, (int)BenchContent.TextSize, codepoints, codepoints.Length);
var camera = new Camera3D(BenchContent.CameraPosition, BenchContent.CameraTarget, Vector3.UnitY, BenchContent.FieldOfView,
    CameraProjection.Perspective);
var sky = new Color(150, 190, 235, 255);
var ground = new Color(78, 110, 66, 255);
var podium = new Color(58, 62, 72, 255);

var frameMs = new List<double>(frames);
var clock = new Stopwatch();
double? firstFrameMs = null;
unsafe void Draw(Mesh mesh, Color colour, Matrix4x4 world)
{
    // Maps is a pointer, so the colour lands in the shared material and holds until the next call
    // changes it.
    material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
    Raylib.DrawMesh(mesh, material, world);
}

for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(sky);
    Raylib.BeginMode3D(camera);
    Draw(plane, ground, Matrix4x4.Identity);
    Draw(cylinder, podium, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(BenchContent.CylinderPosition)));
    for (var i = 0; i < worlds.Length; i++) Draw(cube, colours[i], worlds[i]);
    Raylib.EndMode3D();
    // Drawn after EndMode3D, so the position is in screen pixels and the text lies over the scene.
    Raylib.DrawTextEx(font, BenchContent.Text, new Vector2(24, 24), BenchContent.TextSize, 0f, Color.White);
    // The first frame is measured from process start and kept out of the samples; later ones run
    // from one EndDrawing call to the next.
    if (firstFrameMs == null) firstFrameMs = BenchContent.SinceProcessStartMs();
    else frameMs.Add(clock.Elapsed.TotalMilliseconds);
    // Restarting before EndDrawing puts the swap into the next frame's sample.
    clock.Restart();
    Raylib.EndDrawing();
}

var shot = BenchContent.StringOption(args, "--screenshot");
if (shot != null)
{
    var image = Raylib.LoadImageFromScreen();
    Raylib.ExportImage(image, Path.GetFullPath(shot));
    Raylib.UnloadImage(image);
}

Console.WriteLine(string.Create(inv, $"benchmark: first frame drawn {firstFrameMs:F0} ms after process start"));
// A run of one frame has no samples, and the median would index an empty list.
if (frameMs.Count > 0)
{
    frameMs.Sort();
    // The middle of the sorted times: index 149 of 299.
    var median = frameMs[frameMs.Count / 2];
    Console.WriteLine(string.Create(inv,
        $"benchmark: {frameMs.Count} frames, median {median:F2} ms ({1000 / median:F0} fps), longest {frameMs[^1]:F2} ms"));
}
using (var self = Process.GetCurrentProcess())
    Console.WriteLine(string.Create(inv, $"benchmark: peak memory {self.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MiB"));

// The font's texture belongs to the window's context, so it is freed before the window closes.
Raylib.UnloadFont(font);
Raylib.CloseWindow();
