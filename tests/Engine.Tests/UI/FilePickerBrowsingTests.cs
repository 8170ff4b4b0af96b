/*
 * Drives a FilePicker through its text fields, list and scroll bar, against a real directory tree
 * made for each test. Open builds the picker on a canvas of the given UiEngine; the tests then
 * type, tap keys or call the picker directly, and read back its address, name, status and row
 * colours. Rows and layout follow frames, so a test runs some before it looks at rows that have
 * just changed. Dispose removes the tree.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>The picker as a person uses it: typing into its fields, reading what it shows.</summary>
public sealed class FilePickerBrowsingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives every case its own tree and
    /// none sees files left by another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "picker-browse", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The picker shows directories with a trailing separator, so expected values are built by
    /// adding this one.
    /// </summary>
    private static string Sep => Path.DirectorySeparatorChar.ToString();

    /// <summary>
    /// Musicas holds a folder and a song, which makes the song entry 1 there; Vazia stays empty for
    /// the test of the empty message.
    /// </summary>
    public FilePickerBrowsingTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Musicas", "Rock"));
        Directory.CreateDirectory(Path.Combine(_root, "Vazia"));
        File.WriteAllText(Path.Combine(_root, "tone.flac"), "");
        File.WriteAllText(Path.Combine(_root, "outra.flac"), "");
        File.WriteAllText(Path.Combine(_root, "Musicas", "canção.flac"), "");
    }

    public void Dispose()
    {
        // An IOException while deleting leaves the tree behind without failing the test; other
        // exceptions still surface.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The object is inactive while the picker is added, so it becomes active with its start
    /// directory and filters already set. The two frames let the list build its rows before Row
    /// looks for them.
    /// </summary>
    private FilePicker Open(UiEngine e, string? start = null)
    {
        var canvas = UiBuild.Canvas();
        var obj = UiBuild.Rect(canvas.Owner, "FilePicker").Stretch(100f, 60f, 100f, 60f).Owner;
        obj.SetActive(false);
        var picker = obj.AddComponent(new FilePicker { StartDirectory = start ?? _root, Filters = ["*.flac"] });
        obj.SetActive(true);
        e.Frames(2);
        return picker;
    }

    /// <summary>
    /// Rows carry the name of their entry. A row that is not there gives null, which fails at the
    /// caller's first use of it.
    /// </summary>
    private static SceneObject Row(FilePicker p, string name) => p.ListContent!.Owner.FindChild(name)!;

    [Fact]
    public void An_address_typed_but_not_confirmed_is_never_pasted_before_the_file_name()
    {
        using var e = new UiEngine();
        var picker = Open(e);
        var submitted = new List<(string Path, string Address)>();
        // The address is recorded at the moment of submission, which shows that it had already
        // been put back by then.
        picker.OnSubmit.AddListener(p => submitted.Add((p, picker.AddressField!.Text)));
        picker.AddressField!.Focus();
        // Typing adds to the end of the address already shown, so the field now names a directory
        // that does not exist.
        e.Type("xyz");
        Assert.Equal(_root + Sep + "xyz", picker.AddressField.Text);

        // Picking a file while the edit is still open: there is no such directory, so nothing is submitted, the
        // address shows the directory listed again and the list says why.
        picker.Choose(picker.Entries.Single(x => x.Name == "tone.flac"));
        // The first Submit is spent on the pending address: it fails, the address is restored and
        // the chosen name stays. With no edit pending, the second one submits that name.
        picker.Submit();
        Assert.Empty(submitted);
        Assert.Equal(_root + Sep, picker.AddressField.Text);
        Assert.Equal("tone.flac", picker.NameField!.Text);
        Assert.True(picker.StatusText!.Owner.ActiveSelf);
        picker.Submit();
        Assert.Equal([(Path.Combine(_root, "tone.flac"), _root + Sep)], submitted);

        // Leaving the field without Enter puts the address back too.
        picker.Owner.SetActive(true);
        picker.AddressField.Focus();
        e.Type("abc");
        picker.AddressField.Unfocus();
        Assert.Equal(_root + Sep, picker.AddressField.Text);
    }

    /// <summary>
    /// A relative path is resolved against the directory shown: "Musicas/canção.flac" opens
    /// Musicas, leaves only "canção.flac" in the name field and submits the full path. A directory
    /// is opened and the name is emptied, with nothing submitted.
    /// </summary>
    [Theory]
    [InlineData("Musicas/canção.flac", "Musicas", "canção.flac", true)]
    [InlineData("ABS", "Musicas", "canção.flac", true)]
    [InlineData("Musicas", "Musicas", "", false)]
    [InlineData("~/", "HOME", "", false)]
    public void The_name_field_takes_a_typed_path_and_a_directory_only_opens(string typed, string directory, string name, bool submits)
    {
        using var e = new UiEngine();
        var picker = Open(e);
        var submitted = new List<string>();
        picker.OnSubmit.AddListener(submitted.Add);
        // The root is only known at run time and cannot stand in an attribute, so the "ABS" case
        // is turned into a full path here.
        if (typed == "ABS") typed = Path.Combine(_root, "Musicas", "canção.flac");
        picker.NameField!.Focus();
        e.Type(typed);
        e.Tap(Key.Enter);
        var expectedDir = directory == "HOME" ? UserFolders.Home() : Path.Combine(_root, directory);
        // Trimming first and then adding one separator gives exactly one at the end, also when the
        // home directory already comes with its own.
        Assert.Equal(Path.TrimEndingDirectorySeparator(Path.GetFullPath(expectedDir)) + Sep, picker.CurrentDirectory);
        Assert.Equal(picker.CurrentDirectory, picker.AddressField!.Text);
        Assert.Equal(name, picker.NameField.Text);
        Assert.Equal(submits ? [Path.Combine(_root, directory, name)] : [], submitted);
    }

    [Fact]
    public void A_file_path_typed_into_the_address_opens_its_directory_with_the_file_selected_and_highlighted()
    {
        using var e = new UiEngine();
        var picker = Open(e);
        picker.AddressField!.Focus();
        // The field still holds the current directory and typing appends, so it is emptied first;
        // otherwise the full path would follow the root.
        picker.AddressField.SetTextSilently("");
        e.Type(Path.Combine(_root, "Musicas", "canção.flac"));
        e.Tap(Key.Enter);
        e.Frames(2);
        Assert.Equal(Path.Combine(_root, "Musicas") + Sep, picker.CurrentDirectory);
        Assert.Equal("canção.flac", picker.NameField!.Text);
        // Directories are listed before files, so Rock is entry 0 and the song entry 1.
        Assert.Equal(1, picker.SelectedIndex);
        Assert.Equal(picker.SelectedColor, Row(picker, "canção.flac").GetComponent<UiImage>()!.Color);
        Assert.NotEqual(picker.SelectedColor, Row(picker, "Rock").GetComponent<UiImage>()!.Color);
    }

    [Fact]
    public void Choosing_highlights_one_row_and_reopening_or_moving_on_clears_the_name()
    {
        using var e = new UiEngine();
        var picker = Open(e);
        Assert.Equal("File name", picker.Owner.FindChild("txt_Nome")!.GetComponent<UiText>()!.Text);
        picker.Choose(picker.Entries.Single(x => x.Name == "outra.flac"));
        Assert.Equal(picker.SelectedColor, Row(picker, "outra.flac").GetComponent<UiImage>()!.Color);
        picker.Choose(picker.Entries.Single(x => x.Name == "tone.flac"));
        e.Frames(1);
        Assert.Equal(picker.SelectedColor, Row(picker, "tone.flac").GetComponent<UiImage>()!.Color);
        // The earlier choice goes back to the plain file colour, so a highlight cannot linger on
        // two rows.
        Assert.Equal(picker.FileColor, Row(picker, "outra.flac").GetComponent<UiImage>()!.Color);

        picker.Cancel();
        picker.Owner.SetActive(true);
        Assert.Equal("", picker.NameField!.Text);
        Assert.Equal(-1, picker.SelectedIndex);
        // The name is set without choosing an entry, which shows that moving to another directory
        // empties typed names too.
        picker.NameField.SetTextSilently("tone.flac");
        picker.Navigate(Path.Combine(_root, "Musicas"));
        Assert.Equal("", picker.NameField.Text);
    }

    [Fact]
    public void A_folder_that_cannot_be_opened_or_holds_nothing_says_so_in_the_list()
    {
        using var e = new UiEngine();
        var picker = Open(e);
        var status = picker.StatusText!;
        Assert.False(status.Owner.ActiveSelf);

        // A failed Navigate returns false and keeps the directory shown before; the reason goes to
        // the status text in the list and to the log.
        Assert.False(picker.Navigate(Path.Combine(_root, "nada")));
        Assert.Equal(_root + Sep, picker.CurrentDirectory);
        Assert.True(status.Owner.ActiveSelf);
        Assert.StartsWith("Cannot open " + Path.Combine(_root, "nada"), status.Text);
        Assert.Equal(status.Text, picker.Status);
        Assert.Contains(e.LogLines, l => l.Contains("cannot open") && l.Contains("nada"));

        // An empty directory opens normally, hence true, yet the same status text is shown, this
        // time with EmptyText.
        Assert.True(picker.Navigate(Path.Combine(_root, "Vazia")));
        Assert.Equal(picker.EmptyText, status.Text);
        Assert.True(status.Owner.ActiveSelf);
        picker.Up();
        Assert.False(status.Owner.ActiveSelf);
    }

    [Fact]
    public void A_long_folder_has_a_scroll_bar_whose_thumb_scrolls_the_list()
    {
        var big = Path.Combine(_root, "Muitas");
        Directory.CreateDirectory(big);
        // Zero padding makes name order equal number order, so entry 299 is the last file.
        for (var i = 0; i < 300; i++) File.WriteAllText(Path.Combine(big, $"faixa {i:000}.flac"), "");
        using var e = new UiEngine();
        var picker = Open(e, big);
        var list = picker.ListContent!.Owner.GetComponentInParent<ScrollList>()!;
        var bar = list.Owner.FindChild("ScrollBar")!.GetComponent<ScrollBar>()!;
        e.Frames(2);
        Assert.Equal(300, list.ItemCount);
        // Only a part of the list has rows at any time: at most 40 of the 300 entries here,
        // however long the folder is.
        Assert.InRange(list.BuiltRowCount, 1, 40);
        Assert.True(bar.IsScrollable);
        Assert.True(bar.Thumb!.Owner.ActiveSelf);
        Assert.InRange(bar.ThumbShare, 0.01f, 0.2f);

        // Pressing near the bottom of the track brings the end of the list into view.
        var track = bar.GetComponent<UiRect>()!.ScreenBox;
        // Two units above the lower edge is still inside the track, so the press lands on the bar
        // near its very end.
        e.ClickAt(new Vector2(track.X + track.Width / 2, track.Max.Y - 2f));
        e.Frames(2);
        Assert.True(list.ScrollFraction > 0.95f);
        Assert.NotNull(list.BuiltRow(299));

        // The root has only five entries, which fit the view, so there is nothing to scroll and
        // the thumb is hidden.
        picker.Navigate(_root);
        e.Frames(2);
        Assert.False(bar.IsScrollable);
        Assert.False(bar.Thumb.Owner.ActiveSelf);
    }
}
