/*
 * Draws the demo canvas and then a file picker in a real window, and checks the result by reading
 * pixels back. The test method only starts the scenario named "ui-demo" through the runner;
 * DemoScenario does the drawing and the asserts and returns 0 when it gets to the end. It works in
 * two rounds on one runtime: three frames for the demo, then two more with the picker laid over
 * it. Both rounds share one frame counter, and each takes its picture inside the FrameDrawn event.
 * The pictures also go to outDir as PNG files, so a failed colour check can be looked at.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Engine.Tests.UI;

public class WindowedDrawingTests
{
    // The window runs in a child process (under Xvfb when there is no display), so a native crash
    // fails this test instead of ending the test host.
    [Engine.Tests.Support.WindowedFact]
    public void Demo_canvas_draws_widgets_text_and_clipping()
    {
        var outDir = Path.Combine(Path.GetTempPath(), "engine-tests", "ui-demo");
        Engine.Tests.Support.WindowedRunner.RunToSuccess("ui-demo", outDir);
    }

    // Pixels are read from the frame as drawn, before it is shown.
    [Engine.Tests.Support.WindowedScenario("ui-demo")]
    public static int DemoScenario(string outDir)
    {
        // Set before the path is read back further down, so the picture lands in outDir next to
        // the picker's and the fallback under dataDir is not taken.
        Environment.SetEnvironmentVariable("UI_DEMO_SCREENSHOT", Path.Combine(outDir, "ui-demo.png"));
        // A new GUID for each run keeps saved data and the folder browsed later apart from those
        // of earlier runs.
        var dataDir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        var clock = Stopwatch.StartNew();
        var backend = RaylibBackend.Open("UI demo", 1280, 720, new WindowSettings(Msaa: false, Audio: false));
        using var rt = new Runtime(backend, new RuntimeOptions { DataDirectory = dataDir, LogToStandardOutput = false });
        var demo = DemoCanvas.Build();
        var windowOpen = clock.Elapsed;
        Image? shot = null;
        var frames = 0;
        TimeSpan firstFrame = default;
        // This handler stays subscribed for the whole scenario. The counter therefore goes on to 4
        // and 5 in the second round, which the second picture relies on; the first picture is
        // taken only at frame 3.
        rt.FrameDrawn += _ =>
        {
            if (++frames == 1) firstFrame = clock.Elapsed;
            if (frames == 3) shot = Raylib.LoadImageFromScreen();
        };
        for (var i = 0; i < 3; i++) rt.RunFrame();
        Assert.NotNull(shot);
        var image = shot.Value;
        // The image is held in native memory that the garbage collector does not free, and a
        // failing assert throws, so unloading has to sit in a finally.
        try
        {
            var path = Environment.GetEnvironmentVariable("UI_DEMO_SCREENSHOT") ?? Path.Combine(dataDir, "ui-demo.png");
            Raylib.ExportImage(image, path);
            Console.WriteLine($"UI demo screenshot: {path}; window opened in {windowOpen.TotalMilliseconds:0} ms, first frame drawn {(firstFrame - windowOpen).TotalMilliseconds:0} ms later");

            Color4 At(int x, int y)
            {
                var c = Raylib.GetImageColor(image, x, y);
                return Color4.FromBytes(c.R, c.G, c.B, c.A);
            }

            AssertClose(DemoCanvas.Background, At(5, 700));
            AssertClose(DemoCanvas.PanelColor, At(230, 640));
            // The swatch shows the picked orange.
            var swatch = demo.Picker.PartsFor(demo.Picker.Rect.LocalBox).Swatch;
            // The swatch's box is in the picker's local space, while At takes screen pixels, so
            // its centre goes through LocalToScreen first.
            var swatchCentre = Vector2.Transform(swatch.Center, demo.Picker.Rect.LocalToScreen);
            AssertClose(DemoCanvas.Orange, At((int)swatchCentre.X, (int)swatchCentre.Y));
            // Rows scrolled above the list are clipped: the background shows just above it.
            AssertClose(DemoCanvas.Background, At(600, 86));
            // The header's text is drawn, with the orange of its colour tag among the white.
            var box = demo.Header.Rect.ScreenBox;
            var bright = 0;
            var orange = 0;
            for (var y = (int)box.Y; y < (int)box.Bottom; y++)
            for (var x = (int)box.X; x < (int)box.Right; x++)
            {
                var c = At(x, y);
                // Channels run from 0 to 1 here, so 0.9 is about 230 of 255. Edge pixels blended
                // with the background fall below that and are not counted, which is why the checks
                // below ask for a minimum and not an exact number.
                if (c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) bright++;
                if (c.R > 0.9f && c.G is > 0.55f and < 0.8f && c.B < 0.2f) orange++;
            }
            Assert.True(bright > 300, $"white text pixels: {bright}");
            Assert.True(orange > 100, $"orange text pixels: {orange}");
            Assert.True(rt.RequireService<UiSystem>().Fonts.LoadedAtlasCount >= 1);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        // A file picker over the demo, browsing a small folder.
        var folder = Path.Combine(dataDir, "Músicas");
        Directory.CreateDirectory(Path.Combine(folder, "Rock"));
        foreach (var f in new[] { "ação.wav", "banda.wav", "coração.wav", "leia-me.txt" }) File.WriteAllText(Path.Combine(folder, f), "");
        var overlay = UiBuild.Canvas("Overlay", sortOrder: 10);
        var pickerObj = UiBuild.Rect(overlay.Owner, "FilePicker").Stretch(240f, 80f, 240f, 80f).Owner;
        var picker = pickerObj.AddComponent(new FilePicker
        {
            StartDirectory = folder, Filters = ["*.wav"], TitleText = "Escolha uma música", SubmitLabel = "Abrir",
            CancelLabel = "Cancelar",
        });
        picker.Choose(picker.Entries[1]);
        Image? second = null;
        // Handlers run in the order they subscribed, so the counter has already gone up when this
        // one reads it: 4 gives null, 5 gives the picture. The ??= stops a later frame from
        // replacing an image that still has to be unloaded.
        rt.FrameDrawn += _ => second ??= frames >= 5 ? Raylib.LoadImageFromScreen() : null;
        for (var i = 0; i < 2; i++) rt.RunFrame();
        Assert.NotNull(second);
        try
        {
            var path = Path.Combine(outDir, "ui-picker.png");
            Raylib.ExportImage(second.Value, path);
            // The picker is stretched with a margin of 240, so x = 250 lies just inside its left
            // edge. The raw colour is in bytes, hence limits such as 60 and not fractions.
            var c = Raylib.GetImageColor(second.Value, 250, 400);
            Assert.True(c.B < 60 && c.R < 40, $"picker panel expected at the left edge, got {c.R},{c.G},{c.B}");
        }
        finally
        {
            Raylib.UnloadImage(second.Value);
        }
        return 0;
    }

    private static void AssertClose(Color4 expected, Color4 actual, float tolerance = 0.03f)
    {
        // Alpha is not compared. The tolerance of 0.03 allows a channel to be off by 7 steps of
        // 255 (0.027) but not by 8 (0.031).
        Assert.True(MathF.Abs(expected.R - actual.R) < tolerance && MathF.Abs(expected.G - actual.G) < tolerance &&
                    MathF.Abs(expected.B - actual.B) < tolerance, $"expected {expected}, got {actual}");
    }
}
