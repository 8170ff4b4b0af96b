/*
 * Drives the music panel, its file picker and the player through MusicScene, which gives each test
 * a scene and a song folder. One button opens the panel, another opens the picker, and a submitted
 * pick makes the player add an entry built from the picker's address and name fields.
 * StartDirectory is set before btn_Adicionar opens the picker. m.Songs ends in a separator, so
 * file names are appended to it directly.
 */
using Engine;
using Game.Content;
using Game.Music;

namespace Game.Tests.Music;

public class MusicPanelTests
{
    [Fact]
    public void The_music_button_toggles_the_panel_and_its_buttons_open_and_close_the_picker()
    {
        using var m = new MusicScene();
        m.E.Frames(1);
        Assert.False(m.Panel.ActiveSelf);

        m.Click("btn_Musica");
        Assert.True(m.Panel.ActiveSelf);
        Assert.Equal("Minhas músicas", m.Panel.FindChild("txt_Titulo")!.GetComponent<UiText>()!.Text);
        Assert.Equal(MusicPanel.PlaceholderText, m.Placeholder.GetComponent<UiText>()!.Text);
        Assert.Same(m.Panel.FindPath("Lista/Placeholder"), m.Placeholder);
        Assert.False(m.Picker.Owner.ActiveSelf);

        m.Picker.StartDirectory = m.Songs;
        m.Click("btn_Adicionar");
        Assert.True(m.Picker.Owner.ActiveSelf);
        Assert.Equal(m.Songs, m.Picker.CurrentDirectory);
        Assert.Equal(("Escolher música", "Adicionar", "Cancelar"), (m.Picker.TitleText, m.Picker.SubmitLabel, m.Picker.CancelLabel));
        Assert.Equal(["*.wav", "*.ogg", "*.mp3", "*.flac"], m.Picker.Filters);
        // The player holds the picker's own field objects, not copies, so it adds whatever they
        // show at the moment of submitting.
        Assert.Same(m.Picker.AddressField, m.Player.directory);
        Assert.Same(m.Picker.NameField, m.Player.fileName);
        m.Click("btn_Cancel");
        Assert.False(m.Picker.Owner.ActiveSelf);

        m.Click("btn_FecharMusica");
        Assert.False(m.Panel.ActiveSelf);
        m.Click("btn_Musica");
        m.Click("btn_Musica");
        Assert.False(m.Panel.ActiveSelf);
    }

    [Fact]
    public void Picking_a_file_adds_it_from_the_two_fields_not_from_the_submitted_path()
    {
        using var m = new MusicScene();
        m.Wav("ação.wav", 0.5f);
        m.Wav("c.flac", 0.5f, directory: m.Songs + "Rock");
        File.WriteAllText(m.Songs + "notas.txt", "");
        File.WriteAllText(m.Songs + "b.ogg", "");
        m.Picker.StartDirectory = m.Songs;
        m.Click("btn_Musica");
        m.Click("btn_Adicionar");
        // The folder comes before the files, notas.txt is left out by the filters, and c.flac is
        // not listed because it lies inside Rock.
        Assert.Equal(["Rock", "ação.wav", "b.ogg"], m.Picker.Entries.Select(x => x.Name));

        // Choosing a folder once enters it and changes the entries, so c.flac can be looked up
        // only after this.
        m.Picker.Choose(m.Picker.Entries[0]);
        var flac = m.Picker.Entries.Single(x => x.Name == "c.flac");
        m.Picker.Choose(flac);
        m.Picker.Choose(flac); // twice in quick succession submits
        Assert.False(m.Picker.Owner.ActiveSelf);
        var entry = Assert.Single(m.Player.list_Musicas);
        // The title keeps ".flac", whereas the .wav entry added below loses its extension.
        Assert.Equal(("c.flac", m.Songs + "Rock/c.flac"), (entry.title, entry.path));
        Assert.False(m.Placeholder.ActiveSelf);

        // The fields and the submitted path are made to disagree on purpose: the entry must follow
        // the fields.
        m.Player.directory!.SetTextSilently(m.Songs);
        m.Player.fileName!.SetTextSilently("ação.wav");
        m.Picker.OnSubmit.Invoke("/outro/lugar.wav");
        Assert.Equal(("ação", m.Songs + "ação.wav"), (m.Player.list_Musicas[1].title, m.Player.list_Musicas[1].path));

        // Each row's click is bound to its own copy.
        var rows = m.Rows;
        // A click bound to another row would play that row's entry.
        Assert.All(rows, r => Assert.Same(r, Assert.Single(r.GetComponent<UiButton>()!.OnClick.PersistentCalls).Target));
    }

    [Fact]
    public void A_typed_but_unconfirmed_address_never_goes_into_the_playlist()
    {
        using var m = new MusicScene();
        m.Wav("tone.flac", 0.2f);
        m.Click("btn_Musica");
        m.Picker.StartDirectory = m.Songs;
        m.Click("btn_Adicionar");
        m.Picker.AddressField!.Focus();
        // The characters reach the focused field in the next frame. Nothing confirms them, so the
        // field shows a folder that the picker has not entered and still lists the files of
        // m.Songs.
        m.E.Backend.Injected.TypedCharacters.AddRange("xyz".Select(c => (int)c));
        m.E.Frames(1);
        Assert.Equal(m.Songs + "xyz", m.Picker.AddressField.Text);

        var tone = m.Picker.Entries.Single(x => x.Name == "tone.flac");
        m.Picker.Choose(tone);
        m.Picker.Choose(tone); // twice in quick succession submits, but there is no directory ".../xyz"
        // The refused submit adds nothing, puts the real folder back in the address field and
        // leaves the picker open for another try.
        Assert.Empty(m.Player.list_Musicas);
        Assert.Equal(m.Songs, m.Picker.AddressField.Text);
        Assert.True(m.Picker.Owner.ActiveSelf);
        // One second at 60 frames per second, so that the next choice does not pair up with the
        // earlier ones as a quick second click.
        m.E.Frames(60);
        m.Picker.Choose(tone);
        m.Picker.Choose(tone);
        Assert.Equal(("tone.flac", m.Songs + "tone.flac"), (m.Player.list_Musicas[0].title, m.Player.list_Musicas[0].path));
        // JSON writes each backslash twice, so a Windows path has to be doubled before it is
        // compared.
        Assert.Contains("\"path\":\"" + m.Songs.Replace("\\", "\\\\") + "tone.flac\"", m.PlaylistText);
    }

    [Fact]
    public void Hiding_the_canvas_or_the_panel_does_not_pause_the_music()
    {
        using var m = new MusicScene();
        m.Wav("longa.wav", 3f);
        m.Add(m.Songs, "longa.wav");
        m.Click("btn_Musica");
        m.ClickRow(0);
        m.RunUntil(() => m.Source.IsPlaying, "playback");

        m.Click("btn_FecharMusica");
        m.Canvas.Owner.SetActive(false);
        var t = m.Source.Time;
        m.E.Frames(10);
        Assert.True(m.Source.IsPlaying);
        // Ten frames of 1/60 s advance the song by about 0.167 s, which rules out both a pause and
        // a restart from the beginning.
        Assert.Equal(t + 10f / 60f, m.Source.Time, 3);
        Assert.Same(m.Player, MusicPlayer.instance);
    }
}
