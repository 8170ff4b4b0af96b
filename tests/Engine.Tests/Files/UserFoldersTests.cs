/*
 * Checks which folder UserFolders.Music picks, using a throwaway home directory instead of the
 * machine's own. The constructor lays out the folders, each case may write a user-dirs.dirs file
 * and supplies its environment through a lookup function, and Dispose removes the tree.
 */
namespace Engine.Tests.Files;

public sealed class UserFoldersTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the Guid keeps a user-dirs.dirs written by one
    /// case out of the next.
    /// </summary>
    private readonly string _home = Path.Combine(Path.GetTempPath(), "user-folders", Guid.NewGuid().ToString("N"));

    public UserFoldersTests()
    {
        Directory.CreateDirectory(Path.Combine(_home, ".config"));
        Directory.CreateDirectory(Path.Combine(_home, ".cache"));
        Directory.CreateDirectory(Path.Combine(_home, "Música"));
        Directory.CreateDirectory(Path.Combine(_home, "Sons"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData(null, "XDG_MUSIC_DIR=\"$HOME/Música\"", "Música")]
    [InlineData("SONS", "XDG_MUSIC_DIR=\"$HOME/Música\"", "Sons")] // the environment wins
    [InlineData(null, "# comentário\nXDG_DOWNLOAD_DIR=\"$HOME/x\"\nXDG_MUSIC_DIR=\"$HOME/Sons\"", "Sons")]
    [InlineData(null, "XDG_MUSIC_DIR=\"$HOME/Apagada\"", "")] // named but missing: home
    [InlineData(null, "XDG_MUSIC_DIR=\"$HOME/\"", "")] // switched off: home
    [InlineData(null, null, "")] // no configuration at all: home, not a guess
    public void The_music_folder_is_the_configured_one_that_exists_else_home(string? fromEnvironment, string? userDirs, string expected)
    {
        if (userDirs != null) File.WriteAllText(Path.Combine(_home, ".config", "user-dirs.dirs"), userDirs);
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = _home,
            ["XDG_MUSIC_DIR"] = fromEnvironment == "SONS" ? Path.Combine(_home, "Sons") : null,
        };
        var music = UserFolders.Music(k => env.GetValueOrDefault(k));
        // An empty expected name means the home folder itself, so the fallback cases must return
        // _home exactly and not some subfolder.
        Assert.Equal(expected.Length == 0 ? _home : Path.Combine(_home, expected), music);
    }
}
