// Kills the game (SIGKILL) at random moments of its first start, of save writes and of playlist writes, and
// reports cars lost from the save, files the next start could not read and temporary files left behind.
// Run: dotnet run --project tools/KillTest -c Release -- --kills 500 [--seed N] [--work DIR] [--keep]
// Exit status 0 when all three counts are 0.
using System.Diagnostics;
using System.Globalization;
using KillTest;

var options = Options.Parse(args);
if (options == null)
{
    Console.Error.WriteLine("usage: KillTest [--kills N] [--seed N] [--work DIR] [--game Game.dll] [--keep]");
    return 2;
}
var work = options.Work ?? Path.Combine(Path.GetTempPath(), "garagem-killtest-" + Environment.ProcessId);
var firstDir = Path.Combine(work, "first");
var playDir = Path.Combine(work, "play");
var scripts = Path.Combine(work, "scripts");
Directory.CreateDirectory(scripts);
var saveScript = Scripts.Write(Path.Combine(scripts, "saves.txt"), Scripts.Saves(Scripts.Frames));
var playlistScript = Scripts.Write(Path.Combine(scripts, "playlist.txt"), Scripts.Playlist(Scripts.Frames));

const string Device = "killtest";
int[] starters = [0, 1, 2];
int[] seeded = [0, 1, 2, 5, 3, 4];
var game = new GameRun(options.Game, Device);

// The three kinds of run, each with the log line after which the kill is timed.
var kinds = new[]
{
    // The fresh save is written some tens of milliseconds after its first log line.
    new Kind("first start", firstDir, ["--scene", "1", "--frames", "30"], "DODI_Primeiro acesso!", Fresh: true),
    new Kind("saves", playDir, ["--scene", "2", "--frames", Scripts.Frames.ToString(CultureInfo.InvariantCulture), "--script", saveScript],
        "Scene loaded: 2", Fresh: false),
    new Kind("playlist writes", playDir,
        ["--scene", "2", "--frames", Scripts.Frames.ToString(CultureInfo.InvariantCulture), "--script", playlistScript],
        "Scene loaded: 2", Fresh: false),
};

SeedSave(playDir);
Console.WriteLine($"Timing runs in {work} ...");
foreach (var kind in kinds)
{
    Prepare(kind);
    kind.Window = game.TimeToExit(kind);
    Console.WriteLine($"  {kind.Name}: {kind.Window.TotalMilliseconds:F0} ms from \"{kind.Trigger}\" to the end");
}

var rng = new Random(options.Seed);
var kills = new Dictionary<string, int>();
var midWrite = new Dictionary<string, int>();
int lostCars = 0, broken = 0, leftover = 0, leftByKills = 0, endedBeforeKill = 0;
var problems = new List<string>();
while (kills.Values.Sum() < options.Kills)
{
    var kind = kinds[rng.Next(kinds.Length)];
    Prepare(kind);
    // Most kills land while files are written; some anywhere in the run.
    var delay = kind.Window * rng.NextDouble() * (rng.Next(4) == 0 ? 1.0 : kind.Fresh ? 0.3 : 0.6);
    var pid = game.RunAndKill(kind, delay);
    if (pid == null)
    {
        endedBeforeKill++;
        continue;
    }
    kills[kind.Name] = kills.GetValueOrDefault(kind.Name) + 1;
    var found = StoredFilesCheck.Look(kind.DataDir, Device, kind.Fresh ? starters : seeded, saveMayBeMissing: kind.Fresh, pid.Value);
    lostCars += found.LostCars;
    broken += found.Broken.Count;
    leftover += found.Leftover.Count;
    leftByKills += found.LeftByThisKill.Count;
    if (found.LeftByThisKill.Any(f => !f.Contains(".write-check.", StringComparison.Ordinal)))
        midWrite[kind.Name] = midWrite.GetValueOrDefault(kind.Name) + 1;
    var n = kills.Values.Sum();
    if (found.LostCars > 0 || found.Broken.Count > 0 || found.Leftover.Count > 0)
    {
        problems.Add($"kill {n} ({kind.Name}, {delay.TotalMilliseconds:F0} ms): {found.LostCars} cars lost, " +
                     $"broken: {string.Join(" ", found.Broken)}, left over: {string.Join(" ", found.Leftover)}");
        // Start the next round from a good save, so one loss is counted once.
        if (!kind.Fresh) SeedSave(playDir);
        foreach (var f in found.Leftover) File.Delete(f);
    }
    if (n % 50 == 0) Console.WriteLine($"  {n} kills: {lostCars} cars lost, {broken} broken files, {leftover} temporary files left over");
}

// A last start in each directory, not killed: what the kills left must be gone after it.
foreach (var kind in kinds.DistinctBy(k => k.DataDir))
{
    game.RunToEnd(kind.DataDir, ["--scene", "1", "--frames", "5"]);
    var after = StoredFilesCheck.Look(kind.DataDir, Device, kind.Fresh ? starters : seeded, saveMayBeMissing: false, killedPid: -1);
    leftover += after.Leftover.Count;
    broken += after.Broken.Count;
    lostCars += after.LostCars;
    if (after.Leftover.Count > 0 || after.Broken.Count > 0 || after.LostCars > 0)
        problems.Add($"after the last start in {kind.DataDir}: {after.LostCars} cars lost, broken: {string.Join(" ", after.Broken)}, " +
                     $"left over: {string.Join(" ", after.Leftover)}");
}

foreach (var p in problems.Take(20)) Console.WriteLine("  " + p);
Console.WriteLine($"kills: {kills.Values.Sum()} ({string.Join(", ", kinds.Select(k => $"{k.Name} {kills.GetValueOrDefault(k.Name)}"))}); " +
                  $"runs that ended before their kill: {endedBeforeKill}");
