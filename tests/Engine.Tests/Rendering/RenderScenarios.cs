using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

/// <summary>Windowed scenarios: each runs in a child process and reports what the tests check.</summary>
internal static class RenderScenarios
{
    [WindowedScenario("render-scene")]
    public static int Scene(string outDir)
    {
        using var e = new WindowedEngine();
        var scene = TestScene.Build();
        e.Frames(3);
        var path = e.Shot(Path.Combine(outDir, "scene.png"));
        using var pic = new Picture(path);
        TestProgram.Report("shot", path);
        var sky = pic.Mean(640, 12, 3);
        TestProgram.Report("sky.blueness", sky.B - sky.R);
        var red = pic.At(scene.Main.WorldToScreenPoint(new Vector3(0.3f, 0.6f, 1.99f)));
        TestProgram.Report("redbox.redness", red.R - MathF.Max(red.G, red.B));
        var top = pic.At(scene.Main.WorldToScreenPoint(new Vector3(-0.5f, 1f, -1f)));
        var side = pic.At(scene.Main.WorldToScreenPoint(new Vector3(1f, 0.5f, -1f)));
        TestProgram.Report("redbox.top", Picture.Luma(top));
        TestProgram.Report("redbox.side", Picture.Luma(side));
        var map = scene.Minimap.PixelViewport;
        var mapCentre = pic.At(map.X + map.Width / 2, map.Y + map.Height / 2);
        TestProgram.Report("minimap.centre.redness", mapCentre.R - MathF.Max(mapCentre.G, mapCentre.B));
        TestProgram.Report("stats.cameras", e.Rendering.LastFrame.Cameras);
        TestProgram.Report("stats.shadows", e.Rendering.LastFrame.Shadows);
        return 0;
    }
}
