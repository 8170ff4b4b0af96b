/*
 * Drives the file picker from a timed input script, with a whole game engine running the driving
 * scene. The constructor puts one short WAV, with a space in its name, into a folder of its own;
 * the test types that path and submits it; Dispose removes the folder. The script's expect lines
 * throw nothing here, so they count only through the later asserts on FailedExpectations and on
 * the log.
 */
using System.Numerics;
using Engine;
using Game.Content;
using Game.Music;
using Game.Tests.Support;

namespace Game.Tests.Music;

/// <summary>Typing a path into the music panel's file picker, as a player at a keyboard does.</summary>
public class PickerTypingTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "picker-typing", Guid.NewGuid().ToString("N"));

    public PickerTypingTests()
    {
        Directory.CreateDirectory(_dir);
        WavFile.Write(Path.Combine(_dir, "minha musica.wav"), 0.2f, 440f);
    }

    public void Dispose()
    {
        // A folder that can't be removed because of an IOException is left behind, so cleanup does
        // not fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Typing_a_path_moves_nothing_closes_nothing_and_the_path_is_added()
    {
        using var g = new GameEngine();
        var song = Path.Combine(_dir, "minha musica.wav");
        var player = new ScriptPlayer(InputScript.Parse($"""
            2 tap M
            # The panel pops up from nothing: its buttons are pressed once it has grown.
            4 wait scale MusicPanel 1
            4 click btn_Adicionar
            6 click FileName
            8 type {song}
            # W held while the field has focus walks nobody; Escape first leaves the field.
            9 press W
            40 release W
            41 tap Escape
            43 expect active MusicPanel
            43 expect active FilePicker
            43 expect text FileName {song}
            44 click FileName
            46 tap Enter
            48 expect inactive FilePicker
            48 expect active MusicPanel
            48 expect text Address {_dir}{Path.DirectorySeparatorChar}
            48 expect text FileName minha musica.wav
            """));
        player.Attach(g.Runtime);
        g.Load(GameScenes.Driving);
        var character = g.Runtime.FindObject("Personagem")!;
        g.Frames(8);
        // Taken before the script presses W at 9, so movement while the scene settles is not
        // counted.
        var before = character.Transform.Position;

        // The script's lines, and the frames its wait for the panel to grow holds them back.
        g.Frames(45 + 30);

        Assert.Equal(0, player.FailedExpectations);
        Assert.DoesNotContain(g.LogLines, l => l.StartsWith("script line", StringComparison.Ordinal) || l.StartsWith("expect failed", StringComparison.Ordinal));
        Assert.Equal(GameScenes.Driving, g.Runtime.Scenes.Active.BuildIndex);
        var moved = character.Transform.Position - before;
        // Height is ignored: only movement along X and Z counts as walking.
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.01f, $"the character walked {moved}");
        var entry = Assert.Single(MusicPlayer.instance!.list_Musicas);
        // The typed path is stored whole, while the title is the file name without ".wav".
        Assert.Equal((song, "minha musica"), (entry.path, entry.title));
    }
}
