/*
 * Tests DirectoryBrowser, the model behind a file dialog: listing, sorting, filtering, navigation,
 * error states, selection and submitting. Tests lay out real files under a temporary root with Dir
 * and Touch, then make a browser with Browser. The listing is filled by Refresh, Open or Navigate,
 * and the results are read from its entries, error and events. Time comes from the _now field, so
 * the double selection can be tested without waiting; unreadable directories are simulated through
 * Source, and once made for real.
 */
namespace Engine.Tests.Files;

public sealed class DirectoryBrowserTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "engine-browser-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The browser gets a delegate that reads this field, so raising it moves the clock of a
    /// browser already built.
    /// </summary>
    private double _now = 100;

    public DirectoryBrowserTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // Covers IOException alone; a directory without permissions would throw another type, so a
        // test that locks one must unlock it itself.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private string Dir(params string[] parts)
    {
        // Creates the missing levels in between as well, so Dir("a", "b") makes both and returns
        // the path of b.
        var d = Path.Combine([_root, .. parts]);
        Directory.CreateDirectory(d);
        return d;
    }

    private void Touch(string dir, params string[] names)
    {
        foreach (var n in names) File.WriteAllText(Path.Combine(dir, n), "x");
    }

    /// <summary>
    /// Without a directory it starts at the temporary root. Nothing is listed until the caller
    /// refreshes, opens or navigates.
    /// </summary>
    private DirectoryBrowser Browser(string? dir = null, string filter = "") =>
        new(dir ?? _root, () => _now) { Filter = filter };

    private static string[] Names(DirectoryBrowser b) => b.Entries.Select(e => e.Name).ToArray();

    [Fact]
    public void Directories_come_first_then_files_in_a_natural_accent_blind_order()
    {
        Dir("zeta");
        Dir("Álbuns");
        Touch(_root, "zebra.wav", "Água.wav", "agenda.WAV", "faixa 10.wav", "faixa 2.wav", "Ébano.wav", "eco.wav",
            "日本.wav", "b.wav", "B.wav");
        var b = Browser();
        b.Refresh();
        // Digits compare as numbers, so faixa 2 precedes faixa 10, and accents are ignored at
        // first, so Água falls among the names in A and Ébano before eco.
        Assert.Equal(
            ["Álbuns", "zeta", "agenda.WAV", "Água.wav", "B.wav", "b.wav", "Ébano.wav", "eco.wav", "faixa 2.wav",
             "faixa 10.wav", "zebra.wav", "日本.wav"],
            Names(b));
        Assert.True(b.Entries.Take(2).All(e => e.IsDirectory));
        // Index 3 counts the directories too: two of them, then agenda.WAV, then this file.
        Assert.Equal(Path.Combine(_root, "Água.wav"), b[3].FullPath);
    }

    [Theory]
    [InlineData("*.wav", new[] { "a.wav", "C.WAV" })]
    [InlineData("*.wav;*.ogg", new[] { "a.wav", "b.ogg", "C.WAV" })]
    [InlineData(" *.OGG , *.mp? ", new[] { "b.ogg", "d.mp3" })]
    [InlineData("", new[] { "a.wav", "b.ogg", "C.WAV", "d.mp3", "notes.txt" })]
    [InlineData("*.*", new[] { "a.wav", "b.ogg", "C.WAV", "d.mp3", "notes.txt" })]
    public void The_filter_picks_files_but_never_hides_directories(string filter, string[] files)
    {
        // Named like a text file so that the audio patterns do not match it; it must be listed all
        // the same.
        Dir("sub.txt");
        Touch(_root, "a.wav", "b.ogg", "C.WAV", "d.mp3", "notes.txt");
        var b = Browser(filter: filter);
        b.Refresh();
        // The rows show that patterns are split at semicolons or commas, trimmed and matched
        // without regard to case, and that both an empty filter and *.* let all files through.
        Assert.Equal(["sub.txt", .. files], Names(b));
    }

    [Fact]
    public void Hidden_names_show_only_when_asked()
    {
        Dir(".config");
        Touch(_root, ".hidden.wav", "shown.wav");
        var b = Browser();
        b.Refresh();
        Assert.Equal(["shown.wav"], Names(b));
        // No Refresh follows: setting the property has to renew the listing by itself.
        b.ShowHidden = true;
        Assert.Equal([".config", ".hidden.wav", "shown.wav"], Names(b));
    }

    [Fact]
    public void The_address_always_ends_with_the_separator_and_navigation_follows_it()
    {
        var music = Dir("Música", "Rock & Roll #1");
        var sep = Path.DirectorySeparatorChar;
        var b = Browser(_root);
        Assert.Equal(_root + sep, b.CurrentDirectory);

        // A relative name is resolved against the current directory.
        Assert.True(b.Navigate("Música"));
        Assert.Equal(Path.Combine(_root, "Música") + sep, b.CurrentDirectory);
        // Selecting a directory enters it at once, unlike a file, which needs a second selection.
        b.Select(b.Entries.ToList().FindIndex(e => e.Name == "Rock & Roll #1"));
        Assert.Equal(music + sep, b.CurrentDirectory);

        Assert.True(b.GoUp());
        Assert.True(b.GoUp());
        Assert.Equal(_root + sep, b.CurrentDirectory);

        // The file system root already ends with a separator and must not get a second one; it has
        // no parent, so going up is refused.
        Assert.True(b.Navigate(Path.GetPathRoot(_root)!));
        Assert.Equal(Path.GetPathRoot(_root), b.CurrentDirectory);
        Assert.False(b.CanGoUp);
        Assert.False(b.GoUp());
    }

    [Fact]
    public void Navigating_to_a_file_shows_its_directory_with_the_file_named()
    {
        var d = Dir("discos");
        Touch(d, "lado a.wav");
        var b = Browser();
        Assert.True(b.Navigate(Path.Combine(d, "lado a.wav")));
        Assert.Equal(d + Path.DirectorySeparatorChar, b.CurrentDirectory);
        Assert.Equal("lado a.wav", b.FileName);
        // The file is also selected in the listing, where it is the sole entry.
        Assert.Equal(0, b.SelectedIndex);
    }

    [Fact]
    public void A_missing_directory_is_an_error_state_with_an_empty_listing()
    {
        Touch(_root, "a.wav");
        var b = Browser();
        b.Refresh();
        // Confirms one entry first, so the empty listing further down shows that old entries are
        // dropped on an error.
        Assert.Single(b.Entries);
        Assert.False(b.Navigate(Path.Combine(_root, "não há")));
        Assert.Equal(BrowseError.NotFound, b.Error);
        Assert.Empty(b.Entries);
        Assert.NotEmpty(b.ErrorDetail);
        // Going back up clears the error.
        Assert.True(b.GoUp());
        Assert.False(b.HasError);
    }

    [Theory]
    [InlineData("access", BrowseError.AccessDenied)]
    [InlineData("io", BrowseError.Unreadable)]
    [InlineData("gone", BrowseError.NotFound)]
    public void Unreadable_directories_become_error_states(string failure, BrowseError expected)
    {
        var b = Browser();
        // DirectoryNotFoundException derives from IOException, so the "gone" row passes only if
        // the more specific type is told apart from a general read failure.
        b.Source = _ => failure switch
        {
            "access" => throw new UnauthorizedAccessException("Permission denied"),
            "io" => throw new IOException("Input/output error"),
            _ => throw new DirectoryNotFoundException("gone"),
        };
        var changes = 0;
        b.Changed += () => changes++;
        b.Refresh();
        Assert.Equal(expected, b.Error);
        Assert.Equal(0, b.Count);
        // A failed refresh still announces itself, and does so once.
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Real_permission_denied_is_an_error_state_too()
    {
        // Unix file modes cannot be set on Windows, so the test ends there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var locked = Dir("trancada");
        Touch(locked, "x.wav");
        File.SetUnixFileMode(locked, UnixFileMode.None);
        try
        {
            bool readable;
            // Finds out by trying whether the mode really shuts this user out, and the browser is
            // then held to the same answer.
            try { readable = Directory.EnumerateFileSystemEntries(locked).Any(); }
            catch (UnauthorizedAccessException) { readable = false; }
            var b = Browser();
            var ok = b.Navigate(locked);
            // As root the directory stays readable; then it must simply list.
            Assert.Equal(readable, ok);
            Assert.Equal(readable ? BrowseError.None : BrowseError.AccessDenied, b.Error);
        }
        finally
        {
            // Permissions come back even after a failed assertion, since Dispose could not delete
            // the directory otherwise.
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void Selecting_a_file_twice_quickly_submits_its_full_path()
    {
        var d = Dir("ção");
        Touch(d, "um.wav", "dois.wav");
        var b = Browser(d);
        b.Open();
        var submitted = new List<string>();
        b.Submitted += submitted.Add;
        Assert.True(b.IsOpen);

        // Index 1 is um.wav because dois.wav sorts before it.
        b.Select(1);
        Assert.Equal("um.wav", b.FileName);
        _now += 0.8; // too slow: a fresh selection
        b.Select(1);
        Assert.Empty(submitted);
        _now += 0.3;
        b.Select(0); // another file in between
        _now += 0.1;
        // Just 0.4 after the previous selection of this file, but the other one in between has
        // broken the pair.
        b.Select(1);
        Assert.Empty(submitted);
        _now += 0.4;
        // The same 0.4 with nothing in between submits, while 0.8 was too long, so the limit lies
        // between the two.
        b.Select(1);
        Assert.Equal([Path.Combine(d, "um.wav")], submitted);
        Assert.False(b.IsOpen);
    }

    [Fact]
    public void Submit_needs_a_name_and_cancel_closes_without_one()
    {
        var b = Browser();
        b.Open();
        var submitted = new List<string>();
        var cancelled = 0;
        b.Submitted += submitted.Add;
        b.Cancelled += () => cancelled++;
        // With no file name, Submit returns false, raises no event and leaves the browser open.
        Assert.False(b.Submit());
        Assert.True(b.IsOpen);

        b.FileName = "digitado.wav";
        Assert.True(b.Submit());
        // The typed file does not exist: the name is appended to the current directory without a
        // check.
        Assert.Equal([b.CurrentDirectory + "digitado.wav"], submitted);

        b.Open();
        b.Cancel();
        // The submitted count is still 1, from before, so cancelling raised its own event alone.
        Assert.Equal((1, false, 1), (cancelled, b.IsOpen, submitted.Count));
    }

    [Fact]
    public void Open_goes_to_the_default_or_the_last_directory()
    {
        var start = Dir("início");
        var other = Dir("outra");
        var b = Browser(start);
        b.Open();
        b.Navigate(other);
        b.Cancel();
        b.Open();
        // By default Open returns to the starting directory, although the browser was last in the
        // other one.
        Assert.Equal(start + Path.DirectorySeparatorChar, b.CurrentDirectory);
        b.RememberLastDirectory = true;
        b.Navigate(other);
        b.Cancel();
        b.Open();
        Assert.Equal(other + Path.DirectorySeparatorChar, b.CurrentDirectory);
    }

    [Fact]
    public void Long_listings_page_by_index()
    {
        var d = Dir("muitos");
        // Natural order makes a file's number equal to its index, which the checks below depend
        // on.
        for (var i = 0; i < 3000; i++) File.WriteAllBytes(Path.Combine(d, $"faixa {i}.wav"), []);
        var b = Browser(d, "*.wav");
        b.Refresh();
        Assert.Equal(3000, b.Count);
        // Asks for 50 entries where 10 remain: the page is cut short at the end, and one starting
        // past the end is empty.
        var page = b.Page(2990, 50);
        Assert.Equal(10, page.Length);
        Assert.Equal("faixa 2990.wav", page[0].Name);
        Assert.Equal("faixa 2999.wav", page[9].Name);
        Assert.Equal(0, b.Page(5000, 10).Length);
        Assert.Equal("faixa 1500.wav", b[1500].Name);
    }
}
