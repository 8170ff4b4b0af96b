/*
 * Starts Game.dll from the test's base directory through the dotnet host and returns its exit code
 * with all it wrote to both streams. Run builds the command line, waits up to the timeout and
 * packs a Result; ScriptProblems then filters such output, and TempDir gives a test a new folder
 * to pass as data or working directory.
 */
using System.Diagnostics;
using Engine.Tests.Support;

namespace Game.Tests.Support;

/// <summary>Runs the game executable as a child process, windowed under Xvfb when there is no display.</summary>
public static class GameProcess
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Game.dll");

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(IEnumerable<string> args, bool windowed, IDictionary<string, string?>? env = null,
        int timeoutSeconds = 120, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Screenshots a script asks for land in the working directory.
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        // A run with windowed false gets no Xvfb even where no display exists, which the tests of
        // the refusal to start rely on.
        if (windowed && !WindowedRunner.HasDisplay)
        {
            psi.FileName = WindowedRunner.FindOnPath("xvfb-run")!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits this process's environment, so a null value is how a test takes a
        // variable away.
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs; a full pipe would block its writes and turn
        // a chatty run into a timeout.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Under xvfb-run the game is a grandchild, so the whole tree has to go.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game ran longer than {timeoutSeconds} s.\n{output.Result}");
        }
        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>What a scripted run reported as wrong: failed checks, bad script lines and exceptions, one a line.</summary>
    public static string[] ScriptProblems(string output) => output.Split('\n')
        .Where(l => l.StartsWith("expect failed", StringComparison.Ordinal) || l.StartsWith("script line", StringComparison.Ordinal) ||
                    l.Contains("Exception", StringComparison.Ordinal))
        .Select(l => l.TrimEnd('\r')).ToArray();

    public static string TempDir(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "game-tests", name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
