/*
 * Covers the FilePicker's main paths: listing and filtering, opening directories, double
 * selection, its buttons, and paths typed into either field. Each test builds a picker with Open
 * on a temporary tree, attaches listeners to its events and compares the submitted paths with the
 * expected ones. A submission or a cancel hides the picker, so tests that go on afterwards
 * activate its owner again. Dispose deletes the tree.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class FilePickerTests : IDisposable
{
    /// <summary>
    /// Each test case runs on a new instance, so each gets a tree of its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "picker-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The names are picked for the listing: "A.WAV" tests the filter's letter case, "notas.txt"
    /// has to be filtered out by "*.wav", and ".oculta" has to stay hidden.
    /// </summary>
    public FilePickerTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Musicas", "Rock"));
        Directory.CreateDirectory(Path.Combine(_root, "Fotos"));
        Directory.CreateDirectory(Path.Combine(_root, ".oculta"));
        File.WriteAllText(Path.Combine(_root, "b.wav"), "");
        File.WriteAllText(Path.Combine(_root, "A.WAV"), "");
        File.WriteAllText(Path.Combine(_root, "notas.txt"), "");
        File.WriteAllText(Path.Combine(_root, "Musicas", "canção.wav"), "");
    }

    public void Dispose()
    {
        // A delete that ends in an IOException is let go, so cleaning up does not turn a passing
        // test into a failing one.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private static string Sep => Path.DirectorySeparatorChar.ToString();

    /// <summary>
    /// Calling it without filters gives an empty list, which lets files of any kind through. No
    /// frame runs here, so a test that needs rows has to run one first.
    /// </summary>
    private FilePicker Open(UiEngine e, params string[] filters)
    {
        var canvas = UiBuild.Canvas();
        var obj = UiBuild.Rect(canvas.Owner, "FilePicker").Stretch(100f, 60f, 100f, 60f).Owner;
        obj.SetActive(false);
        var picker = obj.AddComponent(new FilePicker { StartDirectory = _root, Filters = filters.ToList() });
        obj.SetActive(true);
        return picker;
    }

    [Fact]
    public void Opening_lists_directories_then_matching_files()
    {
        using var e = new UiEngine();
        var picker = Open(e, "*.wav");
        Assert.Equal(_root + Sep, picker.CurrentDirectory);
        Assert.Equal(picker.CurrentDirectory, picker.AddressField!.Text);
        // Directories come first, then the files; "A.WAV" passes the "*.wav" filter because letter
        // case is ignored.
        Assert.Equal(["Fotos", "Musicas", "A.WAV", "b.wav"], picker.Entries.Select(x => x.Name));
        Assert.True(picker.Entries[0].IsDirectory);
        e.Frames();
        Assert.Equal(4, picker.ListContent!.Transform.ChildCount);

        // Changed filters show in the entries after the next Navigate. An empty list brings in
        // "notas.txt", but the dot directory stays out.
        picker.Filters.Clear();
        picker.Navigate(_root);
        Assert.Contains(picker.Entries, x => x.Name == "notas.txt");
        Assert.DoesNotContain(picker.Entries, x => x.Name == ".oculta");
    }

    [Fact]
    public void Rows_open_directories_and_choosing_a_file_twice_submits_it()
    {
        using var e = new UiEngine();
        var picker = Open(e, "*.wav");
        var submitted = new List<string>();
        picker.OnSubmit.AddListener(submitted.Add);
        e.Frames();
        // One click on a directory's row is enough to open it; only files need a second choice.
        picker.ListContent!.Owner.FindChild("Musicas")!.GetComponent<UiButton>()!.Click();
        e.Frames();
        Assert.Equal(Path.Combine(_root, "Musicas") + Sep, picker.AddressField!.Text);
        Assert.Equal(["Rock", "canção.wav"], picker.Entries.Select(x => x.Name));

        var song = picker.Entries[1];
        picker.Choose(song);
        Assert.Equal("canção.wav", picker.NameField!.Text);
        Assert.Empty(submitted);
        e.Frames(60); // too slow for a double selection
        // Sixty frames are about a second, so this choice starts a new pair instead of completing
        // the old one. The next choice follows without a frame between them and submits.
        picker.Choose(song);
        Assert.Empty(submitted);
        picker.Choose(song);
        Assert.Equal([Path.Combine(_root, "Musicas", "canção.wav")], submitted);
        Assert.False(picker.Owner.ActiveSelf);

        // Reopened where it was left.
        picker.Owner.SetActive(true);
        // Reopening keeps the last directory and does not go back to StartDirectory, which is
        // still the root.
        Assert.Equal(Path.Combine(_root, "Musicas") + Sep, picker.CurrentDirectory);
        Assert.True(picker.Up());
        Assert.Equal(_root + Sep, picker.CurrentDirectory);
    }

    [Fact]
    public void While_the_game_is_paused_choices_a_second_apart_are_no_double_selection()
    {
        using var e = new UiEngine();
        var picker = Open(e, "*.wav");
        var submitted = new List<string>();
        picker.OnSubmit.AddListener(submitted.Add);
        // Game time stands still meanwhile; the picker goes by real time.
        e.Runtime.Time.Pause(this);
        e.Frames();
        var song = picker.Entries.Single(x => x.Name == "b.wav");
        picker.Choose(song);
        e.Frames(60);
        picker.Choose(song);
        // Measured in paused game time the two choices would be zero seconds apart, and the file
        // would already have been submitted here.
        Assert.Empty(submitted);
        picker.Choose(song);
        Assert.Equal([Path.Combine(_root, "b.wav")], submitted);
    }

    [Fact]
    public void The_buttons_submit_or_cancel_and_the_address_field_navigates()
    {
        using var e = new UiEngine();
        var picker = Open(e);
        var submitted = new List<string>();
        var cancels = 0;
        picker.OnSubmit.AddListener(submitted.Add);
        picker.OnCancel.AddListener(() => cancels++);
        var submit = picker.Owner.FindChild("btn_Submit")!.GetComponent<UiButton>()!;
        submit.Click();
        Assert.Empty(submitted); // no file chosen yet
        Assert.True(picker.Owner.ActiveSelf);

        picker.AddressField!.Focus();
        // The whole address is replaced without a change event; Enter is what makes the picker go
        // there.
        picker.AddressField.SetTextSilently(Path.Combine(_root, "Fotos"));
        e.Tap(Key.Enter);
        Assert.Equal(Path.Combine(_root, "Fotos") + Sep, picker.CurrentDirectory);
        picker.AddressField.Focus();
        picker.AddressField.SetTextSilently(Path.Combine(_root, "nada"));
        e.Tap(Key.Enter);
        // "nada" does not exist, so Enter changes nothing and the address returns to the directory
        // still listed.
        Assert.Equal(Path.Combine(_root, "Fotos") + Sep, picker.AddressField.Text);

        // No such file was ever created in Fotos: a name is submitted without having to exist.
        picker.NameField!.SetTextSilently("foto.png");
        submit.Click();
        Assert.Equal([Path.Combine(_root, "Fotos", "foto.png")], submitted);

        picker.Owner.SetActive(true);
        picker.Owner.FindChild("btn_Cancel")!.GetComponent<UiButton>()!.Click();
        Assert.Equal(1, cancels);
        // Cancelling adds no submission; the single entry is still the one from before.
        Assert.Single(submitted);
        Assert.False(picker.Owner.ActiveSelf);
    }

    // {r} is the picker's start directory; '/' stands for the directory separator.
    [Theory]
    [InlineData("", "Musicas/canção.wav", "{r}/Musicas/canção.wav", "{r}/Musicas/", "canção.wav")]
    [InlineData("", "{r}/Musicas/canção.wav", "{r}/Musicas/canção.wav", "{r}/Musicas/", "canção.wav")]
    [InlineData("{r}/Musicas", "canção.wav", "{r}/Musicas/canção.wav", "{r}/Musicas/", "canção.wav")]
    [InlineData("{r}/Musicas/canção.wav", "", "{r}/Musicas/canção.wav", "{r}/Musicas/", "canção.wav")]
    [InlineData("", "Musicas/Rock", null, "{r}/Musicas/Rock/", "")]
    [InlineData("{r}/Nada", "b.wav", null, "{r}/", "b.wav")]
    public void A_typed_path_is_taken_with_the_address_showing_its_directory_and_the_name_its_bare_name(
        string address, string name, string? submits, string addressAfter, string nameAfter)
    {
        // Fills in the root before swapping the slashes, so the expected strings use the
        // platform's separator throughout.
        string P(string t) => t.Replace("{r}", _root).Replace("/", Sep);
        using var e = new UiEngine();
        var picker = Open(e, "*.wav");
        var submitted = new List<string>();
        picker.OnSubmit.AddListener(submitted.Add);
        // An empty address in a case means the field is left as Open showed it, at the root.
        if (address.Length > 0) picker.AddressField!.Text = P(address);
        picker.NameField!.Text = P(name);

        // One call settles both fields. A full path in the address with an empty name submits that
        // file, "Musicas/Rock" as a name only opens the directory, and the missing "{r}/Nada" puts
        // the root back while the name "b.wav" is kept.
        picker.Submit();

        Assert.Equal(submits == null ? [] : new[] { P(submits) }, submitted);
        Assert.Equal(P(addressAfter), picker.AddressField!.Text);
        Assert.Equal(P(nameAfter), picker.NameField.Text);
        // The picker stays visible exactly in the cases that submit nothing.
        Assert.Equal(submits == null, picker.Owner.ActiveSelf);
    }
}
