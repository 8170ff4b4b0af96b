/*
 * Runs windowed test scenarios in a child process and decides whether a machine can run them at
 * all. The attributes ask CanRun when they are constructed and set a skip reason if neither a
 * display nor xvfb-run is found. For a test that does run, Run starts this same test assembly as a
 * program, collects its output and turns its RESULT lines into a WindowedResult, whose accessors
 * parse values on request.
 */
using System.Diagnostics;
using System.Globalization;

namespace Engine.Tests.Support;

/// <summary>
/// A fact that needs a real window. It runs when a display exists, or when Xvfb can make one (the
/// scenario then runs under xvfb-run); otherwise it is skipped with the reason.
/// </summary>
public sealed class WindowedFactAttribute : FactAttribute
{
    public WindowedFactAttribute()
    {
        if (!WindowedRunner.CanRun(out var reason)) Skip = reason;
    }
}

/// <summary>A theory that needs a real window, run or skipped as <see cref="WindowedFactAttribute"/>.</summary>
public sealed class WindowedTheoryAttribute : TheoryAttribute
{
    public WindowedTheoryAttribute()
    {
        if (!WindowedRunner.CanRun(out var reason)) Skip = reason;
    }
}

public sealed record WindowedResult(int ExitCode, string Output, string Errors, IReadOnlyDictionary<string, string> Values)
{
    public string this[string key] =>
        Values.TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"Scenario reported no '{key}'.\n{Output}\n{Errors}");

    public float Float(string key) => float.Parse(this[key], CultureInfo.InvariantCulture);
    public int Int(string key) => int.Parse(this[key], CultureInfo.InvariantCulture);
}

/// <summary>Starts a windowed scenario (see <see cref="WindowedScenarioAttribute"/>) in a child process.</summary>
public static class WindowedRunner
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool CanRun(out string reason)
    {
        reason = "";
        if (HasDisplay) return true;
        if (FindOnPath("xvfb-run") != null) return true;
        reason = "skipped: Xvfb not installed (no DISPLAY and no xvfb-run on PATH)";
        return false;
    }

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    /// <summary>Runs a scenario and fails the test, with its output, unless it exited cleanly.</summary>
    public static WindowedResult RunToSuccess(string scenario, string outputDir)
    {
        var r = Run(scenario, outputDir);
        Assert.True(r.ExitCode == 0, $"scenario {scenario} exited with {r.ExitCode}\n{r.Output}\n{r.Errors}");
        return r;
    }

    public static WindowedResult Run(string scenario, string outputDir, int timeoutSeconds = 90)
    {
        var dll = typeof(TestProgram).Assembly.Location;
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (HasDisplay) psi.FileName = "dotnet";
        else
        {
            psi.FileName = FindOnPath("xvfb-run")!;
            // The -a option lets xvfb-run pick a free server number, so runs side by side do not
            // collide. The screen settings are one argument, spaces included, because xvfb-run
            // hands them on to the server.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        foreach (var a in new[] { dll, "--windowed", scenario, outputDir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start the scenario process.");
        // Both streams are read while the child runs; if one were left, a full pipe would block
        // the child until the time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Under xvfb-run the scenario is a descendant of the started process, so the whole
            // tree has to go; a survivor could hold the pipes open and keep the reads below from
            // ending.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"Windowed scenario '{scenario}' ran longer than {timeoutSeconds} s.\n{stdout.Result}\n{stderr.Result}");
        }
        var values = new Dictionary<string, string>();
        foreach (var line in stdout.Result.Split('\n'))
        {
            var l = line.Trim();
            if (!l.StartsWith("RESULT ", StringComparison.Ordinal)) continue;
            var eq = l.IndexOf('=');
            // "RESULT " is 7 characters, so an '=' at index 7 means an empty key and the line is
            // dropped. The first '=' splits: "RESULT a=b=c" stores "b=c" under "a". A repeated key
            // keeps its last value.
            if (eq > 7) values[l[7..eq]] = l[(eq + 1)..];
        }
        return new WindowedResult(p.ExitCode, stdout.Result, stderr.Result, values);
    }
}
