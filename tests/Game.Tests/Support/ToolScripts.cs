/*
 * Looks for tools/scripts/name in the test's base directory, then in one parent after another up
 * to the root; the nearest match wins, and none at all throws.
 */
namespace Game.Tests.Support;

/// <summary>The replayable scripts under tools/scripts, found above the test's folder.</summary>
public static class ToolScripts
{
    public static string Path(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = System.IO.Path.Combine(dir.FullName, "tools", "scripts", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"tools/scripts/{name} not found above the test's folder.");
    }
}
