namespace Engine;

/// <summary>The user's own folders as the desktop names them (the XDG user directories), for where pickers start.</summary>
public static class UserFolders
{
    /// <summary>The home folder; the temporary folder on a machine without one.</summary>
    public static string Home(Func<string, string?>? environment = null)
    {
        var home = (environment ?? Environment.GetEnvironmentVariable)("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }

    /// <summary>
    /// The music folder: XDG_MUSIC_DIR from the environment, else from user-dirs.dirs in the configuration folder,
    /// when it names a folder that exists; otherwise the home folder.
    /// </summary>
    public static string Music(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var home = Home(environment);
        foreach (var candidate in new[] { environment("XDG_MUSIC_DIR"), FromUserDirs(environment, home, "XDG_MUSIC_DIR") })
        {
            if (string.IsNullOrWhiteSpace(candidate)) continue;
            var path = Expand(candidate.Trim(), home);
            if (Path.IsPathRooted(path) && Directory.Exists(path) && !SameFolder(path, home)) return path;
        }
        return home;
    }

    // A line such as XDG_MUSIC_DIR="$HOME/Música" in $XDG_CONFIG_HOME/user-dirs.dirs (or ~/.config).
    private static string? FromUserDirs(Func<string, string?> environment, string home, string key)
    {
        var config = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config)) config = Path.Combine(home, ".config");
        try
        {
            var file = Path.Combine(config, "user-dirs.dirs");
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (line.StartsWith('#') || !line.StartsWith(key + "=", StringComparison.Ordinal)) continue;
                return line[(key.Length + 1)..].Trim().Trim('"');
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    private static string Expand(string path, string home)
    {
        if (path.StartsWith("$HOME", StringComparison.Ordinal)) return home + path[5..];
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal)) return home + path[1..];
        return path;
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            StringComparison.Ordinal);
}
