/*
 * Times a disabled camera's view at each quality level, whole and in four strips, and reports
 * whether that disturbed the settings, the last frame or the screen. Two walls of different colour
 * stand on opposite sides of the cameras, so a leaked trial view would show as green where red
 * belongs. TrialViewTests runs the scenario by name and asserts on the reported keys.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

/// <summary>Windowed scenarios about timing a view at a quality level off screen.</summary>
internal static class TrialScenarios
{
    [WindowedScenario("render-trial")]
    public static int Trial(string outDir)
    {
        using var e = new WindowedEngine();
        var graphics = e.Rendering.Graphics;
        graphics.SetQualityLevel(0);
        TestScene.Part("RedWall", Mesh.Box(60f, 60f, 1f), Material.Unlit(new Color4(0.9f, 0.1f, 0.1f)), new Vector3(0f, 0f, -10f));
        TestScene.Part("GreenWall", Mesh.Box(60f, 60f, 1f), Material.Unlit(new Color4(0.1f, 0.9f, 0.1f)), new Vector3(0f, 0f, 10f));
        var main = new SceneObject("Main");
        main.Transform.LookAt(new Vector3(0f, 0f, -1f));
        main.AddComponent(new Camera { Fog = false });
        // The trial's eye looks the other way, and is not enabled: it draws only when timed.
        var eyeObj = new SceneObject("TrialEye");
        eyeObj.Transform.LookAt(new Vector3(0f, 0f, 1f));
        var eye = eyeObj.AddComponent(new Camera { Fog = false });
        eye.Enabled = false;
        e.Frames(3);

        var before = (graphics.QualityLevel, graphics.LevelChoices, graphics.AntiAliasing, graphics.ResolutionScale);
        var frame = e.Rendering.LastFrame;
        var whole = new List<double>();
        var strips = new List<double>();
        foreach (var level in graphics.Levels)
        {
            whole.Add(e.Rendering.TimeView(eye, level, 1280, 720) ?? -1);
            // A missing strip counts as -1000 so that the others cannot hide it: three strips of 2
            // and one null sum to -994, where -1 would give 5 and pass.
            strips.Add(Enumerable.Range(0, 4).Sum(s => e.Rendering.TimeView(eye, level, 1280, 720, s, 4) ?? -1000));
        }
        TestProgram.Report("times.positive", whole.Concat(strips).All(t => t > 0));
        TestProgram.Report("settings.kept", before == (graphics.QualityLevel, graphics.LevelChoices, graphics.AntiAliasing, graphics.ResolutionScale));
        // Compared before any further frame runs, since an ordinary frame would replace LastFrame
        // itself.
        TestProgram.Report("frame.kept", frame == e.Rendering.LastFrame);
        e.Frames(1);
        using (var pic = new Picture(e.Shot(Path.Combine(outDir, "after-trials.png"))))
        {
            // Averages 9 by 9 pixels at the window's centre. The unlit red wall gives about 0.9 -
            // 0.1 = 0.8, the green one about -0.8.
            var c = pic.Mean(640, 360, 4);
            TestProgram.Report("screen.redness", c.R - c.G);
        }
        TestProgram.Report("cameras.drawn", e.Rendering.LastFrame.Cameras);
        return 0;
    }
}
