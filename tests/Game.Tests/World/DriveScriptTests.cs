/*
 * Plays the recorded drive from start to quit inside the test process and measures it from
 * outside. Play loads the scene with the script attached, watches the character and the car frame
 * by frame, and sums up the run in an Outcome. The test checks one Outcome against limits, then
 * plays again and expects the same result.
 */
using System.Numerics;
using Engine;
using Game.Acquisition;
using Game.Content;
using Game.Tests.Support;
using Project.Player;

namespace Game.Tests.World;

/// <summary>The replayable drive (tools/scripts/drive.txt) played in-process, as `--headless --scene 2 --script` does.</summary>
public class DriveScriptTests
{
    private sealed record Outcome(float DrivenMetres, bool OnFoot, float CharacterToCar, Vector3 CarAt, int Frames, string[] Problems);

    /// <summary>
    /// Climbs from the test's output folder towards the root until a parent contains the script, so
    /// the result does not depend on the working directory.
    /// </summary>
    private static string ScriptFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tools", "scripts", "drive.txt");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("tools/scripts/drive.txt not found above the test's folder.");
    }

    private static Outcome Play()
    {
        using var g = new GameEngine();
        var player = new ScriptPlayer(InputScript.Parse(File.ReadAllText(ScriptFile())));
        player.Attach(g.Runtime);
        g.Load(GameScenes.Driving);
        var character = g.Runtime.FindFirst<PlayerControll>()!.Owner;
        Vector3? enteredAt = null;
        var driven = 0f;
        var frames = 0;
        // The script's quit normally ends the loop; the limit of 5000 frames only stops a run that
        // never quits.
        for (; frames < 5000 && !g.Runtime.Platform.QuitRequested; frames++)
        {
            // Sampled before the frame runs, so comparing it with the state afterwards reveals the
            // very frame in which the character got in or out.
            var wasOnFoot = character.ActiveSelf;
            g.Runtime.RunFrame();
            var car = SpawnCarros.instance?.firstCar;
            if (car == null) continue;
            if (wasOnFoot && !character.ActiveSelf) enteredAt = car.Transform.Position;
            // The distance is a straight line from where the car was entered to where it was left,
            // not the path driven. With several drives the longest counts, and it stays 0 if the
            // character never gets out.
            if (!wasOnFoot && character.ActiveSelf && enteredAt is { } from)
                driven = MathF.Max(driven, Vector3.Distance(from, car.Transform.Position));
        }
        var last = SpawnCarros.instance!.firstCar!;
        var problems = g.LogLines.Where(l => l.StartsWith("script line", StringComparison.Ordinal) || l.Contains("Exception")).ToArray();
        return new Outcome(driven, character.ActiveSelf && character.Transform.Parent == null,
            Vector3.Distance(character.Transform.Position, last.Transform.Position), last.Transform.Position, frames, problems);
    }

    [Fact]
    public void The_drive_gets_in_drives_fifty_metres_gets_out_and_walks_away_the_same_way_every_time()
    {
        var first = Play();
        Assert.Empty(first.Problems);
        Assert.InRange(first.Frames, 1300, 1400); // it ends with its quit
        Assert.True(first.DrivenMetres >= 50f, $"the car moved {first.DrivenMetres:F1} m while driven");
        Assert.True(first.OnFoot);
        Assert.True(first.CharacterToCar > 5f, $"the character ends {first.CharacterToCar:F1} m from the car");

        var second = Play();
        // Compared without tolerance: the replay has to be deterministic down to the last bit of
        // the position.
        Assert.Equal(first.CarAt, second.CarAt);
        Assert.Equal(first.DrivenMetres, second.DrivenMetres);
    }
}
