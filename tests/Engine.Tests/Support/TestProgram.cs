using System.Reflection;

namespace Engine.Tests.Support;

/// <summary>Marks a static method <c>int M(string outputDir)</c> that a windowed test runs in a child process.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowedScenarioAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>
/// Entry point of the test assembly when started as a program: "--windowed NAME OUTDIR" runs one
/// windowed scenario, so a native crash in the window code only ends that child process.
/// </summary>
public static class TestProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "--windowed") return RunScenario(args[1], args[2]);
        Console.Error.WriteLine("Engine.Tests is a test assembly: run it with 'dotnet test', or '--windowed NAME OUTDIR'.");
        return 2;
    }

    private static int RunScenario(string name, string outputDir)
    {
        var method = typeof(TestProgram).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .FirstOrDefault(m => m.GetCustomAttribute<WindowedScenarioAttribute>()?.Name == name);
        if (method == null)
        {
            Console.Error.WriteLine($"No windowed scenario named '{name}'.");
            return 3;
        }
        Directory.CreateDirectory(outputDir);
        try { return (int)method.Invoke(null, [outputDir])!; }
        catch (TargetInvocationException e)
        {
            Console.Error.WriteLine(e.InnerException);
            return 1;
        }
    }

    /// <summary>Scenarios report what tests check as "RESULT key=value" lines.</summary>
    public static void Report(string key, object value) =>
        Console.WriteLine(FormattableString.Invariant($"RESULT {key}={value}"));
}