Console.WriteLine($"kills that cut a write short: {string.Join(", ", kinds.Select(k => $"{k.Name} {midWrite.GetValueOrDefault(k.Name)}"))}");
Console.WriteLine($"lost cars: {lostCars}");
Console.WriteLine($"broken files: {broken}");
Console.WriteLine($"leftover temporary files: {leftover} (temporaries of the killed writes, removed by the next start: {leftByKills})");
if (!options.Keep) Directory.Delete(work, recursive: true);
return lostCars == 0 && broken == 0 && leftover == 0 ? 0 : 1;

void Prepare(Kind kind)
{
    if (kind.Fresh && Directory.Exists(kind.DataDir)) Directory.Delete(kind.DataDir, recursive: true);
}

void SeedSave(string dataDir)
{
    Directory.CreateDirectory(Path.Combine(dataDir, "occ"));
    File.WriteAllText(Path.Combine(dataDir, StoredFilesCheck.SavePath), $"{{\"id\":\"{Device}\",\"carros\":[{string.Join(",", seeded)}]}}");
}

namespace KillTest
{
    public sealed record Kind(string Name, string DataDir, string[] Arguments, string Trigger, bool Fresh)
    {
        /// <summary>How long a run lasts after its trigger line when nobody kills it.</summary>
        public TimeSpan Window { get; set; }
    }

    public sealed record Options(int Kills, int Seed, string? Work, string Game, bool Keep)
    {
        public static Options? Parse(string[] args)
        {
            int kills = 100, seed = 1;
            string? work = null;
            var game = Path.Combine(AppContext.BaseDirectory, "Game.dll");
            var keep = false;
            for (var i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : "";
                switch (args[i])
                {
                    case "--kills" when int.TryParse(Next(), CultureInfo.InvariantCulture, out var k) && k > 0: kills = k; break;
                    case "--seed" when int.TryParse(Next(), CultureInfo.InvariantCulture, out var s): seed = s; break;
                    case "--work": work = Path.GetFullPath(Next()); break;
                    case "--game": game = Path.GetFullPath(Next()); break;
                    case "--keep": keep = true; break;
                    default: return null;
                }
            }
            return new Options(kills, seed, work, game, keep);
        }
    }

    /// <summary>Runs the game headless as a child process and kills it with SIGKILL.</summary>
    public sealed class GameRun(string gameDll, string deviceId)
    {
        private Process Start(string dataDir, IEnumerable<string> extra, Action<string> onLine)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { gameDll, "--headless", "--data-dir", dataDir, "--device-id", deviceId }.Concat(extra))
                psi.ArgumentList.Add(a);
            var p = new Process { StartInfo = psi };
            p.OutputDataReceived += (_, e) => { if (e.Data != null) onLine(e.Data); };
            p.ErrorDataReceived += (_, _) => { };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return p;
        }

        public TimeSpan TimeToExit(Kind kind)
        {
            var clock = new Stopwatch();
            using var p = Start(kind.DataDir, kind.Arguments, line =>
            {
                if (!clock.IsRunning && line.StartsWith(kind.Trigger, StringComparison.Ordinal)) clock.Start();
            });
            p.WaitForExit();
            if (p.ExitCode != 0 || !clock.IsRunning) throw new InvalidOperationException($"The {kind.Name} run failed (status {p.ExitCode}).");
            return clock.Elapsed;
        }

        /// <summary>Kills the run the given time after its trigger line; the killed process id, or null when it ended first.</summary>
        public int? RunAndKill(Kind kind, TimeSpan delay)
        {
            using var triggered = new ManualResetEventSlim();
            using var p = Start(kind.DataDir, kind.Arguments, line =>
            {
                if (line.StartsWith(kind.Trigger, StringComparison.Ordinal)) triggered.Set();
            });
            var pid = p.Id;
            while (!triggered.Wait(50))
                if (p.HasExited) return null;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < delay) Thread.SpinWait(200);
            if (p.HasExited) return null;
            try { p.Kill(); }
            catch (InvalidOperationException) { return null; }
            p.WaitForExit();
            return pid;
        }

        public void RunToEnd(string dataDir, IEnumerable<string> extra)
        {
            using var p = Start(dataDir, extra, _ => { });
            p.WaitForExit();
        }
    }

    /// <summary>Input scripts that make the game write as often as it can.</summary>
    public static class Scripts
    {
        public const int Frames = 600;

        public static string Write(string path, IEnumerable<string> lines)
        {
            File.WriteAllLines(path, lines);
            return path;
        }

        /// <summary>The garage list opened and closed again and again: each opening rewrites the save.</summary>
        public static IEnumerable<string> Saves(int frames)
        {
            for (var f = 3; f + 2 < frames; f += 4)
            {
                yield return $"{f} click btn_Garagem";
                yield return $"{f + 2} click btn_FecharGaragem";
            }
        }

        /// <summary>Songs added through the file picker, each add rewriting the playlist, and now and then a clear.</summary>
        public static IEnumerable<string> Playlist(int frames)
        {
            yield return "2 click btn_Musica";
            var n = 0;
            for (var f = 4; f + 4 < frames; f += 5)
            {
                yield return $"{f} click btn_Adicionar";
                yield return $"{f + 1} click FileName";
                yield return $"{f + 2} type faixa{n}.wav";
                yield return $"{f + 3} click btn_Submit";
                if (++n % 20 == 0) yield return $"{f + 4} click btn_Limpar";
            }
        }
    }
}
